/*
 * Holds nine stroke libraries, of eight to ten recipes each, which LibraryRecipes.All collects and
 * titles. Methods take no arguments and build a new array of recipes on each call. Unlike the kit
 * lineups, they receive no voicing from outside: a stroke uses its voice's defaults unless the
 * list itself passes a voicing, either the shared High or Low or one written in place. Many
 * strokes repeat a kit's numbers by hand, so the two must be edited together if they are to stay
 * alike.
 */
using PadDeck.Sounds.Synth;
using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Libraries;

/// <summary>The hand-drum and folk libraries: each a full set of one instrument's strokes.</summary>
internal static class HandDrumLibraries
{
    /// <summary>
    /// Shared by the high dholak na, dhol tilli and tabla na, so retuning it moves all three
    /// libraries.
    /// </summary>
    private static readonly Voicing High = new(Tune: 1.15f, Decay: 0.8f, Bright: 1.2f);
    /// <summary>
    /// The counterpart for bass strokes, used by the low dholak ge and the deep dhol dagga: lower,
    /// longer and duller where High is higher, shorter and brighter.
    /// </summary>
    private static readonly Voicing Low = new(Tune: 0.87f, Decay: 1.25f, Bright: 0.85f);

    /// <summary>
    /// Has the eight strokes of the first dholak kit in the same order, plus a low ge and a high
    /// na. The slide needs an explicit default voicing because the bend is the second positional
    /// argument.
    /// </summary>
    public static Recipe[] Dholak() =>
    [
        new("Dholak Ge", IndianDrums.DholakGe()),
        new("Dholak Ge Low", IndianDrums.DholakGe(Low)),
        new("Dholak Ge Slide", IndianDrums.DholakGe(default, 1.3f)),
        new("Dholak Ka", IndianDrums.DholakKa(), -1f),
        new("Dholak Na", IndianDrums.DholakNa()),
        new("Dholak Na High", IndianDrums.DholakNa(High)),
        new("Dholak Ta", IndianDrums.DholakTa()),
        new("Dholak Tit", IndianDrums.DholakTit(), -2f),
        new("Dholak Thap", IndianDrums.DholakThap()),
        new("Dholak Dha", IndianDrums.DholakDha()),
    ];

    /// <summary>
    /// The open tones use the same 190, 250 and 330 as the conga kit. The heel is a bass stroke at
    /// 300 copied through a with expression, which replaces only Decay and keeps whatever else
    /// CongaBass set.
    /// </summary>
    public static Recipe[] Conga() =>
    [
        new("Conga Open Low", LatinDrums.CongaOpen(190f)),
        new("Conga Open Mid", LatinDrums.CongaOpen(250f)),
        new("Conga Open Hi", LatinDrums.CongaOpen(330f)),
        new("Conga Slap Mid", LatinDrums.CongaSlap(250f)),
        new("Conga Slap Hi", LatinDrums.CongaSlap(330f)),
        new("Conga Mute", LatinDrums.CongaMute(250f), -1f),
        new("Conga Bass", LatinDrums.CongaBass(250f)),
        new("Conga Heel", LatinDrums.CongaBass(300f) with { Decay = 0.06f }, -2f),
        new("Conga Toe", LatinDrums.CongaTip(280f), -3f),
    ];

    /// <summary>
    /// Drum settings are positional here. The kick's 58, 2, 0.3, 0.25, 1.4 are the values
    /// DrumKits.Reggae passes by name as punch, decay, click and drive after the pitch, so swapping
    /// two would still compile and change the sound. The skanks take note numbers: 62 is D and 67
    /// is G, and since the names are typed by hand they must be changed with the numbers.
    /// </summary>
    public static Recipe[] Reggae() =>
    [
        new("Reggae Kick", Drums.Kick(58f, 2f, 0.3f, 0.25f, 1.4f)),
        new("Reggae Kick Soft", Drums.Kick(62f, 1.8f, 0.22f, 0.15f, 1.2f)),
        new("Reggae Cross Stick", Drums.Rim(), -1f),
        new("Reggae Snare", Drums.Snare(290f, 0.6f, 0.1f, 0.12f)),
        new("Reggae Rimshot", Drums.Rimshot(300f)),
        new("Reggae Hat", Metals.HatClosed(0.04f), -4f),
        new("Reggae Hat Open", Metals.HatOpen(0.25f), -4f),
        new("Reggae Timbale", LatinDrums.Timbale(320f)),
        new("Reggae Skank D", Melodic.Skank(62), -2f),
        new("Reggae Skank G", Melodic.Skank(67), -2f),
    ];

    /// <summary>
    /// Leaves out the bhangra clap of the dhol kit and adds a deep dagga and a high tilli through
    /// Low and High. The 0.75 slide matches the kit's.
    /// </summary>
    public static Recipe[] Punjabi() =>
    [
        new("Dhol Dagga", FolkDrums.DholDagga()),
        new("Dhol Dagga Deep", FolkDrums.DholDagga(Low)),
        new("Dhol Dagga Slide", FolkDrums.DholDagga(default, 0.75f)),
        new("Dhol Dagga Mute", FolkDrums.DholDaggaMute()),
        new("Dhol Tilli", FolkDrums.DholTilli()),
        new("Dhol Tilli High", FolkDrums.DholTilli(High)),
        new("Dhol Tilli Roll", FolkDrums.DholTilliRoll()),
        new("Dhol Both", FolkDrums.DholBoth()),
        new("Chimta", FolkDrums.Chimta(), -3f),
    ];

