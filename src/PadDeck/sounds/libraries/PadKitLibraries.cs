/*
 * Provides four fixed eight-sound pad lists and a generator for twelve ten-sound drum kits. For
 * the generated kits, a row of Styles holds the numbers, DrumKitSet turns it into recipes, and
 * DrumKitTitle names it; LibraryRecipes.All calls both with the same number. That number is the
 * row's place in the table counted from 1, so moving a row renumbers its kit. Both methods throw
 * an index error for a number outside 1 to 12.
 */
using PadDeck.Sounds.Synth;
using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Libraries;

/// <summary>
/// Sampling-pad kits (mixed percussion and effects for one pad controller) and the twelve
/// electronic drum-kit sets, each a full kit in one style.
/// </summary>
internal static class PadKitLibraries
{
    /// <summary>
    /// The conga at 260 and bongo at 440 sit slightly off the 250 and 450 of the kits, so they are
    /// separate sounds, not copies.
    /// </summary>
    public static Recipe[] PercussionPad() =>
    [
        new("Pad Conga", LatinDrums.CongaOpen(260f)),
        new("Pad Bongo", LatinDrums.BongoOpen(440f)),
        new("Pad Timbale", LatinDrums.Timbale()),
        new("Pad Cowbell", Metals.Cowbell(), -3f),
        new("Pad Shaker", Percussion.Shaker(), -4f),
        new("Pad Tambourine", Percussion.Tambourine(), -3f),
        new("Pad Clave", Percussion.Clave(), -2f),
        new("Pad Agogo", Metals.Agogo(), -2f),
    ];

    /// <summary>
    /// The blip is the square-wave idea of the effects library with its own values: note 84 in
    /// place of 91, a lower starting cutoff and a longer decay.
    /// </summary>
    public static Recipe[] ElectronicPad() =>
    [
        new("Pad Electro Kick", Drums.Kick(48f, 3.5f, 0.3f, 0.4f, 2.2f)),
        new("Pad Electro Snare", Drums.Snare(240f, 1f, 0.1f, 0.06f, 2500f)),
        new("Pad Electro Clap", Drums.Clap(1_000f, 4, 0.2f)),
        new("Pad Syn Tom", Drums.SynTom()),
        new("Pad Zap", Effects.Zap(), -2f),
        new("Pad Laser", Effects.Laser(), -3f),
        new("Pad Sub Drop", Drums.Boom(40f, 0.7f)),
        new("Pad Blip", new Tonal { Hz = [Signal.NoteHz(84)], Wave = Wave.Square, CutoffFrom = 5_000, Decay = 0.05f, Length = 0.3f }, -4f),
    ];

    /// <summary>
    /// The riser, downlifter and reverse cymbal all take 1.2, and the stab is the A minor chord of
    /// the DJ list.
    /// </summary>
    public static Recipe[] EffectsPad() =>
    [
        new("Pad Impact", Effects.Impact()),
        new("Pad Riser", Effects.Riser(1.2f)),
        new("Pad Downlifter", Effects.Downlifter(1.2f)),
        new("Pad Reverse Cymbal", Effects.ReverseCymbal(1.2f), -2f),
        new("Pad Noise Burst", Effects.NoiseBurst(), -2f),
        new("Pad Scratch", Effects.Scratch()),
        new("Pad Air Horn", Effects.AirHorn(), -3f),
        new("Pad Stab", Effects.Stab(Melodic.Chord(57, 3, 7, 12))),
    ];

    /// <summary>
    /// Strokes come from the Indian and folk voices with no shared tuning. The tabla ge passes a
    /// default voicing only to reach its glide argument.
    /// </summary>
    public static Recipe[] WorldPad() =>
    [
        new("Pad Tabla Na", IndianDrums.TablaNa()),
        new("Pad Tabla Ge Glide", IndianDrums.TablaGe(default, 1.35f)),
        new("Pad Dholak Ge", IndianDrums.DholakGe()),
        new("Pad Dholak Ta", IndianDrums.DholakTa()),
        new("Pad Frame Dum", FolkDrums.FrameDum()),
        new("Pad Frame Tek", FolkDrums.FrameTek()),
        new("Pad Udukkai", FolkDrums.Udukkai(1.35f)),
        new("Pad Chimta", FolkDrums.Chimta(), -3f),
    ];

    /// <summary>The character of one electronic-kit set.</summary>
    private sealed record KitStyle(
        string Name, float KickHz, float KickPunch, float KickDecay, float KickDrive,
        float SnareHz, float Wires, float WireDecay, float TomHz, float TomDecay, Voicing Cymbals, bool Brush = false);

