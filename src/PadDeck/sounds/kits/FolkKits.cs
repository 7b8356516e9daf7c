/*
 * Builds three eight-clip lineups as functions of a title and a voicing, the shape KitEntry.Lineup
 * expects, so the kit table can use one lineup for several kits. The voicing goes into every
 * stroke, layered ones included, so a variant shifts as a whole; a stroke added without it would
 * stay put. List order is pad order.
 */
using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Kits;

/// <summary>Frame drum, barrel drum and dhol kits.</summary>
internal static class FolkKits
{
    /// <summary>
    /// The last pad has no voice of its own: it stacks the muted dum and the tek, both under the
    /// same voicing. Synth resolves here through the enclosing PadDeck.Sounds namespace.
    /// </summary>
    public static RecipeGroup FrameDrum(string title, Voicing v) => new(title,
    [
        new("Frame Dum", FolkDrums.FrameDum(v)),
        new("Frame Dum Muted", FolkDrums.FrameDumMuted(v)),
        new("Frame Slap", FolkDrums.FrameSlap(v)),
        new("Frame Tek", FolkDrums.FrameTek(v)),
        new("Frame Tek High", FolkDrums.FrameTek(v, 1.3f), -1f),
        new("Frame Roll", FolkDrums.FrameRoll(v)),
        new("Frame Jingle", Percussion.Tambourine(0.22f, v), -3f),
        new("Frame Dum Tek", new Synth.Layered((FolkDrums.FrameDumMuted(v), 0.7f, 0f), (FolkDrums.FrameTek(v), 1f, 0.002f))),
    ]);

    /// <summary>
    /// A slide above 1 gives the upward bend and one below 1 the downward. The Bera library repeats
    /// these strokes and slides without a voicing, so a change here does not reach it.
    /// </summary>
    public static RecipeGroup Bera(string title, Voicing v) => new(title,
    [
        new("Bera Dhom", FolkDrums.BeraDhom(v)),
        new("Bera Dhom Slide Up", FolkDrums.BeraDhom(v, slide: 1.3f)),
        new("Bera Dhom Slide Down", FolkDrums.BeraDhom(v, slide: 0.78f)),
        new("Bera Gum", FolkDrums.BeraGum(v)),
        new("Bera Ta", FolkDrums.BeraTa(v)),
        new("Bera Ti", FolkDrums.BeraTi(v), -2f),
        new("Bera Thei", FolkDrums.BeraThei(v)),
        new("Bera Dhi", FolkDrums.BeraDhi(v)),
    ]);

    public static RecipeGroup Dhol(string title, Voicing v) => new(title,
    [
        new("Dhol Dagga", FolkDrums.DholDagga(v)),
        new("Dhol Dagga Slide", FolkDrums.DholDagga(v, slide: 0.75f)),
        new("Dhol Dagga Mute", FolkDrums.DholDaggaMute(v)),
        new("Dhol Tilli", FolkDrums.DholTilli(v)),
        new("Dhol Tilli Roll", FolkDrums.DholTilliRoll(v)),
        new("Dhol Both", FolkDrums.DholBoth(v)),
        new("Chimta", FolkDrums.Chimta(v), -3f),
        new("Bhangra Clap", Drums.Clap(1_300f, 3, 0.12f, v), -1f),
    ]);
}
