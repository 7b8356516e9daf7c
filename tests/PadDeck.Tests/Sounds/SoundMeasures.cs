using System.Numerics;

namespace PadDeck.Tests.Sounds;

/// <summary>
/// Measurements of rendered clips made independently of the sound set's own code: a power
/// spectrum (FFT over the clip's first 2.7 s), the K-weighted loudness a broadcast
/// meter gives, the true peak between samples (8× oversampled), and waveform likeness.
/// </summary>
internal static class SoundMeasures
{
    private const int Rate = 48_000;

    /// <summary>Power per FFT bin up to Nyquist and the bin width in Hz.</summary>
    public static (double[] Power, double BinHz) PowerSpectrum(float[] x)
    {
        int n = 1;
        while (n < Math.Min(x.Length, 1 << 17)) n <<= 1;
        var buf = new Complex[n];
        int m = Math.Min(x.Length, n);
        // No window: a clip starts and ends at zero on its own, and a window would hide its attack.
        for (int i = 0; i < m; i++) buf[i] = x[i];
        Fft(buf);
        var power = new double[n / 2];
        for (int k = 0; k < power.Length; k++) power[k] = buf[k].Real * buf[k].Real + buf[k].Imaginary * buf[k].Imaginary;
        return (power, (double)Rate / n);
    }

    /// <summary>Power-weighted mean frequency, Hz.</summary>
    public static double CentroidHz(float[] x)
    {
        var (p, bin) = PowerSpectrum(x);
        double sum = 0, weighted = 0;
        for (int k = 1; k < p.Length; k++) { sum += p[k]; weighted += p[k] * k * bin; }
        return sum == 0 ? 0 : weighted / sum;
    }

    /// <summary>Share of the clip's energy above <paramref name="hz"/> (0..1).</summary>
    public static double ShareAbove(float[] x, double hz)
    {
        var (p, bin) = PowerSpectrum(x);
        double all = 0, above = 0;
        for (int k = 1; k < p.Length; k++)
        {
            all += p[k];
            if (k * bin > hz) above += p[k];
        }
        return all == 0 ? 0 : above / all;
    }

    /// <summary>K-weighted loudness of the loudest 400 ms (a shorter clip padded with silence), LUFS.</summary>
    public static double MomentaryLufs(float[] x)
    {
        // The K filter as the loudness standard defines it, designed here from its analogue
        // prototype (high shelf +4 dB at 1.5 kHz, high-pass at 38 Hz) by the bilinear transform.
        var shelf = HighShelf(1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var rlb = HighPass(38.13547087602444, 0.5003270373238773);
        var sq = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double v = rlb.Next(shelf.Next(x[i]));
            sq[i] = v * v;
        }
        const int w = Rate * 4 / 10;
        double best = 0, sum = 0;
        for (int i = 0; i < sq.Length; i++)
        {
            sum += sq[i];
            if (i >= w) sum -= sq[i - w];
            best = Math.Max(best, sum);
        }
        return -0.691 + 10 * Math.Log10(Math.Max(best / w, 1e-20));
    }

    /// <summary>Largest magnitude at and between the samples: 8× oversampled with a long windowed sinc.</summary>
    public static double TruePeak(float[] x)
    {
        double samplePeak = x.Max(v => Math.Abs((double)v)), peak = samplePeak;
        const int half = 24, over = 8;
        for (int i = 0; i + 1 < x.Length; i++)
        {
            if (Math.Max(Math.Abs(x[i]), Math.Abs(x[i + 1])) < samplePeak * 0.6) continue;
            for (int p = 1; p < over; p++)
            {
                double t = i + p / (double)over, sum = 0;
                for (int j = i - half + 1; j <= i + half; j++)
                {
                    if (j < 0 || j >= x.Length) continue;
                    double d = t - j;
                    double window = 0.5 + 0.5 * Math.Cos(Math.PI * d / (half + 1));
                    sum += x[j] * Math.Sin(Math.PI * d) / (Math.PI * d) * window;
                }
                peak = Math.Max(peak, Math.Abs(sum));
            }
        }
        return peak;
    }

    /// <summary>Normalised correlation of two clips at zero lag, over the shorter one.</summary>
    public static double Correlation(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++) { ab += (double)a[i] * b[i]; aa += (double)a[i] * a[i]; bb += (double)b[i] * b[i]; }
        return aa == 0 || bb == 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }

    /// <summary>Loudest sample of the clip's final tenth (at least its last 10 ms), relative to its peak, dB.</summary>
    public static double TailDb(float[] x)
    {
        int n = Math.Max(480, x.Length / 10);
        double tail = 0;
        for (int i = Math.Max(0, x.Length - n); i < x.Length; i++) tail = Math.Max(tail, Math.Abs(x[i]));
        return Measure.Db(tail) - Measure.Db(x.Max(MathF.Abs));
    }

    /// <summary>In-place radix-2 FFT of a power-of-two length.</summary>
    internal static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var u = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var even = a[i + k];
                    var odd = a[i + k + len / 2] * u;
                    a[i + k] = even + odd;
                    a[i + k + len / 2] = even - odd;
                    u *= w;
                }
            }
        }
    }

    private static Iir HighShelf(double f0, double gainDb, double q)
    {
        double k = Math.Tan(Math.PI * f0 / Rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Iir((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Iir HighPass(double f0, double q)
    {
        double k = Math.Tan(Math.PI * f0 / Rate), a0 = 1 + k / q + k * k;
        return new Iir(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private sealed class Iir(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }

    /// <summary>
    /// RMS difference of the two clips' octave-band levels over their first n samples (63 Hz to 16 kHz), over the bands that
    /// hold at least 1/1000 of the first clip's energy, dB.
    /// </summary>
    public static double BandDistanceDb(float[] a, float[] b, int n)
    {
        var pa = Bands(a[..Math.Min(n, a.Length)]);
        var pb = Bands(b[..Math.Min(n, b.Length)]);
        double total = pa.Sum(), sum = 0;
        int used = 0;
        for (int k = 0; k < pa.Length; k++)
        {
            if (pa[k] < total * 1e-3) continue;
            double d = 10 * Math.Log10(Math.Max(pb[k], 1e-30) / pa[k]);
            sum += d * d;
            used++;
        }
        return used == 0 ? 0 : Math.Sqrt(sum / used);
    }

    private static double[] Bands(float[] x)
    {
        var (power, bin) = PowerSpectrum(x);
        var bands = new double[9];
        for (int k = 1; k < power.Length; k++)
        {
            int band = (int)Math.Floor(Math.Log2(k * bin / 44.2));
            if (band >= 0 && band < bands.Length) bands[band] += power[k];
        }
        return bands;
    }
}
