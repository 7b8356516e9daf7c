namespace PadDeck.Sounds.Synth;

/// <summary>
/// Another stroke of the same sound, as a player's repeated hits differ: the stick or the hand
/// lands a little off the last spot (the head's modes come out in another mix), with a little
/// more or less force (the contact noise louder or softer, brighter or duller) and never the
/// same noise twice. Pitch and decay stay: the body is the same drum, so the ring after the
/// first tens of milliseconds matches the clip's own and the alternate can share its tail.
/// </summary>
internal static class Strokes
{
    /// <summary>
    /// The voice of another stroke, rendering only its first <paramref name="seconds"/>, or null
    /// for a voice whose hits do not vary (melodic and effect voices, a reversed sound).
    /// </summary>
    public static IVoice? Another(IVoice voice, ref Rng rng, float seconds) => voice switch
    {
        Strike s => s with
        {
            Amps = Spread(s, ref rng),
            // Force: into the drive, a harder stroke comes out a little brighter as well as louder.
            Tone = s.Tone * rng.Range(0.85f, 1.12f),
            Noise = s.Noise * rng.Range(0.6f, 1.4f),
            NoiseHz = s.NoiseHz * rng.Range(0.9f, 1.1f),
            NoiseDecay = s.NoiseDecay * rng.Range(0.85f, 1.15f),
            Limit = seconds,
        },
        Metal m => m with
        {
            HitLevel = Math.Min(1f, m.HitLevel * rng.Range(0.85f, 1.15f)),
            HitDecay = m.HitDecay * rng.Range(0.85f, 1.15f),
            BandHz = m.BandHz * rng.Range(0.93f, 1.07f),
            Noise = Math.Min(1f, m.Noise * rng.Range(0.8f, 1.2f)),
            Limit = seconds,
        },
        NoiseHit n => n with
        {
            Hz = n.Hz * rng.Range(0.95f, 1.05f),
            BurstDecay = n.BurstDecay * rng.Range(0.85f, 1.15f),
            TailLevel = n.TailLevel * rng.Range(0.9f, 1.1f),
            Limit = seconds,
        },
        Layered l => AnotherLayered(l, ref rng, seconds),
        Repeated r => Another(r.Voice, ref rng, seconds) is { } v ? r with { Voice = v } : null,
        _ => null,
    };

    private static IVoice? AnotherLayered(Layered layered, ref Rng rng, float seconds)
    {
        var parts = new (IVoice Voice, float Gain, float At)[layered.Parts.Length];
        bool any = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var (voice, gain, at) = layered.Parts[i];
            var other = Another(voice, ref rng, seconds);
            any |= other != null;
            // The layers keep their timing: a moved layer would ring out of phase with the shared tail.
            parts[i] = (other ?? voice, gain, at);
        }
        return any ? new Layered(parts) : null;
    }

    /// <summary>The mode amplitudes, each moved by up to ±25 %: the head struck a little off the last spot, a little softer or harder.</summary>
    private static float[] Spread(Strike s, ref Rng rng)
    {
        var amps = new float[s.Modes.Length];
        for (int m = 0; m < amps.Length; m++)
        {
            float a = s.Amps is { } given ? (m < given.Length ? given[m] : 0f) : 1f / (1f + m * s.Rolloff);
            // The fundamental moves least: it is what the drum is tuned to.
            amps[m] = a * (m == 0 ? rng.Range(0.85f, 1.05f) : rng.Range(0.75f, 1.25f));
        }
        return amps;
    }
}