    /// <summary>
    /// Values are positional in the order KitStyle declares, from kick to snare to toms, so a new
    /// row must fill all nine floats before the cymbal voicing. Name appears in the title and in
    /// all ten sound names of the kit. Only the Jazz and Brush rows set Brush.
    /// </summary>
    private static readonly KitStyle[] Styles =
    [
        new("Studio", 55f, 2.6f, 0.25f, 1.6f, 200f, 0.9f, 0.13f, 150f, 0.35f, new()),
        new("Rock", 52f, 2.4f, 0.3f, 2.2f, 180f, 1f, 0.18f, 130f, 0.45f, new(Tune: 0.9f, Decay: 1.2f)),
        new("Jazz", 70f, 1.8f, 0.35f, 1.2f, 240f, 0.7f, 0.11f, 190f, 0.5f, new(Tune: 1.1f, Decay: 1.3f, Bright: 0.9f), Brush: true),
        new("Funk", 58f, 2.8f, 0.18f, 1.8f, 260f, 0.85f, 0.09f, 170f, 0.25f, new(Tune: 1.15f, Decay: 0.8f)),
        new("Metal", 60f, 3.5f, 0.15f, 2.6f, 200f, 1f, 0.12f, 120f, 0.3f, new(Tune: 0.85f, Decay: 1.1f, Bright: 1.2f)),
        new("Vintage", 62f, 1.9f, 0.3f, 1.3f, 210f, 0.75f, 0.16f, 160f, 0.4f, new(Tune: 0.95f, Bright: 0.75f)),
        new("Brush", 65f, 1.6f, 0.3f, 1.1f, 230f, 0.6f, 0.12f, 180f, 0.45f, new(Bright: 0.8f), Brush: true),
        new("Room", 54f, 2.3f, 0.35f, 1.5f, 195f, 0.95f, 0.2f, 140f, 0.5f, new(Decay: 1.3f)),
        new("Electro", 46f, 3.8f, 0.4f, 2.4f, 250f, 1f, 0.08f, 120f, 0.3f, new(Tune: 1.3f, Decay: 0.7f, Bright: 1.2f)),
        new("Dance", 50f, 3.2f, 0.28f, 2.4f, 230f, 1f, 0.1f, 140f, 0.3f, new(Tune: 1.2f, Decay: 0.8f)),
        new("Latin", 60f, 2.2f, 0.22f, 1.5f, 320f, 0.6f, 0.1f, 260f, 0.3f, new(Tune: 1.05f)),
        new("Ambient", 48f, 2f, 0.5f, 1.3f, 170f, 0.8f, 0.25f, 110f, 0.6f, new(Tune: 0.9f, Decay: 1.4f, Bright: 0.8f)),
    ];

    /// <summary>Electronic kit set n (1..12): a whole kit in one style.</summary>
    public static Recipe[] DrumKitSet(int n)
    {
        // Kit numbers start at 1 and the array at 0, so n = 1 reads Studio and n = 12 Ambient.
        var s = Styles[n - 1];
        // Brush styles halve the wires and lay a brush sound over the snare: Jazz goes from 0.7 to
        // 0.35, which leaves room for the added noise. The variable is typed IVoice because the
        // two branches give different voice types.
        IVoice snare = s.Brush ? new Layered((Drums.Snare(s.SnareHz, s.Wires * 0.5f, s.WireDecay), 1f, 0f), (Drums.Brush(), 0.7f, 0f))
                               : Drums.Snare(s.SnareHz, s.Wires, s.WireDecay);
        // Toms derive from one pitch and decay. For Studio, 150 and 0.35 give a high tom of 225
        // and 0.28, a mid of 180 and 0.315, and a floor of 120 and 0.35. The rimshot sits 5
        // percent above the snare, 210 against 200, and ignores Brush. The kick's 0.4 is the same
        // in all styles, and the hats, crash and ride share one voicing so the metal stays
        // matched.
        return
        [
            new($"{s.Name} Kick", Drums.Kick(s.KickHz, s.KickPunch, s.KickDecay, 0.4f, s.KickDrive)),
            new($"{s.Name} Snare", snare),
            new($"{s.Name} Rimshot", Drums.Rimshot(s.SnareHz * 1.05f)),
            new($"{s.Name} Hat Closed", Metals.HatClosed(v: s.Cymbals), -4f),
            new($"{s.Name} Hat Open", Metals.HatOpen(v: s.Cymbals), -4f),
            new($"{s.Name} Tom High", Drums.Tom(s.TomHz * 1.5f, s.TomDecay * 0.8f)),
            new($"{s.Name} Tom Mid", Drums.Tom(s.TomHz * 1.2f, s.TomDecay * 0.9f)),
            new($"{s.Name} Tom Floor", Drums.Tom(s.TomHz * 0.8f, s.TomDecay)),
            new($"{s.Name} Crash", Metals.Crash(v: s.Cymbals), -3f),
            new($"{s.Name} Ride", Metals.Ride(v: s.Cymbals), -4f),
        ];
    }

    /// <summary>
    /// For n = 3 this gives "E-Kit 3 Jazz".
    /// </summary>
    public static string DrumKitTitle(int n) => $"E-Kit {n} {Styles[n - 1].Name}";
}
