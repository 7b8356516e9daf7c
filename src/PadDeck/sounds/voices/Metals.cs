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

    /// <summary>A china: an upturned edge, a short trashy roar of driven partials in a narrow band, quick to die.</summary>
    public static Metal China(Voicing v = default) => new()
    {
        PartialsHz = ModeSets.ChinaHz, Scale = 1.2f * v.T, Noise = 0.25f, Drive = 4f, BandHz = 4_200f * v.B, BandQ = 1.1f,
        HighPassHz = 1_800f * v.B, BrightFrom = 14_000f, BrightTo = 4_500f, Attack = 0.0008f, HitDecay = 0.025f, HitLevel = 0.6f,
        Decay = 0.45f * v.D,
    };

    /// <summary>A ride: a long, quieter wash and the ping of the stick on the bow.</summary>
    public static IVoice Ride(float decay = 0.9f, float ping = 0.5f, Voicing v = default) => new Layered(
        (RideWash(decay, v), 1f, 0f),
        (new Strike { Hz = 2_600f * v.T, Modes = ModeSets.Bell, Amps = [1f, 0.6f, 0.5f, 0.35f, 0.3f, 0.2f], Decay = 0.16f * v.D,
            DecayTilt = 0.3f, Noise = 0.3f, NoiseHz = 6_000f, NoiseDecay = 0.002f, Length = 0.6f }, ping * 0.35f, 0f));

    /// <summary>The bow of a ride: a dense wash of many partials and noise that darkens as it rings.</summary>
    private static Metal RideWash(float decay, Voicing v) => new()
    {
        PartialsHz = ModeSets.RideHz, Scale = 1.9f * v.T, Noise = 0.55f, BandHz = 7_000f * v.B, BandQ = 0.35f, HighPassHz = 2_800f * v.B,
        BrightFrom = 15_000f, BrightTo = 6_500f, Attack = 0.001f, HitDecay = 0.03f, HitLevel = 0.3f, Decay = decay * v.D,
    };

    /// <summary>A ride with rivets: the wash, and the rivets' rattle riding on it.</summary>
    public static IVoice RideSizzle(float decay = 1.3f, Voicing v = default) => new Layered(
        (Ride(decay, 0.3f, v), 1f, 0f),
        (new NoiseHit
        {
            Hz = 8_500f * v.B, Q = 1.6f, Bursts = 70, Spacing = 0.03f, Jitter = 0.9f, BurstAttack = 0.0005f, BurstDecay = 0.006f,
            TailLevel = 0.25f, TailAttack = 0.01f, TailDecay = decay * 0.8f * v.D, Length = 2f,
        }, 0.35f, 0.004f));

    /// <summary>The bell of a ride: mostly the ping.</summary>
    public static IVoice RideBell(Voicing v = default) => new Layered(
        (Crash(0.6f, 2.4f, v) with { Noise = 0.1f, HitLevel = 0.1f }, 0.3f, 0f),
        (new Strike { Hz = 1_750f * v.T, Modes = ModeSets.Bell, Decay = 0.6f * v.D, DecayTilt = 0.25f, Length = 2f, Cap = Signal.MetalCap }, 1f, 0f));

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
        Noise = 0.1f, NoiseHz = 8_000f, NoiseDecay = 0.002f, Length = Signal.Ring(decay * v.D, 2f), Cap = Signal.MetalCap,
    };

    /// <summary>A muted triangle: the same bar held by the hand.</summary>
    public static Strike TriangleMute(Voicing v = default) => Triangle(1_750f, 0.08f, v) with { Length = 0.4f };
}
