using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>
/// Runs a nonlinearity at four times the rate and filters back down, so the harmonics a drive
/// adds above Nyquist are removed instead of folding back as inharmonic aliases. The decimator
/// is a Blackman-windowed sinc low-pass at 20 kHz over 64 taps of the fast rate.
/// </summary>
internal sealed class Oversampler4
{
    public const int Factor = 4;
    private const int Taps = 64;
    private static readonly float[] Kernel = BuildKernel();
    private readonly float[] _history = new float[Taps];
    private int _at;

    /// <summary>Pushes one fast-rate sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Push(float x)
    {
        _history[_at] = x;
        _at = (_at + 1) % Taps;
    }

    /// <summary>The low-passed signal at the newest pushed sample (call once per <see cref="Factor"/> pushes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Output()
    {
        float sum = 0;
        for (int t = 0; t < Taps; t++) sum += Kernel[t] * _history[(_at + t) % Taps];
        return sum;
    }

    private static float[] BuildKernel()
    {
        var k = new float[Taps];
        double fc = 20_000.0 / (Signal.Rate * Factor), sum = 0;
        for (int t = 0; t < Taps; t++)
        {
            double d = t - (Taps - 1) / 2.0;
            double sinc = 2 * fc * (Math.Abs(d) < 1e-12 ? 1 : Math.Sin(2 * Math.PI * fc * d) / (2 * Math.PI * fc * d));
            double u = t / (double)(Taps - 1);
            double window = 0.42 - 0.5 * Math.Cos(2 * Math.PI * u) + 0.08 * Math.Cos(4 * Math.PI * u);
            k[t] = (float)(sinc * window);
            sum += k[t];
        }
        for (int t = 0; t < Taps; t++) k[t] = (float)(k[t] / sum);
        return k;
    }
}
