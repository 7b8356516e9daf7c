/*
 * Builds the lists of named sounds for single-instrument libraries by pairing each name with a
 * voice from the builder classes, such as Metals, Percussion and Drums. The class keeps no state
 * and its methods don't call one another, so they can run in any order, and each call runs the
 * builders again and returns a new array. A builder can feed more than one list: Metals.Crash
 * serves Cymbals and Rides, and Metals.Cowbell serves Percussion1 and Percussion3. Changing a
 * builder's defaults therefore alters the entries that omit those arguments, while entries that
 * pass their own values keep them.
 */
using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Libraries;

/// <summary>The single-instrument libraries: cymbals, hats, percussion, kicks, rides, snares, toms.</summary>
internal static class PercussionLibraries
{
    /// <summary>
    /// Crash Dark and Crash Thin sit on either side of Bright 1, at 0.75 and 1.15. Crash Choke sets
    /// Length through a with expression, which changes a copy of the built voice and leaves the
    /// other crashes alone.
    /// </summary>
    public static Recipe[] Cymbals() =>
    [
        new("Crash", Metals.Crash()),
        new("Crash Dark", Metals.Crash(1f, 1.3f, new(Bright: 0.75f))),
        new("Crash Thin", Metals.Crash(0.7f, 2f, new(Bright: 1.15f))),
        new("Ride", Metals.Ride()),
        new("Ride Bell", Metals.RideBell()),
        new("Splash", Metals.Splash()),
        new("China", Metals.China()),
        new("Crash Choke", Metals.Crash(0.12f) with { Length = 0.5f }),
    ];

    /// <summary>
    /// Half Open comes from the open-hat builder with 0.12 as its first argument, not from the
    /// closed one. The two Dark entries share 0.8 for both the second argument and Bright, so
    /// change them together to keep the pair matched.
    /// </summary>
    public static Recipe[] HiHats() =>
    [
        new("Hi-Hat Closed", Metals.HatClosed()),
        new("Hi-Hat Closed Tight", Metals.HatClosed(0.025f, 1.2f)),
        new("Hi-Hat Half Open", Metals.HatOpen(0.12f)),
        new("Hi-Hat Open", Metals.HatOpen()),
        new("Hi-Hat Pedal", Metals.HatPedal()),
        new("Hi-Hat Closed Dark", Metals.HatClosed(0.05f, 0.8f, new(Bright: 0.8f))),
        new("Hi-Hat Open Dark", Metals.HatOpen(0.4f, 0.8f, new(Bright: 0.8f))),
    ];

    /// <summary>Hand percussion set 1: bells and wood.</summary>
    public static Recipe[] Percussion1() =>
    [
        new("Cowbell", Metals.Cowbell()),
        new("Cowbell High", Metals.Cowbell(720f, 0.08f)),
        new("Clave", Percussion.Clave()),
        new("Woodblock High", Percussion.Woodblock(1_100f)),
        new("Woodblock Low", Percussion.Woodblock(750f)),
        new("Agogo High", Metals.Agogo(900f)),
        new("Agogo Low", Metals.Agogo(640f)),
    ];

    /// <summary>Hand percussion set 2: shakers and scrapers.</summary>
    public static Recipe[] Percussion2() =>
    [
        new("Shaker", Percussion.Shaker()),
        new("Shaker Long", Percussion.Shaker(0.05f, 0.08f)),
        new("Cabasa", Percussion.Cabasa()),
        new("Guiro Short", Percussion.Guiro(0.15f)),
        new("Guiro Long", Percussion.Guiro(0.4f)),
        new("Maracas", Percussion.Shaker(0.008f, 0.03f, new(Bright: 1.3f))),
        new("Tambourine", Percussion.Tambourine()),
    ];

    /// <summary>Hand percussion set 3: metal and jingles.</summary>
    public static Recipe[] Percussion3() =>
    [
        new("Triangle", Metals.Triangle()),
        new("Triangle Mute", Metals.TriangleMute()),
        new("Tambourine Shake", Percussion.Tambourine(0.3f)),
        new("Sleigh Bells", Percussion.Bells()),
        new("Finger Snap", Percussion.Snap()),
        new("Castanets", Percussion.Castanets()),
        new("Cowbell Low", Metals.Cowbell(420f, 0.14f)),
    ];

