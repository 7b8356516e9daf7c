using System.Buffers.Binary;

namespace PadDeck.Platform.Storage;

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
    /// The most sample bytes a file can hold: the whole file must stay within the 32-bit sizes
    /// of its header (4 GiB minus the header), a multiple of every block alignment used.
    /// </summary>
    public const long MaxDataBytes = (1L << 32) - HeaderSize;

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

    /// <summary>The data size that <paramref name="bytes"/> sample bytes declare (the field is 32 bits wide).</summary>
    public static uint DataSizeOf(long bytes)
    {
        if (bytes < 0 || bytes > MaxDataBytes)
            throw new InvalidOperationException("a recording longer than 4 GiB of samples does not fit a WAV file");
        return (uint)bytes;
    }

    /// <summary>
    /// The channel count a header declares, when it looks like one of ours (RIFF, WAVE, 16-bit
    /// PCM, one or two channels); null for a torn or foreign header.
    /// </summary>
    public static int? ChannelsOf(ReadOnlySpan<byte> header)
    {
        if (header.Length < HeaderSize) return null;
        if (!header[..4].SequenceEqual("RIFF"u8) || !header[8..16].SequenceEqual("WAVEfmt "u8)) return null;
        if (BinaryPrimitives.ReadInt16LittleEndian(header[20..]) != 1) return null;
        if (BinaryPrimitives.ReadInt16LittleEndian(header[34..]) != BitsPerSample) return null;
        int channels = BinaryPrimitives.ReadInt16LittleEndian(header[22..]);
        return channels is 1 or 2 ? channels : null;
    }
}
