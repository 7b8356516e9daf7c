using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Audio;

/// <summary>
/// A clip kept as 16-bit plays what its float version plays, to the 16-bit step, through every
/// way the voices read it: whole blocks, a block boundary inside a conversion piece, and
/// single samples.
/// </summary>
public sealed class Pcm16ClipTests
{
    [Theory]
    [InlineData(0, 32)]
    [InlineData(200, 300)]    // across the converter's 256-sample pieces
    [InlineData(4000, 799)]   // up to the clip's last sample
    public void A_16_bit_clip_adds_what_its_float_version_adds(int from, int count)
    {
        var rng = new Random(7);
        var pcm = Enumerable.Range(0, 4799).Select(_ => (short)rng.Next(-32767, 32768)).ToArray();
        var asFloat = new AudioClip("f", pcm.Select(s => s / 32768f).ToArray(), channels: 1);
        var asPcm = new AudioClip("p", pcm);

        var expected = Enumerable.Repeat(0.25f, count).ToArray();
        var actual = (float[])expected.Clone();
        asFloat.AddMonoTo(expected, from);
        asPcm.AddMonoTo(actual, from);

        for (int i = 0; i < count; i++)
        {
            Assert.Equal(expected[i], actual[i], 1e-6f);
            Assert.Equal(asFloat.SampleAt(from + i), asPcm.SampleAt(from + i), 1e-6f);
        }
        Assert.Equal(asFloat.Frames, asPcm.Frames);
        Assert.Equal(asFloat.Samples, asPcm.Samples);
        Assert.Equal(pcm.Length * 2L, asPcm.SampleBytes);
    }
}
