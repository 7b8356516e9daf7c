using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>
/// State-variable filter in the trapezoidal form: stable under per-sample cutoff changes,
/// which the sweeps and closing cymbal brightness need. One call gives all three outputs.
/// </summary>
internal struct Svf
{
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;

    public Svf(float cutoffHz, float q) => Set(cutoffHz, q);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Set(float cutoffHz, float q)
    {
        float fc = Math.Clamp(cutoffHz, 10f, Signal.Rate * 0.49f);
        float g = MathF.Tan(MathF.PI * fc / Signal.Rate);
        _k = 1f / Math.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float x, out float low, out float band, out float high)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        low = v2;
        band = v1;
        high = x - _k * v1 - v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Low(float x) { Process(x, out var l, out _, out _); return l; }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Band(float x) { Process(x, out _, out var b, out _); return b; }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float High(float x) { Process(x, out _, out _, out var h); return h; }
}

/// <summary>One-pole low-pass and high-pass, for gentle tilts and the DC blocker.</summary>
internal struct OnePole
{
    private readonly float _a;
    private float _y;
    private float _x;

    public OnePole(float cutoffHz) => _a = MathF.Exp(-2f * MathF.PI * cutoffHz / Signal.Rate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Low(float x) => _y = x + _a * (_y - x);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float High(float x)
    {
        // y[n] = a * (y[n-1] + x[n] - x[n-1]): a first-order high-pass with a zero at DC.
        _y = _a * (_y + x - _x);
        _x = x;
        return _y;
    }
}
