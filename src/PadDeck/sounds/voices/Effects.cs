using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds.Voices;

/// <summary>DJ and sound-effect voices: risers, drops, zaps, horns, scratches, sweeps.</summary>
internal static class Effects
{
    /// <summary>Noise swept upwards with a rising tone under it.</summary>
    public static IVoice Riser(float seconds = 1.8f) => new Layered(
        (new NoiseHit { Hz = 400f, HzTo = 9_000f, Q = 2f, BurstAttack = seconds * 0.9f, BurstDecay = 0.05f, Length = seconds + 0.2f }, 1f, 0f),
        (new Tonal { Hz = [220f], Wave = Wave.Saw, Unison = 3, DetuneCents = 20, PitchTo = 4f, CutoffFrom = 800, CutoffTo = 6_000,
            CutoffTau = seconds, Attack = seconds * 0.9f, Decay = 0.05f, Length = seconds + 0.2f }, 0.4f, 0f));

    /// <summary>The opposite of a riser: a falling sweep fading out.</summary>
    public static IVoice Downlifter(float seconds = 1.5f) => new Layered(
        (new NoiseHit { Hz = 8_000f, HzTo = 300f, Q = 1.5f, BurstAttack = 0.01f, BurstDecay = seconds * 0.35f, Length = seconds }, 1f, 0f),
        (new Tonal { Hz = [880f], Wave = Wave.Sine, PitchTo = 0.125f, Attack = 0.01f, Decay = seconds * 0.35f, Length = seconds }, 0.4f, 0f));

    /// <summary>A noise sweep up or down (white-noise "whoosh").</summary>
    public static NoiseHit Sweep(float fromHz, float toHz, float seconds = 0.9f) => new()
    {
        Hz = fromHz, HzTo = toHz, Q = 1.2f, BurstAttack = seconds * 0.5f, BurstDecay = seconds * 0.15f, Length = seconds,
    };

    public static NoiseHit NoiseBurst(float hz = 3_000f, float decay = 0.12f) => new()
    {
        Hz = hz, Q = 0.4f, BurstAttack = 0.001f, BurstDecay = decay, Length = decay * 6f,
    };

    /// <summary>A short, fast downward sine sweep.</summary>
    public static Tonal Zap(float fromHz = 3_000f, float toHz = 120f, float seconds = 0.2f) => new()
    {
        Hz = [toHz], Wave = Wave.Sine, PitchFrom = fromHz / toHz, PitchTau = seconds * 0.25f, Attack = 0.001f,
        Decay = seconds * 0.5f, Length = seconds * 3f,
    };

    public static Tonal Laser(float hz = 1_600f) => new()
    {
        Hz = [hz], Wave = Wave.Square, PitchTo = 0.15f, VibratoHz = 30f, VibratoCents = 150f, CutoffFrom = 6_000f, CutoffTo = 2_000f,
        CutoffTau = 0.2f, Q = 2f, Attack = 0.002f, Hold = 0.15f, Decay = 0.1f, Length = 0.5f,
    };

    /// <summary>A stadium horn blast: brassy saws with a falling scoop, "ba-ba-baaa".</summary>
    public static Tonal AirHorn(float hz = 466f) => new()
    {
        Hz = [hz, hz * 1.5f], Wave = Wave.Saw, Unison = 3, DetuneCents = 14, PitchFrom = 0.94f, PitchTau = 0.03f,
        CutoffFrom = 5_000f, CutoffTo = 3_000f, CutoffTau = 0.3f, Q = 1.4f, Attack = 0.006f, Hold = 0.85f, Decay = 0.08f,
        Gate = [0.12f, 0.05f, 0.12f, 0.05f, 0.75f], Length = 1.1f,
    };

    /// <summary>A chord stab: detuned saws and a snapping filter.</summary>
    public static Tonal Stab(float[] chordHz, float decay = 0.25f, float bright = 1f) => new()
    {
        Hz = chordHz, Wave = Wave.Saw, Unison = 2, DetuneCents = 10, CutoffFrom = 7_000f * bright, CutoffTo = 700f,
        CutoffTau = 0.08f, Q = 1.6f, Attack = 0.002f, Decay = decay, Length = Signal.Ring(decay),
    };

    /// <summary>A deep hit that drops away: boom plus a falling noise tail.</summary>
    public static IVoice Impact() => new Layered(
        (Drums.Boom(42f, 0.5f), 1f, 0f),
        (new NoiseHit { Hz = 3_000f, HzTo = 200f, Q = 0.7f, BurstDecay = 0.35f, Length = 1.6f }, 0.5f, 0f),
        (Metals.Crash(0.5f), 0.3f, 0f));

    /// <summary>A tape stop: a tone that slows to nothing.</summary>
    public static Tonal TapeStop(float hz = 220f) => new()
    {
        Hz = [hz, hz * 1.26f, hz * 1.5f], Wave = Wave.Saw, PitchTo = 0.05f, CutoffFrom = 4_000f, CutoffTo = 300f, CutoffTau = 0.35f,
        Attack = 0.005f, Hold = 0.5f, Decay = 0.15f, Length = 0.8f,
    };

    public static IVoice ReverseCymbal(float seconds = 1.6f) => new Reversed(Metals.Crash(seconds / 3f) with { Length = seconds });

    public static Scratch Scratch(float strokeHz = 6f, float speed = 1.6f, bool chirp = false, float seconds = 0.5f) => new()
    {
        StrokeHz = strokeHz, Speed = speed, CutBackward = chirp, Length = seconds,
    };
}
