/*
 * Defines the conga and bongo lineups that the kit table turns into two and three kits. Strokes
 * are tied to a drum only by the pitch number passed in, with the voicing applied on top, so
 * strokes of one drum must keep the same number.
 */
using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Kits;

/// <summary>Conga and bongo kits: open tones, slaps and mutes across the drums.</summary>
internal static class LatinKits
{
    /// <summary>
    /// Three drums share the pads: tumba 190, conga 250, quinto 330. The tumba has only an open
    /// tone.
    /// </summary>
    public static RecipeGroup Conga(string title, Voicing v) => new(title,
    [
        new("Conga Bass", LatinDrums.CongaBass(250f, v)),
        new("Tumba Open", LatinDrums.CongaOpen(190f, v)),
        new("Conga Open", LatinDrums.CongaOpen(250f, v)),
        new("Quinto Open", LatinDrums.CongaOpen(330f, v)),
        new("Conga Slap", LatinDrums.CongaSlap(250f, v)),
        new("Quinto Slap", LatinDrums.CongaSlap(330f, v)),
        new("Conga Mute", LatinDrums.CongaMute(250f, v), -1f),
        new("Conga Tip", LatinDrums.CongaTip(250f, v), -3f),
    ]);

    /// <summary>
    /// The hembra is 300 and the macho 450, a ratio of 3 to 2.
    /// </summary>
    public static RecipeGroup Bongo(string title, Voicing v) => new(title,
    [
        new("Bongo Hembra Bass", LatinDrums.BongoBass(300f, v)),
        new("Bongo Hembra Open", LatinDrums.BongoOpen(300f, v)),
        new("Bongo Hembra Slap", LatinDrums.BongoSlap(300f, v)),
        new("Bongo Hembra Mute", LatinDrums.BongoMute(300f, v), -1f),
        new("Bongo Macho Open", LatinDrums.BongoOpen(450f, v)),
        new("Bongo Macho Slap", LatinDrums.BongoSlap(450f, v)),
        new("Bongo Macho Mute", LatinDrums.BongoMute(450f, v), -1f),
        new("Bongo Martillo Tip", LatinDrums.BongoTip(450f, v), -3f),
    ]);
}
