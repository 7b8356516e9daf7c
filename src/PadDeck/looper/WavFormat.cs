using System.Buffers.Binary;

namespace PadDeck.Looper;

/// <summary>
/// The recording file format shared by both recorders: a canonical 44-byte RIFF/WAVE header
/// followed by 16-bit signed PCM, interleaved as the audio blocks deliver it. The header always
/// declares 48,000 frames per second.
/// </summary>
public static class WavFormat
{
    public const int HeaderSize = 44;
    public const short BitsPerSample = 16;
    public const int SampleRate = 48000;

    /// <summary>
    /// Float sample to 16-bit: below −1 gives −32767 (never −32768); otherwise min(s, 1) × 32767
    /// in single precision, truncated toward zero. NaN gives 0.
    /// </summary>
    public static short ToPcm16(float s)
    {
        if (s < -1.0f) return -32767;
        if (float.IsNaN(s)) return 0;
        return (short)(MathF.Min(s, 1.0f) * 32767.0f);
    }

    /// <summary>Writes the 44 header bytes for <paramref name="dataBytes"/> bytes of samples into <paramref name="header"/>.</summary>
    public static void WriteHeader(Span<byte> header, int channels, uint dataBytes)
    {
        if (header.Length < HeaderSize) throw new ArgumentException("the header needs 44 bytes", nameof(header));
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], unchecked(dataBytes + 36u));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], unchecked(channels * SampleRate * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], BitsPerSample);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], dataBytes);
    }

    /// <summary>Writes the 44 header bytes through a little-endian writer.</summary>
    public static void WriteHeader(BinaryWriter writer, int channels, uint dataBytes)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        WriteHeader(header, channels, dataBytes);
        writer.Write(header);
    }

    /// <summary>The data size that a stream of <paramref name="bytes"/> sample bytes declares (the field is 32 bits wide).</summary>
    public static uint DataSizeOf(long bytes)
    {
        if (bytes < 0 || bytes > uint.MaxValue)
            throw new InvalidOperationException("a recording longer than 4 GiB of samples does not fit a WAV file");
        return (uint)bytes;
    }

    /// <summary>
    /// Puts the header in front of a recording's sample bytes: returns a new stream holding
    /// header and samples, and releases the header-less one to its pool.
    /// </summary>
    public static ChunkedByteStream WithHeader(ChunkedByteStream? samples, int channels)
    {
        samples ??= new ChunkedByteStream();
        samples.Position = 0;
        var headed = new ChunkedByteStream();
        using (var w = new BinaryWriter(headed, System.Text.Encoding.ASCII, leaveOpen: true))
            WriteHeader(w, channels, DataSizeOf(samples.Length));
        samples.WriteAllTo(headed);
        samples.Release();
        return headed;
    }
}
