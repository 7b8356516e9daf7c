using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>Envelope and pitch-curve shapes, as functions of time in seconds.</summary>
internal static class Env
{
    /// <summary>Exponential decay to 1/e after <paramref name="tau"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Decay(float t, float tau) => tau <= 0 ? 0f : MathF.Exp(-t / tau);

    /// <summary>Linear rise over <paramref name="attack"/> seconds, then exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float AttackDecay(float t, float attack, float tau) =>
        t < attack ? t / attack : Decay(t - attack, tau);

    /// <summary>Smooth 0→1 step between <paramref name="start"/> and start + length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SmoothStep(float t, float start, float length)
    {
        if (length <= 0) return t >= start ? 1f : 0f;
        float u = Math.Clamp((t - start) / length, 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    /// <summary>
    /// A pitch multiplier: starts at <paramref name="from"/> and settles on 1 with time constant
    /// <paramref name="tau"/> (the tension drop of a struck head), then bends towards
    /// <paramref name="bendTo"/> from <paramref name="bendAt"/> over <paramref name="bendTime"/>
    /// (a palm pressing or sliding on the bass head).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Pitch(float t, float from, float tau, float bendTo = 1f, float bendAt = 0f, float bendTime = 0f)
    {
        float glide = tau > 0 ? 1f + (from - 1f) * MathF.Exp(-t / tau) : 1f;
        if (bendTo == 1f) return glide;
        return glide * (1f + (bendTo - 1f) * SmoothStep(t, bendAt, bendTime));
    }
}
