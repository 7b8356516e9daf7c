using NVorbis;

namespace PadDeck.Platform.Media;

/// <summary>Ogg Vorbis through NVorbis.</summary>
internal static class VorbisDecoder
{
    public static bool Sniff(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    public static ClipAssembler Decode(byte[] file)
    {
        using var vorbis = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
        int channels = vorbis.Channels;
        var assembler = new ClipAssembler(channels, vorbis.SampleRate);
        var buffer = new float[4096 * channels];
        while (true)
        {
            int n = vorbis.ReadSamples(buffer, 0, buffer.Length);
            if (n <= 0) break;
            assembler.Append(buffer.AsSpan(0, n - n % channels));
        }
        if (assembler.FramesIn == 0) throw new AudioLoadException("it holds no Vorbis audio we can decode");
        return assembler;
    }
}
