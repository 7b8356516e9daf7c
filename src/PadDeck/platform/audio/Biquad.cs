namespace PadDeck.Platform.Audio;

/// <summary>
/// A second-order low- or high-pass section (RBJ audio-EQ cookbook, Q = 1/√2), transposed
/// direct form II, with state per channel. Owns the enable/cutoff handling shared by both filter
/// hooks: the cutoff is read once per block and the coefficients recomputed only when it moved;
/// switching on or off crossfades over <see cref="SwitchFadeFrames"/> (across as many blocks as
/// that takes: blocks are small) so the switch does not click. Audio thread, except the two settings.
/// </summary>
internal sealed class Biquad
{
    public const float MinCutoff = 10f;
    private const int MaxChannels = 8;
    private static readonly double Q = 1 / Math.Sqrt(2);

    private readonly bool _highPass;
    private readonly int _sampleRate;
    private readonly double[] _z1 = new double[MaxChannels];
    private readonly double[] _z2 = new double[MaxChannels];
    private float[] _dry = new float[4096];
    private double _b0, _b1, _b2, _a1, _a2;
    private float _appliedCutoff = float.NaN;
    private float _wet; // 0: the dry path is heard, 1: the filtered one; in between while switching

    /// <summary>Length of the crossfade when the filter is switched (5.3 ms).</summary>
    public const int SwitchFadeFrames = 256;

    public Biquad(bool highPass, float cutoff, int sampleRate)
    {
        _highPass = highPass;
        _sampleRate = sampleRate;
        Cutoff = cutoff;
    }

    public volatile bool Enabled;
    public volatile float Cutoff;

    public float MaxCutoff => 0.45f * _sampleRate;

    public void Process(float[] data, int channels)
    {
        bool enabled = Enabled;
        float target = enabled ? 1f : 0f;
        if (_wet == 0f && !enabled) return;
        if (channels < 1 || channels > MaxChannels) return;

        UpdateCoefficients();
        int n = data.Length - data.Length % channels;

        if (_wet == target)
        {
            Filter(data, n, channels);
            return;
        }

        // Switching: filter the block, then move from the old path towards the new one.
        if (_dry.Length < n) _dry = new float[n]; // only when blocks grow, never in steady state
        Array.Copy(data, _dry, n);
        if (_wet == 0f) Reset(); // coming from the dry path: start from a clean state
        Filter(data, n, channels);
        int frames = n / channels;
        const float step = 1f / SwitchFadeFrames;
        float wet = _wet;
        for (int f = 0; f < frames; f++)
        {
            wet = enabled ? Math.Min(1f, wet + step) : Math.Max(0f, wet - step);
            for (int c = 0; c < channels; c++)
            {
                int i = f * channels + c;
                data[i] = _dry[i] + (data[i] - _dry[i]) * wet;
            }
        }
        _wet = wet;
        if (_wet == 0f) Reset();
    }

    private void Filter(float[] data, int n, int channels)
    {
        double b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        for (int c = 0; c < channels; c++)
        {
            double z1 = _z1[c], z2 = _z2[c];
            for (int i = c; i < n; i += channels)
            {
                double x = data[i];
                double y = b0 * x + z1;
                z1 = b1 * x - a1 * y + z2;
                z2 = b2 * x - a2 * y;
                data[i] = (float)y;
            }
            // A NaN or overflow from upstream must not stick in the state forever.
            if (!double.IsFinite(z1) || !double.IsFinite(z2)) z1 = z2 = 0;
            _z1[c] = z1;
            _z2[c] = z2;
        }
    }

    private void UpdateCoefficients()
    {
        float cutoff = Cutoff;
        if (cutoff == _appliedCutoff) return;
        _appliedCutoff = cutoff;
        double f = float.IsNaN(cutoff) ? MaxCutoff : Math.Clamp(cutoff, MinCutoff, MaxCutoff);

        double w0 = 2 * Math.PI * f / _sampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * Q);
        double a0 = 1 + alpha;
        double b1 = _highPass ? -(1 + cos) : 1 - cos;
        double b0 = _highPass ? (1 + cos) / 2 : (1 - cos) / 2;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b0 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    private void Reset()
    {
        Array.Clear(_z1);
        Array.Clear(_z2);
    }
}
