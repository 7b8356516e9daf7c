using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds.Voices;

/// <summary>
/// How a variant kit's player strikes its drums, beyond their tuning: where the hand or stick
/// lands (<see cref="Edge"/>: towards the rim the fundamental fades and the overtones come up;
/// below zero, towards the centre, the reverse), how much of the contact is heard
/// (<see cref="Snap"/>: crisp fingertips against a soft palm), how much the other hand damps the
/// head (<see cref="Damp"/>: the overtones die sooner and the ring is shorter) and how hard it
/// plays (<see cref="Force"/>: a harder stroke bends the head's pitch further at the start and
/// drives it). Struck voices change; metal, noise and melodic voices play as they are.
/// </summary>
internal sealed record Touch(float Edge = 0f, float Snap = 1f, float Damp = 0f, float Force = 1f)
{
    /// <summary>The voice as this player strikes it.</summary>
    public IVoice On(IVoice voice) => voice switch
    {
        Strike s => On(s),
        Layered l => new Layered(l.Parts.Select(p => (On(p.Voice), p.Gain, p.At)).ToArray()),
        Repeated r => r with { Voice = On(r.Voice) },
        _ => voice,
    };

    private Strike On(Strike s)
    {
        var amps = new float[s.Modes.Length];
        for (int m = 0; m < amps.Length; m++)
        {
            float a = s.Amps is { } given ? (m < given.Length ? given[m] : 0f) : 1f / (1f + m * s.Rolloff);
            // The fundamental is strongest struck in the middle; each overtone gains towards the rim.
            amps[m] = a * (m == 0 ? Math.Clamp(1f - 0.45f * Edge, 0.3f, 1.6f) : Math.Max(0.1f, 1f + Edge * (0.5f + 0.25f * m)));
        }
        return s with
        {
            Amps = amps,
            Noise = s.Noise * Snap,
            NoiseDecay = s.NoiseDecay * (Snap > 1f ? 1f / MathF.Sqrt(Snap) : 1f),
            Decay = s.Decay * (1f - 0.45f * Damp),
            DecayTilt = s.DecayTilt + 0.8f * Damp,
            GlideFrom = 1f + (s.GlideFrom - 1f) * Force,
            // The head's drive follows the force only halfway: a heavy hand flattens the peak, it does not square the ring.
            Drive = 1f + (s.Drive - 1f) * (1f + (Force - 1f) / 2f),
        };
    }

    /// <summary>A whole kit as this player strikes it: the same pads and names.</summary>
    public RecipeGroup On(RecipeGroup kit) => new(kit.Title, kit.Clips.Select(c => c with { Voice = On(c.Voice) }).ToArray());
}
