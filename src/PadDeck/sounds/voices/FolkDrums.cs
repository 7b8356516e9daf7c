using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds.Voices;

/// <summary>
/// Folk drums: the large frame drum, the stick-played dhol, the barrel drum with its sliding
/// bass head, and the hourglass drum whose pitch the player squeezes.
/// </summary>
internal static class FolkDrums
{
    // Frame drum: a wide thin head, a deep boom at the centre and a dry "tek" at the rim.

    public static Strike FrameDum(Voicing v = default) => new()
    {
        Hz = 72f * v.T, Modes = ModeSets.Membrane, Amps = [1f, 0.5f, 0.35f, 0.3f, 0.2f, 0.1f], Decay = 0.38f * v.D, DecayTilt = 1.6f,
        GlideFrom = 1.1f, GlideTau = 0.04f, Noise = 0.3f, NoiseHz = 600f * v.B, NoiseDecay = 0.015f, Drive = 1.3f,
        Length = Signal.Ring(0.38f * v.D),
    };

    public static Strike FrameDumMuted(Voicing v = default) => FrameDum(v) with { Decay = 0.1f * v.D, Length = 0.5f };

    public static Strike FrameTek(Voicing v = default, float pitch = 1f) => new()
    {
        Hz = 420f * v.T * pitch, Modes = ModeSets.Membrane, Amps = [0.6f, 1f, 0.6f, 0.4f], Decay = 0.07f * v.D, DecayTilt = 0.8f,
        Noise = 0.6f, NoiseHz = 3000f * v.B * pitch, NoiseDecay = 0.005f, Length = 0.4f,
    };

    public static Strike FrameSlap(Voicing v = default) => new()
    {
        Hz = 180f * v.T, Modes = ModeSets.Membrane, Decay = 0.09f * v.D, Noise = 1f, NoiseHz = 1500f * v.B, NoiseQ = 0.8f,
        NoiseDecay = 0.02f, Length = 0.45f,
    };

    /// <summary>Three fingers rolling onto the rim.</summary>
    public static IVoice FrameRoll(Voicing v = default) => new Layered(
        (FrameTek(v, 1.1f), 0.6f, 0f), (FrameTek(v, 1.05f), 0.75f, 0.045f), (FrameTek(v), 1f, 0.09f));

    // Dhol: a big bass head played with a curved stick, a treble head with a thin cane.

    public static Strike DholDagga(Voicing v = default, float slide = 1f) => new()
    {
        Hz = 66f * v.T, Modes = ModeSets.Barrel, Amps = [1f, 0.45f, 0.25f, 0.12f, 0.06f], Decay = 0.45f * v.D, DecayTilt = 1.4f,
        GlideFrom = 1.3f, GlideTau = 0.02f, BendTo = slide, BendAt = 0.06f, BendTime = 0.3f,
        Noise = 0.45f, NoiseHz = 320f * v.B, NoiseQ = 1f, NoiseDecay = 0.02f, Drive = 2f, Length = Signal.Ring(0.45f * v.D),
    };

    public static Strike DholDaggaMute(Voicing v = default) => DholDagga(v) with { Decay = 0.09f * v.D, Length = 0.5f };

    public static Strike DholTilli(Voicing v = default) => new()
    {
        Hz = 600f * v.T, Modes = ModeSets.Barrel, Amps = [1f, 0.6f, 0.4f, 0.3f, 0.2f], Decay = 0.09f * v.D, DecayTilt = 0.6f,
        Noise = 1f, NoiseHz = 3000f * v.B, NoiseHighPass = true, NoiseDecay = 0.01f, Drive = 1.5f, Length = 0.5f,
    };

    public static IVoice DholTilliRoll(Voicing v = default) => new Repeated(DholTilli(v), 4, 0.035f, 0.85f);

    public static IVoice DholBoth(Voicing v = default) => new Layered((DholDagga(v), 0.6f, 0f), (DholTilli(v), 1f, 0.004f));

    /// <summary>Chimta: the jingling tongs of folk songs, their arms and jingles clashing twice.</summary>
    public static IVoice Chimta(Voicing v = default) => new Repeated(new Metal
    {
        PartialsHz = [2_310f, 3_120f, 4_050f, 5_230f, 6_470f, 7_730f], Square = false, Noise = 0.35f, BandHz = 5_000f, BandQ = 0.6f,
        HighPassHz = 2_000f, HitDecay = 0.015f, HitLevel = 0.6f, Decay = 0.1f * v.D, Length = 0.5f,
    }, 3, 0.022f, 0.7f);

    // Barrel drum with a sliding bass head and a ringing treble.

    public static Strike BeraDhom(Voicing v = default, float slide = 1f) => new()
    {
        Hz = 82f * v.T, Modes = ModeSets.Barrel, Amps = [1f, 0.35f, 0.2f, 0.1f], Decay = 0.42f * v.D, DecayTilt = 1.3f,
        GlideFrom = 1.12f, GlideTau = 0.035f, BendTo = slide, BendAt = 0.05f, BendTime = 0.3f,
        Noise = 0.3f, NoiseHz = 500f * v.B, NoiseDecay = 0.012f, Drive = 1.5f, Length = Signal.Ring(0.42f * v.D),
    };

    public static Strike BeraGum(Voicing v = default) => BeraDhom(v) with { Hz = 92f * v.T, Decay = 0.1f * v.D, Length = 0.5f };

    public static Strike BeraTa(Voicing v = default) => new()
    {
        Hz = 500f * v.T, Modes = ModeSets.Barrel, Amps = [1f, 0.5f, 0.3f, 0.2f], Decay = 0.09f * v.D, DecayTilt = 0.8f,
        Noise = 0.8f, NoiseHz = 2400f * v.B, NoiseDecay = 0.01f, Length = 0.45f,
    };

    public static Strike BeraTi(Voicing v = default) => BeraTa(v) with { Hz = 700f * v.T, Decay = 0.04f * v.D, Noise = 0.5f, NoiseHz = 4000f * v.B, Length = 0.3f };

    public static Strike BeraThei(Voicing v = default) => BeraTa(v) with
    {
        Hz = 380f * v.T, Modes = ModeSets.Loaded, Amps = [1f, 0.5f, 0.3f, 0.15f], Decay = 0.3f * v.D, Noise = 0.35f, Length = 1.2f,
    };

    public static IVoice BeraDhi(Voicing v = default) => new Layered((BeraDhom(v), 0.9f, 0f), (BeraThei(v), 0.7f, 0.003f));

    // Hourglass drum: squeezing the lacing bends the pitch while it sounds.

    public static Strike Udukkai(float bend, Voicing v = default) => new()
    {
        Hz = 210f * v.T, Modes = ModeSets.Membrane, Amps = [1f, 0.4f, 0.25f, 0.1f], Decay = 0.3f * v.D, DecayTilt = 1.3f,
        GlideFrom = 1.04f, BendTo = bend, BendAt = 0.02f, BendTime = 0.2f,
        Noise = 0.35f, NoiseHz = 1800f * v.B, NoiseDecay = 0.006f, Length = 1.2f,
    };
}
