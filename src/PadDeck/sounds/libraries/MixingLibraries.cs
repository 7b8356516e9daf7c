/*
 * Supplies four lists of one-shots for dance and DJ use to LibraryRecipes.All. Most entries call a
 * voice factory with their own numbers; the rest adjust a factory's result using a with
 * expression, stack two voices in Layered, or fill in a Tonal directly. No voicing is passed, so
 * the character of a sound lies wholly in the arguments written here.
 */
using PadDeck.Sounds.Synth;
using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Libraries;

/// <summary>Dance and DJ libraries: techno drums, DJ effects, techno and hip-hop one-shots.</summary>
internal static class MixingLibraries
{
    /// <summary>
    /// The rumble stacks a shorter kick at 48 with a boom whose Drive is raised to 3 on a copy,
    /// leaving other uses of Drums.Boom as they were.
    /// </summary>
    public static Recipe[] Techno() =>
    [
        new("Techno Kick", Drums.Kick(50f, 3.2f, 0.25f, 0.45f, 2.4f)),
        new("Techno Kick Rumble", new Layered((Drums.Kick(48f, 3f, 0.25f, 0.4f, 2.4f), 1f, 0f), (Drums.Boom(46f, 0.35f) with { Drive = 3f }, 0.4f, 0.12f))),
        new("Techno Snare", Drums.Snare(240f, 1f, 0.09f, 0.05f, 2600f)),
        new("Techno Clap", Drums.Clap(1_250f, 4, 0.2f)),
        new("Techno Hat Closed", Metals.HatClosed(0.03f, 1.4f), -4f),
        new("Techno Hat Open", Metals.HatOpen(0.2f, 1.4f), -4f),
        new("Techno Ride", Metals.Ride(0.6f), -4f),
        new("Techno Rim", Drums.Rim(800f, 0.025f), -2f),
        new("Techno Perc", Drums.Tom(330f, 0.12f, 1.6f), -2f),
    ];

    /// <summary>
    /// Chords are a root note and steps above it: 57 with 3, 7, 12 is A, C, E, A, and the 3 makes
    /// it minor; 60 with 4, 7, 12 is C, E, G, C. Named arguments on the scratches skip optional
    /// parameters that keep their defaults.
    /// </summary>
    public static Recipe[] Dj() =>
    [
        new("Riser", Effects.Riser()),
        new("Riser Short", Effects.Riser(0.9f)),
        new("Downlifter", Effects.Downlifter()),
        new("Scratch Baby", Effects.Scratch(6f, 1.6f)),
        new("Scratch Chirp", Effects.Scratch(9f, 2f, chirp: true)),
        new("Scratch Fast", Effects.Scratch(14f, 1.4f, seconds: 0.6f)),
        new("Air Horn", Effects.AirHorn(), -3f),
        new("Stab Minor", Effects.Stab(Melodic.Chord(57, 3, 7, 12))),
        new("Stab Major", Effects.Stab(Melodic.Chord(60, 4, 7, 12))),
        new("Impact", Effects.Impact()),
        new("Tape Stop", Effects.TapeStop(), -2f),
        new("Sweep Up", Effects.Sweep(300f, 10_000f), -2f),
    ];

    /// <summary>
    /// The dub stab ends on 10 instead of 12, turning the D minor chord into a minor seventh. The
    /// acid stab is a Tonal set up by hand: a saw on note 45 with its cutoff going from 3000 down
    /// to 250.
    /// </summary>
    public static Recipe[] TechnoMixing() =>
    [
        new("Techno Stab Dub", Effects.Stab(Melodic.Chord(50, 3, 7, 10), 0.4f, 0.6f)),
        new("Techno Stab Acid", new Tonal { Hz = [Signal.NoteHz(45)], Wave = Wave.Saw, CutoffFrom = 3_000f, CutoffTo = 250f, CutoffTau = 0.1f, Q = 6f, Decay = 0.25f, Length = 0.9f }),
        new("Techno Bass Hit", Melodic.Bass(33)),
        new("Techno Noise Hit", Effects.NoiseBurst(2_000f, 0.15f), -2f),
        new("Techno Sweep Down", Effects.Sweep(9_000f, 400f), -2f),
        new("Techno Zap", Effects.Zap(2_000f, 80f, 0.25f), -2f),
        new("Techno Shaker", Percussion.Shaker(0.01f, 0.04f), -4f),
        new("Techno Cowbell", Metals.Cowbell(560f, 0.08f) with { Drive = 2f }, -3f),
    ];

    /// <summary>
    /// Mixes two pitch units: the kick's 60 is a frequency, while the 36 given to Sub is a note
    /// number, C.
    /// </summary>
    public static Recipe[] HipHopMixing() =>
    [
        new("Boom Bap Kick", Drums.Kick(60f, 2f, 0.2f, 0.6f, 2f)),
        new("Boom Bap Snare", Drums.Snare(180f, 0.8f, 0.16f, 0.1f, 1400f)),
        new("808 Kick", Drums.Boom(43f, 0.7f)),
        new("808 Bass C", Melodic.Sub(36)),
        new("Hip Hop Clap", Drums.Clap(1_050f, 3, 0.16f)),
        new("Hip Hop Rim", Drums.Rim(480f), -1f),
        new("Hip Hop Hat", Metals.HatClosed(0.035f, 0.9f), -4f),
        new("Vinyl Scratch", Effects.Scratch(5f, 1.8f, seconds: 0.45f)),
        new("Hip Hop Snap", Percussion.Snap(), -2f),
        new("Hip Hop Horn", Effects.Stab(Melodic.Chord(58, 4, 7), 0.35f, 0.8f) with { Hold = 0.12f }),
    ];
}
