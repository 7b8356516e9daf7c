namespace PadDeck.Platform.Audio;

// The spectrum query: main-thread FFT over the newest output that the audio thread captured
// (after the hooks and filters). Scratch is preallocated, so the query allocates nothing.
public sealed partial class AudioSource
{
    /// <summary>Most bins one query can ask for.</summary>
    public const int MaxSpectrumBins = OutputTap.Capacity / 2;

    private readonly OutputTap _capture = new();
    private Fft? _fft;
    private float[]? _re, _im;

    /// <summary>
    /// Fills <paramref name="samples"/> (N bins, N a power of two up to <see cref="MaxSpectrumBins"/>)
    /// with magnitudes of the newest 2N output samples of <paramref name="channel"/>, lowest
    /// frequency first: bin k covers k × rate / 2N hertz (375 Hz apart for 64 bins at 48 kHz).
    /// Magnitudes are divided by the window's sum, so a full-scale sine centred in a bin reads
    /// about 0.5 there. Main thread.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int bins = samples.Length;
        if (bins < 1 || bins > MaxSpectrumBins || (bins & (bins - 1)) != 0)
            throw new ArgumentException($"the number of bins must be a power of two from 1 to {MaxSpectrumBins}", nameof(samples));
        if (channel is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(channel));

        _fft ??= new Fft();
        _re ??= new float[Fft.MaxSize];
        _im ??= new float[Fft.MaxSize];

        int n = bins * 2;
        var re = _re.AsSpan(0, n);
        var im = _im.AsSpan(0, n);
        _capture.Read(channel, re);
        im.Clear();

        double windowSum = 0;
        for (int i = 0; i < n; i++)
        {
            float w = WindowValue(window, i, n);
            re[i] *= w;
            windowSum += w;
        }

        _fft.Forward(re, im, n);
        float scale = windowSum > 0 ? (float)(1 / windowSum) : 0;
        for (int k = 0; k < bins; k++)
            samples[k] = MathF.Sqrt(re[k] * re[k] + im[k] * im[k]) * scale;
    }

    private static float WindowValue(FftWindow window, int i, int n)
    {
        double x = 2 * Math.PI * i / (n - 1);
        return window switch
        {
            FftWindow.Rectangular => 1f,
            FftWindow.Triangle => (float)(1 - Math.Abs((i - (n - 1) / 2.0) / ((n - 1) / 2.0))),
            FftWindow.Hamming => (float)(0.54 - 0.46 * Math.Cos(x)),
            FftWindow.Hanning => (float)(0.5 - 0.5 * Math.Cos(x)),
            FftWindow.Blackman => (float)(0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x)),
            FftWindow.BlackmanHarris => (float)(0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x)),
            _ => 1f,
        };
    }
}
