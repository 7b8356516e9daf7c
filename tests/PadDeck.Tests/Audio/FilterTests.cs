/*
 * Measures the low-pass and high-pass filters, both as hooks on a playing source and by calling
 * OnAudioBlock directly. Gain and Make serve the table-driven tests: one builds a filter, the
 * other plays a sine through it and compares levels. Filters carry state from block to block, so
 * the level checks render some blocks first and measure later ones. The remaining tests cover
 * bypass, cutoff changes, switching while playing, and recovery from a NaN sample.
 */
using PadDeck.Platform.Audio;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

public class FilterTests
{
    /// <summary>Output level over input level for a looping full-scale sine through one filter.</summary>
    private static double Gain(IAudioBlockHook filter, double hertz)
    {
        var f = new AudioFixture();
        f.Source.AddBlockHook(filter);
        f.Source.Clip = Sine(hertz, 1.0);
        f.Source.Loop = true;
        f.Source.Play();
        f.Render(40); // let the filter settle
        var steady = f.Render(40);
        // A full-scale sine has an RMS of 1 / √2, so dividing by it gives 1 for an unchanged
        // signal and about 0.71 at -3 dB.
        return Rms(steady) / (1 / Math.Sqrt(2));
    }

    /// <summary>
    /// Any kind other than "low" builds a high-pass filter.
    /// </summary>
    private static IAudioBlockHook Make(string kind, float cutoff, bool enabled = true) => kind switch
    {
        "low" => new LowPassFilter { CutoffFrequency = cutoff, Enabled = enabled },
        _ => new HighPassFilter { CutoffFrequency = cutoff, Enabled = enabled },
    };

    /// <summary>
    /// The last two rows work through the clamp: a low-pass at 10 Hz stops 1000 Hz, and so does a
    /// high-pass at 0.45 × 48000 = 21600 Hz.
    /// </summary>
    [Theory]
    [InlineData("low", 2000f, 200.0, 0.95, 1.01)]
    [InlineData("low", 2000f, 16000.0, 0, 0.05)]
    [InlineData("low", 2000f, 2000.0, 0.65, 0.76)]   // -3 dB at the cutoff
    [InlineData("high", 2000f, 16000.0, 0.95, 1.01)]
    [InlineData("high", 2000f, 200.0, 0, 0.02)]
    [InlineData("high", 2000f, 2000.0, 0.65, 0.76)]
    [InlineData("low", 0f, 1000.0, 0, 0.01)]        // below the range: clamped to 10 Hz
    [InlineData("high", 1e9f, 1000.0, 0, 0.01)]     // above the range: clamped to 0.45 × rate
    public void Each_filter_attenuates_on_its_side_of_the_cutoff(string kind, float cutoff, double hertz, double min, double max)
    {
        Assert.InRange(Gain(Make(kind, cutoff), hertz), min, max);
    }

    [Theory]
    [InlineData("low")]
    [InlineData("high")]
    public void A_disabled_filter_passes_the_block_unchanged(string kind)
    {
        var data = Enumerable.Range(0, Block * 2).Select(i => (float)Math.Sin(i * 0.3)).ToArray();
        // The hook works in place on the array it is given, so the comparison needs its own copy.
        var copy = (float[])data.Clone();

        Make(kind, 1000f, enabled: false).OnAudioBlock(data, 2);

        Assert.Equal(copy, data);
    }

    [Fact]
    public void A_cutoff_change_takes_effect_at_the_next_block()
    {
        var f = new AudioFixture();
        var low = new LowPassFilter { Enabled = true, CutoffFrequency = 20000f };
        f.Source.AddBlockHook(low);
        f.Source.Clip = Sine(8000, 1.0);
        f.Source.Loop = true;
        f.Source.Play();
        f.Render(10);

        low.CutoffFrequency = 500f;
        // These ten blocks go unmeasured, so the level check sees the settled output. The tone
        // then lies at sixteen times the new cutoff.
        f.Render(10);

        Assert.True(Rms(f.Render(10)) < 0.02);
    }

    [Theory]
    [InlineData("low", 2900.0, true)]
    [InlineData("low", 2900.0, false)]
    [InlineData("high", 100.0, true)]
    [InlineData("high", 100.0, false)]
    public void Switching_a_filter_crossfades_instead_of_clicking(string kind, double hertz, bool switchOn)
    {
        var f = new AudioFixture();
        // The cutoffs put the tone deep in the stopped range, 2900 Hz against 100 Hz or 100 Hz
        // against 8000 Hz, so filter on means near silence and filter off means full level. The
        // filter starts in the opposite state to the one it is switched to.
        var filter = Make(kind, kind == "low" ? 100f : 8000f, enabled: !switchOn);
        f.Source.AddBlockHook(filter);
        f.Source.Clip = Sine(hertz, 1.0, amplitude: 0.5f);
        f.Source.Loop = true;
        f.Source.Play();
        var before = f.Render(20);

        if (filter is LowPassFilter low) low.Enabled = switchOn; else ((HighPassFilter)filter).Enabled = switchOn;
        // Rounds up to whole blocks: a fade of one block plus one frame counts as two. The two
        // extra blocks rendered below lie wholly after the fade.
        int fadeBlocks = (Biquad.SwitchFadeFrames + Block - 1) / Block;
        var after = f.Render(fadeBlocks + 2);

        // The largest step between neighbouring samples across the switch stays within what the
        // louder of the two paths has anyway; a hard switch would jump by up to the full amplitude.
        double dry = 2 * Math.PI * hertz / Rate * 0.5;
        // Keeps the last stereo frame from before the switch, so the step across the boundary is
        // measured as well.
        var joined = before[^2..].Concat(after).ToArray();
        double largest = 0;
        // Samples are interleaved, so the left neighbour lies two floats back.
        for (int i = 2; i < joined.Length; i += 2) largest = Math.Max(largest, Math.Abs(joined[i] - joined[i - 2]));
        // For 2900 Hz the steepest step of the dry sine is about 0.19, which allows 0.28, while a
        // hard switch could jump by 0.5.
        Assert.True(largest < dry * 1.5, $"step {largest:F4} vs {dry:F4}");
        double expectedEnd = switchOn ? 0 : 0.5 / Math.Sqrt(2);
        // One decimal is enough to tell silence from the dry level of about 0.35.
        Assert.Equal(expectedEnd, Rms(after[(2 * fadeBlocks * Block)..]), 1);
    }

    [Fact]
    public void A_non_finite_input_does_not_poison_the_filter()
    {
        var low = new LowPassFilter { Enabled = true, CutoffFrequency = 1000f };
        var bad = new float[Block * 2];
        bad[10] = float.NaN;
        low.OnAudioBlock(bad, 2);

        // A recursive filter that kept the NaN in its state would return NaN from then on. A
        // constant passes a low-pass unchanged, so after 19 blocks of settling the last one must
        // read 0.5 again.
        var good = Enumerable.Repeat(0.5f, Block * 2 * 20).ToArray();
        for (int b = 0; b < 20; b++)
        {
            var block = good.AsSpan(b * Block * 2, Block * 2).ToArray();
            low.OnAudioBlock(block, 2);
            if (b == 19) Assert.All(block, s => Assert.Equal(0.5f, s, 3));
        }
    }
}
