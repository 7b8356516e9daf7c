using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>Band-limited oscillator shapes (polyBLEP), for the tonal voices.</summary>
internal static class Osc
{
    /// <summary>Saw in [-1, 1] at phase in [0, 1) with step dt (cycles per sample).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Saw(double phase, double dt) => (float)(2.0 * phase - 1.0 - Blep(phase, dt));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Square(double phase, double dt)
    {
        double v = phase < 0.5 ? 1.0 : -1.0;
        v += Blep(phase, dt);
        // The falling edge, half a cycle on; a compare and subtract (exact here) instead of fmod, which costs a call per sample.
        double falling = phase + 0.5;
        if (falling >= 1.0) falling -= 1.0;
        v -= Blep(falling, dt);
        return (float)v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Sine(double phase) => MathF.Sin((float)(phase * 2.0 * Math.PI));

    /// <summary>Correction that rounds the jump of a discontinuity at phase 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Advances a phase in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Advance(double phase, double step)
    {
        phase += step;
        return phase - Math.Floor(phase);
    }
}
