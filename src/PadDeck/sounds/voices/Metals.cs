using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds.Voices;

/// <summary>Hats, cymbals and tuned metal: cowbells, agogos, triangles.</summary>
internal static class Metals
{
    public static Metal HatClosed(float decay = 0.045f, float scale = 1f, Voicing v = default) => new()
    {
        Scale = scale * v.T, BandHz = 10_000f * v.B, HighPassHz = 7_000f * v.B, HitDecay = 0.008f, HitLevel = 0.5f,
        Decay = decay * v.D, Length = Signal.Ring(decay * v.D),
    };

    public static Metal HatOpen(float decay = 0.32f, float scale = 1f, Voicing v = default) => HatClosed(decay, scale, v) with
    {
        HitLevel = 0.3f, HitDecay = 0.02f, BrightFrom = 16_000f, BrightTo = 9_000f,
    };

    /// <summary>The foot-closed "chick": darker and with a slower attack than a stick hit.</summary>
    public static Metal HatPedal(Voicing v = default) => HatClosed(0.03f, 0.9f, v) with
    {
        Attack = 0.002f, BandHz = 8_000f * v.B, HighPassHz = 5_500f * v.B, HitLevel = 0.2f,
    };

    public static Metal Crash(float decay = 0.9f, float scale = 1.6f, Voicing v = default) => new()
    {
        Scale = scale * v.T, Noise = 0.5f, BandHz = 8_000f * v.B, BandQ = 0.4f, HighPassHz = 3_500f * v.B,
        BrightFrom = 16_000f, BrightTo = 5_000f, Attack = 0.001f, HitDecay = 0.05f, HitLevel = 0.45f,
        Decay = decay * v.D, Length = Signal.Ring(decay * v.D, 2f),
    };

    public static Metal Splash(Voicing v = default) => Crash(0.3f, 2.0f, v) with { BandHz = 10_000f * v.B };

    /// <summary>A china: a crash with a driven, trashy partial sum.</summary>
    public static Metal China(Voicing v = default) => Crash(0.7f, 1.3f, v) with { Drive = 3f, BandHz = 5_500f * v.B, Noise = 0.35f };

    /// <summary>A ride: a long, quieter wash and the ping of the stick on the bow.</summary>
    public static IVoice Ride(float decay = 0.9f, float ping = 0.5f, Voicing v = default) => new Layered(
        (Crash(decay, 2.2f, v) with { Noise = 0.2f, BandHz = 9_000f * v.B, HitLevel = 0.2f, BrightTo = 7_000f }, 0.7f, 0f),
        (new Strike { Hz = 2_600f * v.T, Modes = ModeSets.Bell, Decay = 0.35f * v.D, DecayTilt = 0.3f, Length = 1.5f }, ping, 0f));

    /// <summary>The bell of a ride: mostly the ping.</summary>
    public static IVoice RideBell(Voicing v = default) => new Layered(
        (Crash(0.6f, 2.4f, v) with { Noise = 0.1f, HitLevel = 0.1f }, 0.3f, 0f),
        (new Strike { Hz = 1_750f * v.T, Modes = ModeSets.Bell, Decay = 0.6f * v.D, DecayTilt = 0.25f, Length = 2f }, 1f, 0f));

    public static Metal Cowbell(float hz = 540f, float decay = 0.1f, Voicing v = default) => new()
    {
        PartialsHz = [hz * v.T, hz * 1.48f * v.T], Noise = 0f, BandHz = hz * 1.5f, BandQ = 1.2f, HighPassHz = hz * 0.6f,
        BrightFrom = 7_000f, BrightTo = 7_000f, HitDecay = 0.012f, HitLevel = 0.55f, Decay = decay * v.D, Length = Signal.Ring(decay * v.D),
    };

    public static Strike Agogo(float hz = 900f, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = ModeSets.Bell, Rolloff = 0.8f, Decay = 0.25f * v.D, DecayTilt = 0.4f,
        Noise = 0.2f, NoiseHz = 4_000f, NoiseDecay = 0.002f, Length = 1.2f,
    };

    public static Strike Triangle(float hz = 1_750f, float decay = 1.0f, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = ModeSets.Bar, Amps = [1f, 0.6f, 0.4f, 0.25f], Decay = decay * v.D, DecayTilt = 0.2f,
        Noise = 0.1f, NoiseHz = 8_000f, NoiseDecay = 0.002f, Length = Signal.Ring(decay * v.D, 2f),
    };

    /// <summary>A muted triangle: the same bar held by the hand.</summary>
    public static Strike TriangleMute(Voicing v = default) => Triangle(1_750f, 0.08f, v) with { Length = 0.4f };
}