    /// <summary>Hand percussion set 4: drums played by hand.</summary>
    public static Recipe[] Percussion4() =>
    [
        new("Timbale High", LatinDrums.Timbale(440f)),
        new("Timbale Low", LatinDrums.Timbale(320f)),
        new("Cascara", LatinDrums.Cascara()),
        new("Conga Open", LatinDrums.CongaOpen(250f)),
        new("Conga Slap", LatinDrums.CongaSlap(250f)),
        new("Bongo High", LatinDrums.BongoOpen(450f)),
        new("Bongo Low", LatinDrums.BongoOpen(300f)),
        new("Frame Drum", FolkDrums.FrameDum()),
    ];

    /// <summary>
    /// Entries with four arguments take the builder's default for the fifth, so a new default would
    /// change Kick Punchy and Kick Deep but not the kicks that pass their own. Kick 808 uses
    /// Drums.Boom and doesn't follow changes to Drums.Kick.
    /// </summary>
    public static Recipe[] Kicks() =>
    [
        new("Kick Punchy", Drums.Kick(55f, 2.8f, 0.22f, 0.5f)),
        new("Kick Deep", Drums.Kick(45f, 2.6f, 0.4f, 0.3f)),
        new("Kick Deep 2", Drums.Kick(42f, 3f, 0.5f, 0.25f, 1.5f)),
        new("Kick Tight", Drums.Kick(62f, 2.4f, 0.12f, 0.6f, 2f)),
        new("Kick Round", Drums.Kick(58f, 1.8f, 0.3f, 0.15f, 1.2f)),
        new("Kick Distorted", Drums.Kick(50f, 3.2f, 0.25f, 0.45f, 4f)),
        new("Kick 808", Drums.Boom(44f, 0.7f)),
        new("Kick Jazz", Drums.Kick(72f, 1.6f, 0.35f, 0.3f, 1.1f)),
    ];

    /// <summary>
    /// The first two entries repeat the names and calls found in Cymbals, so an edit here must be
    /// made there too if they are to stay equal. Ride Crash is built by the crash builder.
    /// </summary>
    public static Recipe[] Rides() =>
    [
        new("Ride", Metals.Ride()),
        new("Ride Bell", Metals.RideBell()),
        new("Ride Dark", Metals.Ride(1.1f, 0.35f, new(Tune: 0.85f, Bright: 0.75f))),
        new("Ride Bright", Metals.Ride(0.8f, 0.6f, new(Tune: 1.15f, Bright: 1.2f))),
        new("Ride Crash", Metals.Crash(1f, 1.9f)),
        new("Ride Sizzle", Metals.RideSizzle()),
    ];

    /// <summary>
    /// Snare Electro sets Drive on a copy of the finished voice, so the other snares keep the
    /// builder's value.
    /// </summary>
    public static Recipe[] Snares() =>
    [
        new("Snare", Drums.Snare()),
        new("Snare Tight", Drums.Snare(240f, 0.9f, 0.09f, 0.05f, 2400f)),
        new("Snare Fat", Drums.Snare(165f, 1f, 0.2f, 0.12f, 1300f)),
        new("Snare Piccolo", Drums.Snare(320f, 0.8f, 0.1f, 0.08f, 3000f)),
        new("Snare Brush", Drums.Brush()),
        new("Rimshot", Drums.Rimshot()),
        new("Rimshot High", Drums.Rimshot(260f)),
        new("Cross Stick", Drums.Rim()),
        new("Snare Electro", Drums.Snare(230f, 1f, 0.1f, 0.06f, 2500f) with { Drive = 2.5f }),
    ];

    /// <summary>
    /// Down the list the first argument falls from 220 to 80 while the second rises from 0.3 to
    /// 0.5. A tom added between two others should fall between their values in both to keep the
    /// steps even in direction.
    /// </summary>
    public static Recipe[] Toms() =>
    [
        new("Tom High", Drums.Tom(220f, 0.3f)),
        new("Tom Mid High", Drums.Tom(180f, 0.33f)),
        new("Tom Mid", Drums.Tom(150f, 0.36f)),
        new("Tom Low", Drums.Tom(120f, 0.4f)),
        new("Tom Floor", Drums.Tom(95f, 0.45f)),
        new("Tom Floor Low", Drums.Tom(80f, 0.5f)),
    ];
}
