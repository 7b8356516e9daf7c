/*
 * Decode walks the chunks of an in-memory WAV file, noting the format and where the first data
 * chunk lies, and only then turns samples into floats, up to 4096 frames at a time, for a
 * ClipAssembler. ReadFormat turns down unsupported layouts before any sample is read, and Convert
 * depends on that: it has no branch for other widths. The budget hears the rate, channels and
 * frame count before the assembler is made. Input that cannot be played ends in an
 * AudioLoadException.
 */
using System.Buffers.Binary;

namespace PadDeck.Platform.Media;

/// <summary>
/// The fallback where the system has no libsndfile. Reads RIFF/WAVE: 8, 16, 24 and 32-bit PCM, 32 and 64-bit float, plain or
/// WAVE_FORMAT_EXTENSIBLE. The chunk walker always moves forward (odd chunks keep their pad
/// byte); a data chunk that claims more than the file holds is cut to what is there, any other
/// chunk that overruns the file ends the walk.
/// </summary>
internal static class WavDecoder
{
    private const ushort Pcm = 1, IeeeFloat = 3, Extensible = 0xFFFE;

    private readonly record struct Format(int Channels, int SampleRate, int Bits, bool IsFloat);

    public static bool Sniff(ReadOnlySpan<byte> head) =>
        head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static ClipAssembler Decode(byte[] file, DecodeBudget budget)
    {
        if (!Sniff(file)) throw new AudioLoadException("it is not a WAV file");

        Format? format = null;
        long dataStart = -1, dataLength = 0;
        long pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.AsSpan((int)pos, 4);
            // Read as unsigned and kept in a long, so a size near 4 GB neither turns negative nor
            // wraps when added to the position.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)pos + 4, 4));
            long body = pos + 8;
            long available = file.Length - body;

            if (id.SequenceEqual("fmt "u8))
            {
                if (size > available) throw new AudioLoadException("its format chunk is cut short");
                format = ReadFormat(file.AsSpan((int)body, (int)size));
            }
            else if (id.SequenceEqual("data"u8) && dataStart < 0)
            {
                // The first data chunk wins; a later one is stepped over like an unknown chunk.
                dataStart = body;
                dataLength = Math.Min(size, available); // a truncated recording still plays
            }
            else if (size > available)
            {
                break;
            }

            // Chunks start on even offsets: a 5-byte chunk at 12 has its body at 20 and the next
            // header at 26. A data chunk that overruns the file puts pos past the end, which stops
            // the loop.
            pos = body + size + (size & 1);
        }

        // Checked after the walk, because the format chunk may come after the data.
        if (format is not Format f) throw new AudioLoadException("the WAV file has no format chunk");
        if (dataStart < 0) throw new AudioLoadException("the WAV file has no audio data");

        int bytesPerSample = f.Bits / 8;
        int frameBytes = bytesPerSample * f.Channels;
        // A partial last frame is dropped: 10 bytes of 16-bit stereo give 2 frames and leave 2
        // bytes unread. The divisor cannot be zero, since ReadFormat lets through only 8 bits or
        // more and at least one channel.
        long frames = dataLength / frameBytes;
        if (frames == 0) throw new AudioLoadException("the WAV file has no audio data");

        budget.Begin(f.SampleRate, f.Channels, file.Length, LibSndFile.Wav | (f.IsFloat ? (f.Bits == 64 ? 7 : 6) : f.Bits / 8));
        budget.CheckDeclared(frames);
        var assembler = new ClipAssembler(StereoDownmix.For(f.Channels, [], StereoDownmix.Order.Wave), f.SampleRate, budget);

        var buffer = new float[4096 * f.Channels];
        long at = dataStart;
        long end = dataStart + frames * frameBytes;
        while (at < end)
        {
            // What remains is a whole number of frames, so this is at least 1 and the loop ends
            // exactly at end: 10000 frames go as 4096, 4096 and 1808.
            int chunkFrames = (int)Math.Min(4096, (end - at) / frameBytes);
            int samples = chunkFrames * f.Channels;
            Convert(file.AsSpan((int)at, samples * bytesPerSample), buffer.AsSpan(0, samples), f);
            assembler.Append(buffer.AsSpan(0, samples));
            at += (long)samples * bytesPerSample;
        }
        return assembler;
    }

    private static Format ReadFormat(ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16) throw new AudioLoadException("its format chunk is too short");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);

        // The extensible tag only says that the real encoding is further on. The bits read above
        // are the container width, which is what sets the byte stride in Convert.
        if (tag == Extensible)
        {
            if (fmt.Length < 40) throw new AudioLoadException("its extensible format chunk is too short");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first two bytes of the sub-format GUID
        }
        if (channels == 0) throw new AudioLoadException("it declares zero channels");
        if (channels > 32) throw new AudioLoadException($"it declares {channels} channels");
        if (rate == 0) throw new AudioLoadException("it declares a sample rate of zero");
        // Keeps the cast to int below from overflowing; smaller rates go on to the budget.
        if (rate > int.MaxValue) throw new AudioLoadException($"its sample rate of {rate} Hz is outside 1 kHz to 768 kHz");

        // Tag and width are judged together, so the third arm sees only known encodings at widths
        // the first two refused, such as 16-bit float.
        bool isFloat = tag switch
        {
            Pcm when bits is 8 or 16 or 24 or 32 => false,
            IeeeFloat when bits is 32 or 64 => true,
            Pcm or IeeeFloat => throw new AudioLoadException($"it uses {bits}-bit samples, which we cannot play"),
            _ => throw new AudioLoadException($"it uses a WAV encoding we cannot play (format 0x{tag:X4})"),
        };
        return new Format(channels, (int)rate, bits, isFloat);
    }

    /// <summary>
    /// Fills all of to, so from must hold to.Length samples of f.Bits each. Integers are divided by
    /// their negative full scale, so the lowest value becomes exactly -1.
    /// </summary>
    private static void Convert(ReadOnlySpan<byte> from, Span<float> to, Format f)
    {
        switch (f.Bits)
        {
            case 8:
                // 8-bit WAV is unsigned with silence at 128: 0 gives -1 and 255 gives about 0.992.
                for (int i = 0; i < to.Length; i++) to[i] = (from[i] - 128) / 128f;
                break;
            case 16:
                for (int i = 0; i < to.Length; i++) to[i] = BinaryPrimitives.ReadInt16LittleEndian(from[(2 * i)..]) / 32768f;
                break;
            case 24:
                for (int i = 0; i < to.Length; i++)
                {
                    int p = 3 * i;
                    // The sbyte cast carries the sign into the upper bits: bytes 00 00 80 give
                    // -8388608, hence -1.
                    int v = from[p] | from[p + 1] << 8 | (sbyte)from[p + 2] << 16;
                    to[i] = v / 8388608f;
                }
                break;
            case 32 when f.IsFloat:
                for (int i = 0; i < to.Length; i++) to[i] = BinaryPrimitives.ReadSingleLittleEndian(from[(4 * i)..]);
                break;
            case 32:
                // Narrowing to float rounds, so int.MaxValue comes out as exactly 1.
                for (int i = 0; i < to.Length; i++) to[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(from[(4 * i)..]) / 2147483648.0);
                break;
            case 64:
                for (int i = 0; i < to.Length; i++) to[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(from[(8 * i)..]);
                break;
        }
    }
}
