/*
 * Feeds synthetic 48 kHz signals to Normaliser and measures the results with Measure and
 * SoundMeasures. Clean is tested first, for offset, ends, trimming and degenerate input; it
 * returns the cleaned array. MatchGroup then takes cleaned clips with one relative level in dB for
 * each, and changes the arrays in place, so the tests measure the same arrays after the call.
 */
using PadDeck.Sounds;

namespace PadDeck.Tests.Sounds;

public sealed class NormaliserTests
{
    /// <summary>
    /// The decay is a time constant in seconds, and 0 means a steady tone; the offset does not
    /// decay. A length of 0.5 s gives 24,000 samples.
    /// </summary>
    private static float[] Sine(float hz, float amplitude, float seconds, float offset = 0f, float decay = 0f) =>
        Enumerable.Range(0, (int)(seconds * 48_000)).Select(i =>
        {
            float t = i / 48_000f;
            return offset + amplitude * MathF.Sin(2 * MathF.PI * hz * t) * (decay > 0 ? MathF.Exp(-t / decay) : 1f);
        }).ToArray();

    [Fact]
    public void Cleaning_removes_an_offset_and_lands_both_ends_on_zero()
    {
        // Starts on a full-scale step (cosine phase, plus 0.3 of DC) and stops mid-wave.
        var raw = Sine(440, 0.6f, 0.5f, offset: 0.3f).Select((v, i) => v + 0.6f * MathF.Cos(2 * MathF.PI * 440 * i / 48_000f)).ToArray();
        // Sine and cosine of 0.6 each add up to one tone of amplitude 0.6 * √2, about 0.85, which
        // is the figure in the loudness check below. The first raw sample is 0.3 + 0.6 = 0.9.
        var y = Normaliser.Clean(raw);
        Assert.Equal(0f, y[0]);
        Assert.Equal(0f, y[^1]);
        Assert.True(Math.Abs(Measure.Mean(y)) < 1e-6, $"mean {Measure.Mean(y):E2}");
        Assert.All(Enumerable.Range(1, 4), i => Assert.True(Math.Abs(y[i]) < 0.1f, $"sample {i} = {y[i]}"));
        // The tone itself survives.
        Assert.InRange(Measure.LoudnessDb(y), Measure.Db(0.85 / Math.Sqrt(2)) - 1, Measure.Db(0.85 / Math.Sqrt(2)) + 1);
    }

    [Fact]
    public void Cleaning_trims_a_silent_tail()
    {
        var raw = Sine(200, 0.8f, 0.2f).Concat(new float[48_000]).ToArray();
        var y = Normaliser.Clean(raw);
        // The tone is 9,600 samples and the silence 48,000. The result must keep the whole tone
        // and may keep up to 100 ms after it.
        Assert.InRange(y.Length, 0.2 * 48_000, 0.3 * 48_000);
    }

