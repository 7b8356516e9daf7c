/*
 * Lays out dholak and tabla strokes as eight-pad lineups, two for each drum. The kit table picks a
 * lineup and passes its title and voicing, and the voicing reaches every stroke. The second lineup
 * of a drum shares most strokes with the first but moves some to other pads, so a stroke's
 * position must be read from its own list.
 */
using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Kits;

/// <summary>Dholak and tabla kits: bass strokes on the low pads, treble strokes above them.</summary>
internal static class HandDrumKits
{
    /// <summary>
    /// Serves both "dolki" and "dolki - 2", so an edit changes both. The deep lineup gives up the
    /// thap for a second slide, which moves ka, na, ta and tit one pad up: ka is third here and
    /// fourth there.
    /// </summary>
    public static RecipeGroup Dholak(string title, Voicing v) => new(title,
    [
        new("Dholak Ge", IndianDrums.DholakGe(v)),
        new("Dholak Ge Slide", IndianDrums.DholakGe(v, slide: 1.3f)),
        new("Dholak Ka", IndianDrums.DholakKa(v), -1f),
        new("Dholak Na", IndianDrums.DholakNa(v)),
        new("Dholak Ta", IndianDrums.DholakTa(v)),
        new("Dholak Tit", IndianDrums.DholakTit(v), -2f),
        new("Dholak Thap", IndianDrums.DholakThap(v)),
        new("Dholak Dha", IndianDrums.DholakDha(v)),
    ]);

    /// <summary>A dholak set built round the bass head: two slides and a muted bass.</summary>
    public static RecipeGroup DholakDeep(string title, Voicing v) => new(title,
    [
        new("Dholak Ge", IndianDrums.DholakGe(v)),
        new("Dholak Ge Slide Up", IndianDrums.DholakGe(v, slide: 1.35f)),
        new("Dholak Ge Slide Down", IndianDrums.DholakGe(v, slide: 0.8f)),
        new("Dholak Ka", IndianDrums.DholakKa(v), -1f),
        new("Dholak Na", IndianDrums.DholakNa(v)),
        new("Dholak Ta", IndianDrums.DholakTa(v)),
        new("Dholak Tit", IndianDrums.DholakTit(v), -2f),
        new("Dholak Dha", IndianDrums.DholakDha(v)),
    ]);

    /// <summary>
    /// Shared by "Thabla" and "Thabla - 2". The open lineup has no tun; te and dha move down a pad
    /// and the dhin takes the eighth, and its ge glides to 1.45 where this one uses 1.35.
    /// </summary>
    public static RecipeGroup Tabla(string title, Voicing v) => new(title,
    [
        new("Tabla Ge", IndianDrums.TablaGe(v)),
        new("Tabla Ge Glide", IndianDrums.TablaGe(v, glide: 1.35f)),
        new("Tabla Ke", IndianDrums.TablaKe(v), -1f),
        new("Tabla Na", IndianDrums.TablaNa(v)),
        new("Tabla Tin", IndianDrums.TablaTin(v)),
        new("Tabla Tun", IndianDrums.TablaTun(v)),
        new("Tabla Te", IndianDrums.TablaTe(v), -2f),
        new("Tabla Dha", IndianDrums.TablaDha(v)),
    ]);

    /// <summary>A tabla set of open, ringing strokes.</summary>
    public static RecipeGroup TablaOpen(string title, Voicing v) => new(title,
    [
        new("Tabla Ge", IndianDrums.TablaGe(v)),
        new("Tabla Ge Glide", IndianDrums.TablaGe(v, glide: 1.45f)),
        new("Tabla Ke", IndianDrums.TablaKe(v), -1f),
        new("Tabla Na", IndianDrums.TablaNa(v)),
        new("Tabla Tin", IndianDrums.TablaTin(v)),
        new("Tabla Te", IndianDrums.TablaTe(v), -2f),
        new("Tabla Dha", IndianDrums.TablaDha(v)),
        // Open playing: the bass head's pitch pressed up under the dhin.
        new("Tabla Dhin", IndianDrums.TablaDhin(v, glide: 1.3f)),
    ]);
}
