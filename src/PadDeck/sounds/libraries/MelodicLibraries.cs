/*
 * Supplies twelve pitched recipes and ten effects to LibraryRecipes.All. The pitched names are
 * formed from the note number that also sets the sound, so the two cannot drift apart; the effect
 * names are plain text.
 */
using PadDeck.Sounds.Synth;
using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Libraries;

/// <summary>The tuned library (named by note) and the sound-effects library.</summary>
internal static class MelodicLibraries
{
    /// <summary>
    /// The type is written Voices.Melodic because plain Melodic would mean this method inside the
    /// class.
    /// </summary>
    public static Recipe[] Melodic()
    {
        var list = new List<Recipe>();
        // The notes spell C, E, G and the C above.
        foreach (int note in new[] { 72, 76, 79, 84 }) list.Add(new($"Bell {Voices.Melodic.NoteName(note)}", Voices.Melodic.Bell(note)));
        foreach (int note in new[] { 60, 64, 67 }) list.Add(new($"Pluck {Voices.Melodic.NoteName(note)}", Voices.Melodic.Pluck(note)));
        // The notes are A, C, E and G, so the A lies below the lowest C.
        foreach (int note in new[] { 33, 36, 40, 43 }) list.Add(new($"Bass {Voices.Melodic.NoteName(note)}", Voices.Melodic.Bass(note)));
        list.Add(new($"Chime {Voices.Melodic.NoteName(81)}", Voices.Melodic.Chime(81), -2f));
        return [.. list];
    }

    /// <summary>
    /// Names are unique only within a library: the DJ list also has "Impact" and "Sweep Up", the
    /// latter with a different range. The two sweeps here are one pair of limits given in opposite
    /// order.
    /// </summary>
    public static Recipe[] SoundEffects() =>
    [
        new("Zap", Effects.Zap()),
        new("Zap Long", Effects.Zap(5_000f, 60f, 0.4f)),
        new("Laser", Effects.Laser()),
        new("Sweep Up", Effects.Sweep(200f, 12_000f)),
        new("Sweep Down", Effects.Sweep(12_000f, 200f)),
        new("Noise Burst", Effects.NoiseBurst()),
        new("Reverse Cymbal", Effects.ReverseCymbal()),
        new("Impact", Effects.Impact()),
        new("Riser", Effects.Riser(1.4f)),
        new("Blip", new Tonal { Hz = [Signal.NoteHz(91)], Wave = Wave.Square, CutoffFrom = 6_000, Decay = 0.04f, Length = 0.25f }),
    ];
}
