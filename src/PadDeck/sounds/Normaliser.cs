using System.Runtime.CompilerServices;
using PadDeck.Platform.Audio;
using System.Numerics.Tensors;
using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds;

/// <summary>
/// Makes raw renders safe to play and matched in loudness: DC removed, the silent tail trimmed,
/// a short fade-in and a fade-out to exact zero (no click at either end) that starts only once
/// the ring has died to −40 dB, the true peak under −1 dBTP and a group's (a kit's or a
/// library's) average K-weighted loudness on one target shared by every group.
/// </summary>
internal static class Normaliser
{
    /// <summary>
    /// True-peak ceiling: just under the master limiter's knee (−3.3 dBFS), so one hit plays
    /// through the master stage bit for bit and only sums of hits are bent; well under −1 dBTP.
    /// </summary>
    public static readonly float PeakCeiling = SoftLimiter.KneeStart * 0.97f;
    /// <summary>Loudness every group is brought to: the loudest 400 ms, K-weighted, in LUFS.</summary>
    public const double TargetLoudnessDb = -21.5;

    private const int FadeInSamples = 24;          // 0.5 ms: keeps the attack, loses the step
    private const int ShortFadeOut = 240;          // 5 ms
    private const float TailFloorDb = -54f;        // below this, relative to the peak, is silence: the fade ends here
    private const float FadeStartDb = -42f;        // the final fade starts no louder than this
    private const int MinSamples = 480;            // 10 ms
    private const int EnvelopeWindow = 480;        // 10 ms
    // A group held down by spiky clips lifts its others this much at most: past that, a
    // slightly quiet group is better than a loud one that buries its quiet members.
    private const double MaxLiftDb = 4.0;

    /// <summary>DC block (in place on <paramref name="raw"/>), tail trim and fades; returns the clip's samples.</summary>
    public static float[] Clean(float[] raw)
    {
        var x = CleanInPlace(raw, out int length);
        return length == x.Length ? x : x.AsSpan(0, length).ToArray();
    }

    /// <summary>
    /// <see cref="Clean"/> without the copy: the clip is the first <paramref name="length"/>
    /// samples of the array returned, which is <paramref name="raw"/> itself unless that was
    /// shorter than the fades need. Building the whole set, the copies would be a few hundred MB.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CleanInPlace(float[] raw, out int length)
    {
        // Shorter than the fades need: pad with silence rather than fail.
        var x = raw.Length >= MinSamples ? raw : [.. raw, .. new float[MinSamples - raw.Length]];
        RemoveDc(x);
        // Faded in first: a click in its first half millisecond is not the peak the tail is measured from.
        FadeIn(x);
        float peak = Signal.Peak(x);
        if (peak <= 0)
        {
            length = MinSamples;
            return new float[MinSamples];
        }
        float floor = peak * MathF.Pow(10f, TailFloorDb / 20f);
        int last = x.Length - 1;
        while (last > 0 && MathF.Abs(x[last]) < floor) last--;
        int fadeStart;
        if (EndsLoud(x, last, peak))
        {
            // A sound that ends loud on purpose (a reversed cymbal) keeps its end and gets only a few milliseconds.
            length = Math.Clamp(last + 1 + ShortFadeOut / 2, MinSamples, x.Length);
            fadeStart = Math.Max(0, length - ShortFadeOut);
        }
        else
        {
            // A decaying sound fades from where it has fallen to −40 dB for good, down to the floor.
            fadeStart = QuietFrom(x, last, peak * MathF.Pow(10f, FadeStartDb / 20f));
            length = Math.Clamp(Math.Max(last + 1, fadeStart + EnvelopeWindow), MinSamples, x.Length);
            fadeStart = Math.Min(fadeStart, length - 96);
        }
        int fadeOut = Math.Min(length - fadeStart, length / 2);
        var y = x.AsSpan(0, length);

        for (int i = 0; i < fadeOut; i++) y[length - 1 - i] *= RaisedCosine(i / (float)fadeOut);
        y[0] = 0f;
        y[length - 1] = 0f;
        RemoveMean(y, fadeOut);
        return x;
    }

    /// <summary>The DC blocker <see cref="Clean"/> runs first (a 12 Hz high-pass), in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> x)
    {
        var dc = new OnePole(12f);
        for (int i = 0; i < x.Length; i++) x[i] = dc.High(x[i]);
    }

    /// <summary>The fade-in <see cref="Clean"/> gives every clip (half a millisecond), in place.</summary>
    public static void FadeIn(Span<float> x)
    {
        for (int i = 0; i < FadeInSamples && i < x.Length; i++) x[i] *= RaisedCosine(i / (float)FadeInSamples);
    }

    /// <summary>The start of the last stretch, ending at <paramref name="last"/>, in which every 10 ms stays under <paramref name="level"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int QuietFrom(float[] x, int last, float level)
    {
        int from = last + 1;
        while (from > 0)
        {
            int start = Math.Max(0, from - EnvelopeWindow);
            float loudest = 0;
            for (int i = start; i < from; i++) loudest = MathF.Max(loudest, MathF.Abs(x[i]));
            if (loudest >= level) break;
            from = start;
        }
        return from;
    }

