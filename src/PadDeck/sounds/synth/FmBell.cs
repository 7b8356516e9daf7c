/*
 * Renders a bell-like tone by letting one sine, the modulator, push the phase of another, with
 * separate decays so that the timbre can mellow before the loudness dies away.
 */
using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>Two-operator FM: bells, chimes and electric-piano-like tines.</summary>
internal sealed record FmBell : IVoice
{
    public float Hz { get; init; } = 523.25f;
    public float Ratio { get; init; } = 3.5f;
    public float Index { get; init; } = 3f;
    public float IndexDecay { get; init; } = 0.3f;
    public float Decay { get; init; } = 0.8f;
    public float Length { get; init; } = 1.6f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(ref Rng rng)
    {
        // An exponential is 60 dB down after 6.91 time constants, since ln(1000) is about 6.91.
        // With the defaults that gives 0.8 * 6.91 + 0.04 = 5.57 s, so Length is only a minimum,
        // and MetalCap limits both.
        var y = Signal.Seconds(Math.Min(Signal.MetalCap, Math.Max(Length, Decay * 6.91f + 0.04f)));
        double pc = 0, pm = 0;
        for (int i = 0; i < y.Length; i++)
        {
            float t = i * Signal.Dt;
            // The modulator runs at Hz * Ratio, and its offset is added to the carrier's phase in
            // radians.
            pm = Osc.Advance(pm, Hz * Ratio / Signal.Rate);
            float mod = Index * Env.Decay(t, IndexDecay) * Osc.Sine(pm);
            pc = Osc.Advance(pc, Hz / Signal.Rate);
            y[i] = MathF.Sin((float)(pc * 2 * Math.PI) + mod) * Env.Decay(t, Decay);
        }
        return y;
    }
}
