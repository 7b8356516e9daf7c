/*
 * Decodes a whole in-memory Ogg file into a ClipAssembler, telling the budget its rate, channels
 * and size before any samples are read.
 */
using NVorbis;

namespace PadDeck.Platform.Media;

/// <summary>Ogg Vorbis through NVorbis: the fallback where the system has no libsndfile.</summary>
internal static class VorbisDecoder
{
    /// <summary>
    /// Only the container's mark is tested, so an Ogg file holding another codec matches too.
    /// </summary>
    public static bool Sniff(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    public static ClipAssembler Decode(byte[] file, DecodeBudget budget)
    {
        using var vorbis = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
        int channels = vorbis.Channels;
        budget.Begin(vorbis.SampleRate, channels, file.Length, LibSndFile.Ogg | LibSndFile.Vorbis);
        var assembler = new ClipAssembler(StereoDownmix.For(channels, [], StereoDownmix.Order.Vorbis), vorbis.SampleRate, budget);
        var buffer = new float[4096 * channels];
        while (true)
        {
            int n = vorbis.ReadSamples(buffer, 0, buffer.Length);
            if (n <= 0) break;
            // Only whole frames go on: n counts single samples, so 4095 of them in stereo would
            // append 4094.
            assembler.Append(buffer.AsSpan(0, n - n % channels));
        }
        if (assembler.FramesIn == 0) throw new AudioLoadException("it holds no Vorbis audio we can decode");
        return assembler;
    }
}
