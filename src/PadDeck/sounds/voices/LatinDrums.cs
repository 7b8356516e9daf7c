using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds.Voices;

/// <summary>Congas, bongos and timbales: open tones, slaps, mutes, bass and tip strokes.</summary>
internal static class LatinDrums
{
    public static Strike CongaOpen(float hz, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = ModeSets.Membrane, Amps = [1f, 0.35f, 0.2f, 0.12f, 0.06f], Decay = 0.28f * v.D, DecayTilt = 1.5f,
        GlideFrom = 1.06f, GlideTau = 0.03f, Noise = 0.25f, NoiseHz = 1800f * v.B, NoiseDecay = 0.005f,
        Length = Signal.Ring(0.28f * v.D),
    };

    /// <summary>The slap: cupped fingers, a bright crack with little tone.</summary>
    public static Strike CongaSlap(float hz, Voicing v = default) => CongaOpen(hz * 1.15f, v) with
    {
        Decay = 0.05f * v.D, Tone = 0.35f, Noise = 1.6f, NoiseHz = 3000f * v.B, NoiseQ = 0.9f, NoiseDecay = 0.018f,
        NoiseLowPassHz = 8000f, Length = 0.4f,
    };

    public static Strike CongaMute(float hz, Voicing v = default) => CongaOpen(hz, v) with
    {
        Decay = 0.04f * v.D, Noise = 0.35f, NoiseDecay = 0.008f, Length = 0.3f,
    };

    /// <summary>The heel of the palm in the centre: a low thump.</summary>
    public static Strike CongaBass(float hz, Voicing v = default) => CongaOpen(hz * 0.5f, v) with
    {
        Amps = [1f, 0.15f, 0.05f], Decay = 0.15f * v.D, Noise = 0.3f, NoiseHz = 500f, NoiseDecay = 0.015f, Length = 0.6f,
    };

    /// <summary>Fingertips (the "toe" of heel-toe): soft and short.</summary>
    public static Strike CongaTip(float hz, Voicing v = default) => CongaMute(hz * 1.25f, v) with
    {
        Tone = 0.45f, Decay = 0.022f * v.D, Noise = 0.55f, NoiseHz = 2000f * v.B, NoiseQ = 1.2f, NoiseDecay = 0.005f,
    };

    /// <summary>The fingertips on the small drum: higher and drier than a mute.</summary>
    public static Strike BongoTip(float hz, Voicing v = default) => BongoMute(hz * 1.2f, v) with
    {
        Tone = 0.45f, Decay = 0.015f * v.D, Noise = 0.6f, NoiseHz = 4200f * v.B, NoiseQ = 1.2f, NoiseDecay = 0.003f,
    };

    public static Strike BongoOpen(float hz, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = ModeSets.Membrane, Amps = [1f, 0.45f, 0.3f, 0.2f], Decay = 0.12f * v.D, DecayTilt = 1.2f,
        GlideFrom = 1.08f, GlideTau = 0.02f, Noise = 0.35f, NoiseHz = 3000f * v.B, NoiseDecay = 0.004f, Length = Signal.Ring(0.12f * v.D),
    };

    public static Strike BongoSlap(float hz, Voicing v = default) => BongoOpen(hz * 1.1f, v) with
    {
        Decay = 0.04f * v.D, Tone = 0.35f, Noise = 1.5f, NoiseHz = 3500f * v.B, NoiseQ = 0.9f, NoiseDecay = 0.012f,
        NoiseLowPassHz = 9000f, Length = 0.3f,
    };

    public static Strike BongoMute(float hz, Voicing v = default) => BongoOpen(hz, v) with
    {
        Decay = 0.025f * v.D, Noise = 0.3f, Length = 0.2f,
    };

    /// <summary>A palm on the big drum: the low end of the bongo pair.</summary>
    public static Strike BongoBass(float hz, Voicing v = default) => BongoOpen(hz * 0.6f, v) with
    {
        Amps = [1f, 0.2f, 0.05f], Decay = 0.08f * v.D, Noise = 0.3f, NoiseHz = 700f, NoiseDecay = 0.01f, Length = 0.4f,
    };

    /// <summary>A timbale: a thin metal shell, bright and ringing.</summary>
    public static IVoice Timbale(float hz = 400f, Voicing v = default) => new Layered(
        (new Strike
        {
            Hz = hz * v.T, Modes = ModeSets.Membrane, Amps = [1f, 0.6f, 0.5f, 0.4f, 0.3f], Decay = 0.25f * v.D, DecayTilt = 0.6f,
            Noise = 0.5f, NoiseHz = 3500f, NoiseDecay = 0.008f, Length = 1f,
        }, 1f, 0f),
        (Metals.Cowbell(hz * 2.6f, 0.12f, v), 0.25f, 0f));

    /// <summary>A stick on the timbale's shell (cáscara).</summary>
    public static Strike Cascara(Voicing v = default) => Drums.Rim(1_100f, 0.02f, 0.7f, v);
}
