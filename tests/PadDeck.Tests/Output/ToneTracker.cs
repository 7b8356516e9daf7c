namespace PadDeck.Tests.Output;

/// <summary>
/// Follows the phase of a steady sine through a capture, window by window (ten cycles each),
/// against a reference of exactly the tone's frequency. A steady tone keeps its phase; a gap,
/// however short, or a repeated or dropped stretch shifts it, and a dropout also shows as a dip
/// in level. Each run of disturbed windows counts as one jump.
/// </summary>
public static class ToneTracker
{
    /// <summary>A phase step beyond this (radians) is a jump; one lost frame at 1 kHz is 0.13.</summary>
    public const double PhaseTolerance = 0.04;

    /// <summary>A window below this share of the tone's usual level is a dropout.</summary>
    public const double LevelTolerance = 0.85;

    public sealed record Result(int Jumps, double SteadySeconds, double Level, IReadOnlyList<double> JumpTimes)
    {
        public override string ToString() =>
            $"{Jumps} jumps in {SteadySeconds:0.0} s (level {Level:0.000}){(JumpTimes.Count > 0 ? " at " + string.Join(", ", JumpTimes.Take(60).Select(t => $"{t:0.00} s")) : "")}";
    }

    /// <summary>
    /// Tracks <paramref name="hertz"/> in mono <paramref name="samples"/> at <paramref name="rate"/>,
    /// from where the tone first holds its level for <paramref name="settleSeconds"/>, for at most
    /// <paramref name="seconds"/>.
    /// </summary>
    public static Result Track(ReadOnlySpan<float> samples, int rate, double hertz, double settleSeconds = 0.5, double seconds = double.MaxValue)
    {
        int window = (int)Math.Round(10 * rate / hertz);
        int count = samples.Length / window;
        var level = new double[count];
        var phase = new double[count];
        double w = 2 * Math.PI * hertz / rate;
        for (int k = 0; k < count; k++)
        {
            double re = 0, im = 0;
            int n0 = k * window;
            for (int i = 0; i < window; i++)
            {
                // The reference runs on from the capture's first sample, so a steady tone keeps one phase.
                double a = w * ((long)n0 + i);
                re += samples[n0 + i] * Math.Cos(a);
                im += samples[n0 + i] * Math.Sin(a);
            }
            level[k] = 2 * Math.Sqrt(re * re + im * im) / window;
            phase[k] = Math.Atan2(im, re);
        }

        double usual = Median(level.Where(l => l > 0.01).ToArray());
        if (usual == 0) return new Result(0, 0, 0, []);
        int settle = (int)Math.Ceiling(settleSeconds * rate / window);
        int start = -1;
        for (int k = 0, run = 0; k < count; k++)
        {
            run = level[k] > LevelTolerance * usual ? run + 1 : 0;
            if (run >= settle) { start = k; break; }
        }
        if (start < 0) return new Result(0, 0, usual, []);
        int end = (int)Math.Min(count - 1, start + seconds * rate / window);

        var jumps = new List<double>();
        bool inJump = false;
        for (int k = start + 1; k < end; k++)
        {
            double step = Math.Abs(Wrap(phase[k] - phase[k - 1]));
            bool disturbed = level[k] < LevelTolerance * usual || step > PhaseTolerance;
            if (disturbed && !inJump) jumps.Add((double)k * window / rate);
            inJump = disturbed;
        }
        return new Result(jumps.Count, (double)(end - start) * window / rate, usual, jumps);
    }

    private static double Wrap(double a)
    {
        while (a > Math.PI) a -= 2 * Math.PI;
        while (a < -Math.PI) a += 2 * Math.PI;
        return a;
    }

    private static double Median(double[] values)
    {
        if (values.Length == 0) return 0;
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