    [Fact]
    public void Cleaning_keeps_the_loud_end_of_a_swell()
    {
        // A reversed decay: quiet at the start, loudest at the end.
        var raw = Sine(300, 0.8f, 0.6f, decay: 0.15f).Reverse().ToArray();
        var y = Normaliser.Clean(raw);
        Assert.Equal(0f, y[^1]);
        float peak = Measure.Peak(y);
        // 20 ms before the end the swell is still near its top.
        float nearEnd = Measure.Peak(y[^1200..^960]);
        // The window runs from 25 to 20 ms before the end, one and a half periods of 300 Hz, so it
        // holds a crest. The envelope there is about exp(-0.022 / 0.15) = 0.86 of its top; a long
        // fade-out would push it under 0.7.
        Assert.True(nearEnd > 0.7f * peak, $"{nearEnd:F3} of peak {peak:F3}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100)]
    public void Cleaning_silence_or_a_few_samples_gives_a_short_valid_clip(int samples)
    {
        // The single sample is a lone 0.9, while the other two cases are an empty array and pure
        // silence. Each must come back as at least 480 samples, 10 ms.
        var y = Normaliser.Clean(Enumerable.Repeat(samples == 1 ? 0.9f : 0f, samples).ToArray());
        Assert.True(y.Length >= 480);
        Assert.Equal(0f, y[0]);
        Assert.Equal(0f, y[^1]);
        // A division by a zero length or level would show up here as NaN or infinity.
        Assert.All(y, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void Matching_a_group_brings_quiet_and_hot_clips_to_the_target_under_the_true_peak_ceiling()
    {
        var quiet = Normaliser.Clean(Sine(300, 0.01f, 0.4f));
        var hot = Normaliser.Clean(Sine(300, 3f, 0.4f, decay: 0.1f));
        // MatchGroup overwrites the array, so the waveform before matching has to be copied for
        // the comparison at the end.
        var hotShape = (float[])hot.Clone();
        // A lone spike: its peak, not its loudness, limits it.
        var spiky = new float[4800];
        spiky[2400] = 1f;
        spiky = Normaliser.Clean(spiky);
        var group = new[] { quiet, hot, spiky };
        Normaliser.MatchGroup(group, [0f, 0f, 0f]);

        Assert.All(group, c => Assert.True(SoundMeasures.TruePeak(c) <= Normaliser.PeakCeiling * 1.01, $"true peak {SoundMeasures.TruePeak(c):F3}"));
        Assert.All(group, c => Assert.True(Math.Abs(Measure.Mean(c)) < 1e-6));
        Assert.InRange(SoundMeasures.MomentaryLufs(quiet), Normaliser.TargetLoudnessDb - 1, Normaliser.TargetLoudnessDb + 5);
        Assert.InRange(SoundMeasures.MomentaryLufs(hot), Normaliser.TargetLoudnessDb - 1, Normaliser.TargetLoudnessDb + 5);
        // The spike reaches the peak ceiling long before the loudness target, so it must stay more
        // than 10 dB short of it.
        Assert.True(SoundMeasures.MomentaryLufs(spiky) < Normaliser.TargetLoudnessDb - 10);
        // Turned down, not clipped: the hot clip keeps its waveform.
        Assert.True(SoundMeasures.Correlation(hot, hotShape) > 0.99999, "the hot clip was reshaped");
    }

    [Fact]
    public void Matching_keeps_each_clips_relative_level()
    {
        var a = Normaliser.Clean(Sine(500, 0.5f, 0.3f, decay: 0.1f));
        var b = Normaliser.Clean(Sine(500, 0.05f, 0.3f, decay: 0.1f));
        Normaliser.MatchGroup([a, b], [0f, -6f]);
        double la = SoundMeasures.MomentaryLufs(a), lb = SoundMeasures.MomentaryLufs(b);
        Assert.InRange(la - lb, 5.7, 6.3);
        // The inputs start 20 dB apart, and the requested levels of 0 and -6 replace that
        // difference. Their average is kept on the target, so a ends about 3 dB above it and b
        // about 3 dB below.
        Assert.InRange((la + lb) / 2, Normaliser.TargetLoudnessDb - 0.3, Normaliser.TargetLoudnessDb + 0.3);
    }

    [Fact]
    public void A_sub_heavy_clip_is_matched_by_how_loud_it_sounds_not_by_its_energy()
    {
        // Equal energy, at 50 Hz and at 1 kHz: the ear (and the K weighting) hears the low one quieter,
        // so matching gives it more gain.
        var low = Normaliser.Clean(Sine(50, 0.3f, 0.5f, decay: 0.2f));
        var mid = Normaliser.Clean(Sine(1000, 0.3f, 0.5f, decay: 0.2f));
        // Matched as two groups of one, so neither clip's level can influence the other's gain.
        Normaliser.MatchGroup([low], [0f]);
        Normaliser.MatchGroup([mid], [0f]);
        Assert.True(Measure.Peak(low) > Measure.Peak(mid) * 1.5, $"50 Hz peak {Measure.Peak(low):F3}, 1 kHz peak {Measure.Peak(mid):F3}");
    }
}