    /// <summary>
    /// Matches the bera kit stroke for stroke, in order and in its 1.3 and 0.78 slides, but with no
    /// voicing from a caller.
    /// </summary>
    public static Recipe[] Bera() =>
    [
        new("Bera Dhom", FolkDrums.BeraDhom()),
        new("Bera Dhom Slide Up", FolkDrums.BeraDhom(default, 1.3f)),
        new("Bera Dhom Slide Down", FolkDrums.BeraDhom(default, 0.78f)),
        new("Bera Gum", FolkDrums.BeraGum()),
        new("Bera Ta", FolkDrums.BeraTa()),
        new("Bera Ti", FolkDrums.BeraTi(), -2f),
        new("Bera Thei", FolkDrums.BeraThei()),
        new("Bera Dhi", FolkDrums.BeraDhi()),
    ];

    /// <summary>
    /// Starts from the disco kit's kick, snare, clap and hats, then offers two syn-toms, at 200 and
    /// 130, where the kit has one at its default pitch. There is no crash in this list.
    /// </summary>
    public static Recipe[] Disco() =>
    [
        new("Disco Kick", Drums.Kick(55f, 2.6f, 0.22f, 0.5f)),
        new("Disco Kick Long", Drums.Kick(50f, 2.4f, 0.4f, 0.4f)),
        new("Disco Snare", Drums.Snare(210f, 1f, 0.15f)),
        new("Disco Clap", Drums.Clap()),
        new("Disco Hat Closed", Metals.HatClosed(), -4f),
        new("Disco Hat Open", Metals.HatOpen(), -4f),
        new("Disco Syn Tom High", Drums.SynTom(200f)),
        new("Disco Syn Tom Low", Drums.SynTom(130f, 0.35f)),
        new("Disco Cowbell", Metals.Cowbell(), -3f),
        new("Disco Tambourine", Percussion.Tambourine(), -3f),
    ];

    /// <summary>
    /// Lists the macho (450) before the hembra (300), the reverse of the bongo kit. The flam is
    /// made from the two open tones, macho first with 0.6 and 0, then hembra with 1 and 0.025; a
    /// flam is two strokes barely apart, so the layers should not be given equal last values.
    /// </summary>
    public static Recipe[] Bongo() =>
    [
        new("Bongo Macho Open", LatinDrums.BongoOpen(450f)),
        new("Bongo Macho Slap", LatinDrums.BongoSlap(450f)),
        new("Bongo Macho Mute", LatinDrums.BongoMute(450f), -1f),
        new("Bongo Hembra Open", LatinDrums.BongoOpen(300f)),
        new("Bongo Hembra Slap", LatinDrums.BongoSlap(300f)),
        new("Bongo Hembra Mute", LatinDrums.BongoMute(300f), -1f),
        new("Bongo Hembra Bass", LatinDrums.BongoBass(300f)),
        new("Bongo Flam", new Layered((LatinDrums.BongoOpen(450f), 0.6f, 0f), (LatinDrums.BongoOpen(300f), 1f, 0.025f))),
    ];

    /// <summary>Festival procession drums: a stick-played barrel, hourglass-drum bends and jingles.</summary>
    public static Recipe[] Kawadi() =>
    [
        new("Kawadi Thavil Low", FolkDrums.BeraDhom(new Voicing(0.9f, 0.8f, 1.1f))),
        new("Kawadi Thavil Stick", FolkDrums.DholTilli(new Voicing(0.85f, 1.1f, 1f))),
        new("Kawadi Thavil Rim", Drums.Rim(700f, 0.03f, 0.8f), -1f),
        new("Kawadi Udukkai", FolkDrums.Udukkai(1f)),
        new("Kawadi Udukkai Up", FolkDrums.Udukkai(1.4f)),
        new("Kawadi Udukkai Down", FolkDrums.Udukkai(0.72f)),
        new("Kawadi Jingle", Percussion.Bells(), -3f),
        new("Kawadi Cymbal", Metals.Cowbell(1_850f, 0.25f) with { HighPassHz = 1_500f }, -3f),
    ];

    /// <summary>
    /// The glide of 1.35 is the first tabla kit's; the dhin here keeps its voice's default glide,
    /// while the open kit asks for 1.3.
    /// </summary>
    public static Recipe[] Tabla() =>
    [
        new("Tabla Na", IndianDrums.TablaNa()),
        new("Tabla Tin", IndianDrums.TablaTin()),
        new("Tabla Tun", IndianDrums.TablaTun()),
        new("Tabla Te", IndianDrums.TablaTe(), -2f),
        new("Tabla Ge", IndianDrums.TablaGe()),
        new("Tabla Ge Glide", IndianDrums.TablaGe(default, 1.35f)),
        new("Tabla Ke", IndianDrums.TablaKe(), -1f),
        new("Tabla Dha", IndianDrums.TablaDha()),
        new("Tabla Dhin", IndianDrums.TablaDhin()),
        new("Tabla Na High", IndianDrums.TablaNa(High)),
    ];
}