    /// <summary>
    /// True for a clip that ends loud and not decaying: its last 10 ms within 20 dB of the peak
    /// and no quieter than at three quarters of its length. A decay cut at its render length
    /// is quieter at the end than there, and wants the long fade.
    /// </summary>
    private static bool EndsLoud(float[] x, int last, float peak)
    {
        double end = Rms(x, last - 479, 480);
        return end > peak * 0.1 && end >= Rms(x, last * 3 / 4, 480);
    }

    private static double Rms(float[] x, int from, int count)
    {
        from = Math.Max(0, from);
        count = Math.Min(count, x.Length - from);
        if (count <= 0) return 0;
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)x[i] * x[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>
    /// Brings every clip of a group (a kit or a library) to the target loudness plus its own
    /// relative level, shifted so the group's average sits on the target. A clip whose true peak
    /// would cross the ceiling is turned down instead of clipped; the others of its group are
    /// raised a little to hold the average.
    /// </summary>
    public static void MatchGroup(float[][] clips, float[] levelsDb, double targetDb = TargetLoudnessDb)
    {
        var gains = GroupGains(clips, levelsDb, targetDb);
        // Plain scaling: the mean stays at zero and the true peak scales with the gain.
        for (int i = 0; i < clips.Length; i++) TensorPrimitives.Multiply(clips[i], gains[i], clips[i]);
    }

    /// <summary>The gains (as factors) <see cref="MatchGroup"/> applies, leaving the clips as they are.</summary>
    public static float[] GroupGains(float[][] clips, float[] levelsDb, double targetDb = TargetLoudnessDb) =>
        GroupGains(levelsDb, clips.Select(c => LoudnessDb(c)).ToArray(), clips.Select(c => Loudness.TruePeak(c)).ToArray(), targetDb);

    /// <summary>The group's gains from each clip's relative level, loudness (LUFS) and true peak, measured once.</summary>
    public static float[] GroupGains(float[] levelsDb, double[] loudness, float[] truePeaks, double targetDb = TargetLoudnessDb)
    {
        int n = levelsDb.Length;
        if (n == 0) return [];
        double meanLevel = 0;
        foreach (float l in levelsDb) meanLevel += l / (double)n;
        var loud = new double[n];
        var wanted = new double[n];
        var headroom = new double[n];
        for (int i = 0; i < n; i++)
        {
            loud[i] = loudness[i];
            wanted[i] = targetDb + levelsDb[i] - meanLevel - loud[i];
            headroom[i] = 20 * Math.Log10(PeakCeiling) - 20 * Math.Log10(Math.Max(1e-9, truePeaks[i]));
        }
        var gain = new double[n];
        double lift = 0;
        for (int pass = 0; pass < 8; pass++)
        {
            double sum = 0;
            for (int i = 0; i < n; i++)
            {
                gain[i] = Math.Min(wanted[i] + lift, headroom[i]);
                sum += loud[i] + gain[i];
            }
            double deficit = targetDb - sum / n;
            if (deficit < 0.05 || lift >= MaxLiftDb) break;
            lift = Math.Min(lift + deficit, MaxLiftDb);
        }
        var factors = new float[n];
        for (int i = 0; i < n; i++) factors[i] = (float)Math.Pow(10, gain[i] / 20);
        return factors;
    }

    /// <summary>Loudness in LUFS: the loudest 400 ms, K-weighted.</summary>
    public static double LoudnessDb(ReadOnlySpan<float> x) => Loudness.MomentaryMaxLufs(x);

    /// <summary>
    /// Subtracts the mean shaped like the fades (zero at both ends), so the ends stay at zero
    /// and the mean becomes exactly zero.
    /// </summary>
    private static void RemoveMean(Span<float> y, int fade)
    {
        int n = y.Length;
        if (n < 3) return;
        fade = Math.Clamp(fade, 1, n / 2);
        double edgeWeight = 0;
        for (int e = 0; e < fade; e++) edgeWeight += RaisedCosine(e / (float)fade);
        double weight = n - 2 * fade + 2 * edgeWeight;
        float offset = (float)(Sum(y) / weight);
        var middle = y.Slice(fade, n - 2 * fade);
        TensorPrimitives.Subtract(middle, offset, middle);
        for (int e = 0; e < fade; e++)
        {
            float w = offset * RaisedCosine(e / (float)fade);
            y[e] -= w;
            y[n - 1 - e] -= w;
        }
    }

    /// <summary>Sum in double over vectorised float chunks: exact enough, and fast.</summary>
    private static double Sum(ReadOnlySpan<float> y)
    {
        double sum = 0;
        for (int i = 0; i < y.Length; i += 1024) sum += TensorPrimitives.Sum(y.Slice(i, Math.Min(1024, y.Length - i)));
        return sum;
    }

    /// <summary>0 at u = 0 rising smoothly to 1 at u = 1.</summary>
    private static float RaisedCosine(float u) => 0.5f - 0.5f * MathF.Cos(MathF.PI * u);
}
