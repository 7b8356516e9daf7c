using System.Runtime.CompilerServices;
using System.Buffers;
using System.Numerics.Tensors;

namespace PadDeck.Sounds;

/// <summary>
/// Loudness and peak as a listener and a converter see them, for matching the sound set:
/// K-weighted momentary loudness (the loudest 400 ms, as broadcast loudness meters measure it,
/// so a sub-heavy kick is not taken for louder than it sounds) and the true peak between the
/// samples (8× oversampled), which is what clips in a converter or a resampler.
/// </summary>
internal static class Loudness
{
    private const int Rate = 48_000;
    private const int MomentaryWindow = Rate * 400 / 1000;
    private const int Step = Rate / 100;

    /// <summary>Loudest momentary loudness (400 ms, K-weighted), in LUFS; a shorter clip counts as padded with silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double MomentaryMaxLufs(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty) return -200;
        // The K filter at 48 kHz: a high shelf for the head, a high-pass under 100 Hz.
        Biquad shelf = new(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        Biquad rlb = new(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
        int w = MomentaryWindow;
        // The window's squares in a ring: a running sum needs the one leaving, not the whole clip.
        var ring = ArrayPool<double>.Shared.Rent(w);
        double best = 0, sum = 0;
        // Read every 10 ms (and at the end) so the max lands on the loudest stretch.
        for (int i = 0; i < x.Length; i++)
        {
            double v = rlb.Next(shelf.Next(x[i]));
            int slot = i % w;
            sum += v * v;
            if (i >= w) sum -= ring[slot];
            ring[slot] = v * v;
            if (i % Step == 0 || i == x.Length - 1) best = Math.Max(best, sum);
        }
        ArrayPool<double>.Shared.Return(ring);
        return -0.691 + 10 * Math.Log10(Math.Max(best / w, 1e-20));
    }

    /// <summary>Largest magnitude of the signal between and at its samples (8× oversampled, windowed sinc).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float TruePeak(ReadOnlySpan<float> x)
    {
        float samplePeak = x.IsEmpty ? 0f : MathF.Abs(TensorPrimitives.MaxMagnitude(x));
        if (samplePeak == 0) return 0;
        float peak = samplePeak;
        // Between two samples the signal rises above the louder one by a few dB at most: only
        // stretches near the sample peak need interpolating.
        float near = samplePeak * 0.5f;
        for (int i = 0; i < x.Length - 1; i++)
        {
            if (MathF.Abs(x[i]) < near && MathF.Abs(x[i + 1]) < near) continue;
            int first = i - HalfTaps + 1;
            bool inside = first >= 0 && first + 2 * HalfTaps <= x.Length;
            for (int phase = 1; phase < Oversampling; phase++)
            {
                // Away from the ends the taps are one vector dot product.
                float v = inside ? TensorPrimitives.Dot(x.Slice(first, 2 * HalfTaps), PhasesF[phase]) : Interpolate(x, i, phase);
                peak = MathF.Max(peak, MathF.Abs(v));
            }
        }
        return peak;
    }

    private const int Oversampling = 8;
    private const int HalfTaps = 24;
    private static readonly double[][] Phases = BuildPhases();
    private static readonly float[][] PhasesF = Phases.Select(p => p.Select(t => (float)t).ToArray()).ToArray();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Interpolate(ReadOnlySpan<float> x, int i, int phase)
    {
        var taps = Phases[phase];
        double sum = 0;
        for (int t = 0; t < taps.Length; t++)
        {
            int j = i - HalfTaps + 1 + t;
            if ((uint)j < (uint)x.Length) sum += x[j] * taps[t];
        }
        return (float)sum;
    }

    /// <summary>Blackman-windowed sinc taps for the points phase/4 of the way from sample i to i + 1.</summary>
    private static double[][] BuildPhases()
    {
        var phases = new double[Oversampling][];
        for (int p = 0; p < Oversampling; p++)
        {
            var taps = new double[2 * HalfTaps];
            double frac = p / (double)Oversampling;
            for (int t = 0; t < taps.Length; t++)
            {
                double d = t - (HalfTaps - 1) - frac;          // distance from the point, in samples
                double sinc = Math.Abs(d) < 1e-12 ? 1 : Math.Sin(Math.PI * d) / (Math.PI * d);
                double u = (d + HalfTaps) / (2.0 * HalfTaps);   // 0..1 across the window
                double window = 0.42 - 0.5 * Math.Cos(2 * Math.PI * u) + 0.08 * Math.Cos(4 * Math.PI * u);
                taps[t] = sinc * window;
            }
            phases[p] = taps;
        }
        return phases;
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public double Next(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
