using NLayer;

namespace PadDeck.Platform.Media;

/// <summary>MPEG audio (layers I to III) through NLayer: the fallback where the system's libsndfile cannot read MP3.</summary>
internal static class Mp3Decoder
{
    /// <summary>An ID3v2 tag, or an MPEG audio frame header that is valid on its own.</summary>
    public static bool Sniff(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return true;
        if (head.Length < 4 || head[0] != 0xFF || (head[1] & 0xE0) != 0xE0) return false;
        int version = (head[1] >> 3) & 3, layer = (head[1] >> 1) & 3;
        int bitrate = head[2] >> 4, rate = (head[2] >> 2) & 3;
        return version != 1 && layer != 0 && bitrate != 15 && rate != 3;
    }

    public static ClipAssembler Decode(byte[] file, DecodeBudget budget)
    {
        using var mpeg = new MpegFile(new MemoryStream(file, writable: false));
        budget.Begin(mpeg.SampleRate, mpeg.Channels, file.Length, LibSndFile.Mpeg);
        var assembler = new ClipAssembler(StereoDownmix.For(mpeg.Channels, [], StereoDownmix.Order.Wave), mpeg.SampleRate, budget);
        var buffer = new float[4608 * mpeg.Channels];
        int channels = mpeg.Channels;
        int carry = 0;
        while (true)
        {
            int n = mpeg.ReadSamples(buffer, carry, buffer.Length - carry);
            if (n <= 0) break;
            int total = carry + n;
            int whole = total - total % channels;
            assembler.Append(buffer.AsSpan(0, whole));
            carry = total - whole;
            if (carry > 0) buffer.AsSpan(whole, carry).CopyTo(buffer);
        }
        if (assembler.FramesIn == 0) throw new AudioLoadException("it holds no MPEG audio we can decode");
        return assembler;
    }
}
