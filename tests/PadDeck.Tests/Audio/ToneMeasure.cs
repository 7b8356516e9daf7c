using System.Numerics;

namespace PadDeck.Tests.Audio;

/// <summary>
/// The frequency of a rendered tone and how far below it everything else lies: a Blackman-Harris
/// windowed FFT (side lobes −92 dB, so the window hides nothing at −60 dB), the peak refined
/// between bins, and the strongest bin outside the tone's main lobe.
/// </summary>
internal static class ToneMeasure
{
    public const int Size = 16384;

    /// <summary>The tone's frequency (Hz) and the strongest other component relative to it (dB).</summary>
    public static (double Hertz, double OthersDb) Analyse(ReadOnlySpan<float> x, int sampleRate = AudioFixture.Rate)
    {
        if (x.Length < Size) throw new ArgumentException($"need {Size} samples, got {x.Length}");
        var a = new Complex[Size];
        for (int i = 0; i < Size; i++)
        {
            double t = 2 * Math.PI * i / (Size - 1);
            double w = 0.35875 - 0.48829 * Math.Cos(t) + 0.14128 * Math.Cos(2 * t) - 0.01168 * Math.Cos(3 * t);
            a[i] = x[i] * w;
        }
        Sounds.SoundMeasures.Fft(a);
        var mag = new double[Size / 2];
        for (int k = 0; k < mag.Length; k++) mag[k] = a[k].Magnitude;
        int peak = 1;
        for (int k = 1; k < mag.Length - 1; k++) if (mag[k] > mag[peak]) peak = k;

        // Gaussian interpolation of the log magnitudes around the peak.
        double l = Math.Log(mag[peak - 1]), c = Math.Log(mag[peak]), r = Math.Log(mag[peak + 1]);
        double shift = 0.5 * (l - r) / (l - 2 * c + r);
        double hertz = (peak + shift) * sampleRate / Size;

        const int lobe = 6; // the window's main lobe is ±4 bins
        double other = 0;
        for (int k = 1; k < mag.Length; k++)
            if (Math.Abs(k - peak) > lobe) other = Math.Max(other, mag[k]);
        return (hertz, 20 * Math.Log10(Math.Max(other, 1e-12) / mag[peak]));
    }
}
