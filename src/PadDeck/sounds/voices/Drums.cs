using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds.Voices;

/// <summary>Drum-kit pieces: kicks, snares, toms, claps and rims, acoustic to electronic.</summary>
internal static class Drums
{
    /// <summary>
    /// A kick: the head's fundamental dropping from <paramref name="punch"/>× to its pitch, the
    /// shell's body modes above it (short, sharing the drop: what a small speaker carries) and
    /// the beater's slap on the head, band-limited, with some drive.
    /// </summary>
    public static Strike Kick(float hz = 52f, float punch = 3f, float decay = 0.3f, float click = 0.4f, float drive = 1.8f, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = ModeSets.KickBody, Amps = [1f, 1.4f, 1.1f, 0.65f], Decay = decay * v.D, DecayTilt = 1.6f,
        GlideFrom = punch, GlideTau = 0.025f,
        Noise = 1.2f + click, NoiseHz = 2000f * v.B, NoiseQ = 0.6f, NoiseDecay = 0.008f, NoiseLowPassHz = 7000f * v.B, Drive = drive,
        Length = Signal.Ring(decay * v.D),
    };

    /// <summary>The long electronic boom: a low sine with a slow decay, keeping its sub, and a short knock.</summary>
    public static Strike Boom(float hz = 45f, float decay = 0.6f, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = [1f, 3.1f], Amps = [1f, 0.25f], Decay = decay * v.D, DecayTilt = 2.5f, GlideFrom = 2.2f, GlideTau = 0.025f,
        Noise = 0.3f, NoiseHz = 1500f * v.B, NoiseQ = 0.8f, NoiseDecay = 0.004f, NoiseLowPassHz = 5000f, Drive = 1.3f,
        Length = Signal.Ring(decay * v.D), Cap = 5f,
    };

    /// <summary>A snare: a two-mode shell tone under a band of wire noise.</summary>
    public static Strike Snare(float hz = 190f, float wires = 0.9f, float wireDecay = 0.13f, float toneDecay = 0.08f, float wireHz = 1800f, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = [1f, 1.68f, 2.4f], Amps = [0.45f, 0.3f, 0.15f], Decay = toneDecay * v.D,
        GlideFrom = 1.2f, GlideTau = 0.015f, Noise = wires * 2.6f, NoiseHz = wireHz * v.B, NoiseHighPass = true,
        NoiseLowPassHz = Math.Min(wireHz * 2.6f, 6000f) * v.B,
        NoiseDecay = wireDecay * v.D, Drive = 1.4f, Length = Signal.Ring(wireDecay * v.D),
    };

    /// <summary>A tom: membrane modes with the pitch drop of a struck head.</summary>
    public static Strike Tom(float hz = 140f, float decay = 0.35f, float glide = 1.35f, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = ModeSets.Membrane, Amps = [1f, 0.35f, 0.22f, 0.14f, 0.08f, 0.05f], Decay = decay * v.D,
        DecayTilt = 1.4f, GlideFrom = glide, GlideTau = 0.06f, Noise = 0.6f, NoiseHz = 2800f * v.B, NoiseQ = 0.9f, NoiseDecay = 0.007f,
        NoiseLowPassHz = 9000f,
        Drive = 1.3f, Length = Signal.Ring(decay * v.D),
    };

    /// <summary>The disco syn-drum: a tom whose pitch falls a long way.</summary>
    public static Strike SynTom(float hz = 160f, float decay = 0.3f, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = ModeSets.Single, Decay = decay * v.D, GlideFrom = 2.2f, GlideTau = 0.12f,
        Noise = 0.15f, NoiseHz = 5000f * v.B, NoiseHighPass = true, NoiseDecay = 0.05f, Drive = 1.5f,
        Length = Signal.Ring(decay * v.D),
    };

    /// <summary>A hand clap: three or four hands a few milliseconds apart, then the room.</summary>
    public static NoiseHit Clap(float hz = 1150f, int hands = 4, float tail = 0.14f, Voicing v = default) => new()
    {
        Hz = hz * v.B, Q = 1.3f, Bursts = hands, Spacing = 0.011f, Jitter = 0.25f, BurstDecay = 0.0035f,
        TailLevel = 0.7f, TailDecay = tail * v.D, Length = Signal.Ring(tail * v.D),
    };

    /// <summary>A cross-stick or rimshot: a woody high click with a short ring.</summary>
    public static Strike Rim(float hz = 520f, float decay = 0.035f, float crack = 0.5f, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = [1f, 2.42f, 3.93f], Amps = [1f, 0.6f, 0.3f], Decay = decay * v.D, DecayTilt = 0.5f,
        Noise = crack, NoiseHz = 3000f * v.B, NoiseQ = 1f, NoiseDecay = 0.004f, Length = 0.3f,
    };

    /// <summary>A rimshot: the snare's head and its rim at once.</summary>
    public static IVoice Rimshot(float hz = 200f, Voicing v = default) =>
        new Layered((Snare(hz, wires: 0.6f, wireDecay: 0.1f, v: v), 1f, 0f), (Rim(hz * 4.2f, 0.05f, 0.7f, v), 0.8f, 0f));

    /// <summary>A brush swish on a snare: soft wires with a slow attack.</summary>
    public static NoiseHit Brush(Voicing v = default) => new()
    {
        Hz = 2200f * v.B, Q = 0.8f, BurstAttack = 0.02f, BurstDecay = 0.06f * v.D, Length = 0.5f,
    };
}
