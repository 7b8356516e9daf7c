using System.Numerics.Tensors;
using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds;

/// <summary>
/// Makes raw renders safe to play and matched in loudness: DC removed, the silent tail trimmed,
/// a short fade-in and a fade-out to exact zero (no click at either end), the peak under
/// −1 dBFS and a group's (a kit's or a library's) average loudness on a common target.
/// </summary>
internal static class Normaliser
{
    /// <summary>Peak ceiling, a little under −1 dBFS so rounding never crosses it.</summary>
    public const float PeakCeiling = 0.87f;
    /// <summary>Loudness every group is brought to: RMS of the loudest 100 ms, dBFS.</summary>
    public const double TargetLoudnessDb = -15.0;

    private const int FadeInSamples = 24;          // 0.5 ms: keeps the attack, loses the step
    private const int ShortFadeOut = 240;          // 5 ms
    private const float TailFloorDb = -54f;        // below this, relative to the peak, is silence
    private const int MinSamples = 480;            // 10 ms
    private const int LoudnessWindow = 4800;       // 100 ms
    private const float SoftClipHeadroomDb = 3f;   // peak reduction left to the soft clipper
    // A group held down by spiky clips lifts its others this much at most: past that, a
    // slightly quiet group is better than a loud one that buries its quiet members.
    private const double MaxLiftDb = 3.0;

    /// <summary>DC block (in place on <paramref name="raw"/>), tail trim and fades; returns the clip's samples.</summary>
    public static float[] Clean(float[] raw)
    {
        var dc = new OnePole(12f);
        // Shorter than the fades need: pad with silence rather than fail.
        var x = raw.Length >= MinSamples ? raw : [.. raw, .. new float[MinSamples - raw.Length]];
        float peak = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i] = dc.High(x[i]);
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        if (peak <= 0) return new float[MinSamples];
        float floor = peak * MathF.Pow(10f, TailFloorDb / 20f);
        int last = x.Length - 1;
        while (last > 0 && MathF.Abs(x[last]) < floor) last--;
        // Renders stop about 26 dB down; a fade over the last quarter (at most 0.3 s) lands the
        // tail on zero without a step. A sound that ends loud (a reversed cymbal) keeps its end
        // and gets only a few milliseconds.
        int fadeOut = EndsLoud(x, last, peak) ? ShortFadeOut : Math.Clamp(last / 4, 96, 14_400);
        int length = Math.Clamp(last + 1 + fadeOut / 2, MinSamples, x.Length);
        fadeOut = Math.Min(fadeOut, length / 2);
        var y = length == x.Length ? x : x.AsSpan(0, length).ToArray();

        for (int i = 0; i < FadeInSamples && i < length; i++) y[i] *= RaisedCosine(i / (float)FadeInSamples);
        for (int i = 0; i < fadeOut; i++) y[length - 1 - i] *= RaisedCosine(i / (float)fadeOut);
        y[0] = 0f;
        y[length - 1] = 0f;
        RemoveMean(y, fadeOut);
        return y;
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
    /// relative level, shifted so the group's average sits on the target. A clip whose peak
    /// would cross the ceiling gets up to a few dB of soft clipping, then less gain; the others
    /// of its group are raised a little to hold the average.
    /// </summary>
    public static void MatchGroup(float[][] clips, float[] levelsDb, double targetDb = TargetLoudnessDb)
    {
        int n = clips.Length;
        if (n == 0) return;
        double meanLevel = 0;
        foreach (float l in levelsDb) meanLevel += l / (double)n;
        var loud = new double[n];
        var wanted = new double[n];
        var headroom = new double[n];
        for (int i = 0; i < n; i++)
        {
            loud[i] = LoudnessDb(clips[i]);
            wanted[i] = targetDb + levelsDb[i] - meanLevel - loud[i];
            headroom[i] = 20 * Math.Log10(PeakCeiling) + SoftClipHeadroomDb - 20 * Math.Log10(Math.Max(1e-9, Signal.Peak(clips[i])));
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
        for (int i = 0; i < n; i++) Finish(clips[i], (float)Math.Pow(10, gain[i] / 20));
    }

    /// <summary>Loudness in dBFS: RMS over the loudest 100 ms window (the whole clip when shorter).</summary>
    public static double LoudnessDb(ReadOnlySpan<float> x)
    {
        int w = Math.Min(LoudnessWindow, x.Length);
        if (w == 0) return -200;
        double sum = 0, best = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += (double)x[i] * x[i];
            if (i >= w) sum -= (double)x[i - w] * x[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return 10 * Math.Log10(Math.Max(best / w, 1e-20));
    }

    private static void Finish(float[] y, float gain)
    {
        const float knee = PeakCeiling * 0.7f;
        const float range = PeakCeiling - knee;
        TensorPrimitives.Multiply(y, gain, y);
        // Plain scaling keeps the mean at zero; only the soft clipper can move it.
        if (Signal.Peak(y) <= knee) return;
        for (int i = 0; i < y.Length; i++)
        {
            float v = y[i];
            float a = MathF.Abs(v);
            if (a > knee) y[i] = MathF.CopySign(knee + range * MathF.Tanh((a - knee) / range), v);
        }
        RemoveMean(y, Math.Min(y.Length / 2, 96));
        float peak = Signal.Peak(y);
        if (peak > PeakCeiling) TensorPrimitives.Multiply(y, PeakCeiling / peak, y);
    }

    /// <summary>
    /// Subtracts the mean shaped like the fades (zero at both ends), so the ends stay at zero
    /// and the mean becomes exactly zero.
    /// </summary>
    private static void RemoveMean(float[] y, int fade)
    {
        int n = y.Length;
        if (n < 3) return;
        fade = Math.Clamp(fade, 1, n / 2);
        double edgeWeight = 0;
        for (int e = 0; e < fade; e++) edgeWeight += RaisedCosine(e / (float)fade);
        double weight = n - 2 * fade + 2 * edgeWeight;
        float offset = (float)(Sum(y) / weight);
        var middle = y.AsSpan(fade, n - 2 * fade);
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

    private static double Average(double[] v)
    {
        double s = 0;
        foreach (double d in v) s += d;
        return s / v.Length;
    }
}
