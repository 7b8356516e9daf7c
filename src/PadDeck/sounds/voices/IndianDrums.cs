using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds.Voices;

/// <summary>
/// The two-headed barrel drum (dholak) and the tabla pair. Both have a loaded treble head with
/// near-harmonic modes (the ringing "na" and "tin") and a bass head whose pitch the palm bends.
/// </summary>
internal static class IndianDrums
{
    // Dholak: bass head around 100 Hz, treble around 420 Hz.

    public static Strike DholakGe(Voicing v = default, float slide = 1f) => new()
    {
        Hz = 100f * v.T, Modes = ModeSets.Barrel, Amps = [1f, 0.3f, 0.15f, 0.08f, 0.04f], Decay = 0.32f * v.D, DecayTilt = 1.3f,
        GlideFrom = 1.15f, GlideTau = 0.04f, BendTo = slide, BendAt = 0.05f, BendTime = 0.18f,
        Noise = 0.25f, NoiseHz = 450f * v.B, NoiseQ = 1f, NoiseDecay = 0.012f, Drive = 1.4f, Length = Signal.Ring(0.32f * v.D),
    };

    /// <summary>The bass head slapped flat and held: a short, dry knock.</summary>
    public static Strike DholakKa(Voicing v = default) => DholakGe(v) with
    {
        Hz = 125f * v.T, Decay = 0.05f * v.D, Noise = 0.7f, NoiseHz = 800f * v.B, NoiseDecay = 0.015f, Length = 0.3f,
    };

    public static Strike DholakNa(Voicing v = default) => new()
    {
        Hz = 420f * v.T, Modes = ModeSets.Loaded, Amps = [1f, 0.6f, 0.35f, 0.2f, 0.1f], Decay = 0.22f * v.D, DecayTilt = 0.7f,
        Noise = 0.5f, NoiseHz = 3000f * v.B, NoiseDecay = 0.006f, Length = Signal.Ring(0.22f * v.D),
    };

    public static Strike DholakTa(Voicing v = default) => DholakNa(v) with
    {
        Hz = 480f * v.T, Decay = 0.07f * v.D, Noise = 0.85f, NoiseHz = 2200f * v.B, NoiseDecay = 0.012f, Length = 0.4f,
    };

    public static Strike DholakTit(Voicing v = default) => DholakNa(v) with
    {
        Hz = 640f * v.T, Decay = 0.035f * v.D, Noise = 0.45f, NoiseHz = 4200f * v.B, NoiseDecay = 0.004f, Length = 0.25f,
    };

    /// <summary>Open palm on the treble head: lower and rounder than "na".</summary>
    public static Strike DholakThap(Voicing v = default) => new()
    {
        Hz = 320f * v.T, Modes = ModeSets.Membrane, Amps = [1f, 0.4f, 0.25f, 0.15f], Decay = 0.12f * v.D, DecayTilt = 1.2f,
        Noise = 0.5f, NoiseHz = 1200f * v.B, NoiseDecay = 0.02f, Length = 0.6f,
    };

    public static IVoice DholakDha(Voicing v = default) => new Layered((DholakGe(v), 0.9f, 0f), (DholakNa(v), 0.7f, 0.002f));

    // Tabla: dayan (treble) tuned near 300 Hz, bayan (bass) near 95 Hz.

    public static Strike TablaNa(Voicing v = default) => new()
    {
        Hz = 300f * v.T, Modes = ModeSets.Loaded, Amps = [0.6f, 1f, 0.8f, 0.5f, 0.3f], Decay = 0.4f * v.D, DecayTilt = 0.6f,
        Noise = 0.3f, NoiseHz = 4000f * v.B, NoiseDecay = 0.003f, Length = Signal.Ring(0.4f * v.D),
    };

    /// <summary>"tin": struck on the edge, so the second and third harmonics ring over a weak fundamental.</summary>
    public static Strike TablaTin(Voicing v = default) => TablaNa(v) with
    {
        Amps = [0.2f, 0.45f, 1f, 0.7f, 0.4f], Decay = 0.7f * v.D, DecayTilt = 0.8f, Noise = 0.15f, Length = Signal.Ring(0.7f * v.D, 5f), Cap = 5f,
    };

    public static Strike TablaTun(Voicing v = default) => TablaNa(v) with
    {
        Amps = [1f, 0.2f, 0.1f], Decay = 0.9f * v.D, DecayTilt = 1f, Noise = 0.1f, NoiseHz = 1500f, Length = Signal.Ring(0.9f * v.D, 5f), Cap = 5f,
    };

    /// <summary>"te": a closed stroke, the fingers left on the head.</summary>
    public static Strike TablaTe(Voicing v = default) => TablaNa(v) with
    {
        Decay = 0.03f * v.D, Noise = 0.6f, NoiseHz = 2500f * v.B, NoiseDecay = 0.006f, Length = 0.25f,
    };

    /// <summary>"ge" on the bayan; <paramref name="glide"/> above 1 is the meend, the palm pressing the pitch up.</summary>
    public static Strike TablaGe(Voicing v = default, float glide = 1f) => new()
    {
        Hz = 95f * v.T, Modes = ModeSets.Loaded, Amps = [1f, 0.35f, 0.12f, 0.05f], Decay = 0.5f * v.D, DecayTilt = 1.2f,
        GlideFrom = 1.05f, GlideTau = 0.03f, BendTo = glide, BendAt = 0.04f, BendTime = 0.25f,
        Noise = 0.2f, NoiseHz = 350f, NoiseQ = 1f, NoiseDecay = 0.01f, Drive = 1.3f, Length = Signal.Ring(0.5f * v.D),
    };

    /// <summary>"ke": the bayan slapped flat, a damped knock.</summary>
    public static Strike TablaKe(Voicing v = default) => TablaGe(v) with
    {
        Hz = 130f * v.T, Decay = 0.03f * v.D, Noise = 0.7f, NoiseHz = 600f * v.B, NoiseDecay = 0.015f, BendTo = 1f, Length = 0.25f,
    };

    public static IVoice TablaDha(Voicing v = default) => new Layered((TablaNa(v), 0.7f, 0f), (TablaGe(v), 0.9f, 0.003f));

    /// <summary>Tin on the treble head with the bass head open; <paramref name="glide"/> above 1 presses the bass up as it rings.</summary>
    public static IVoice TablaDhin(Voicing v = default, float glide = 1f) => new Layered((TablaTin(v), 1f, 0f), (TablaGe(v, glide), 0.55f, 0.003f));
}
