namespace PadDeck.Components;

// The General MIDI drum notes each kit answers to before any note is learned. Every kit puts
// the common controller notes (36 kick, 38 snare, 42 closed hat, 46 open hat, 41/43/45 toms,
// 49 crash) on its eight pads by role: its deepest stroke on the kick note, its sharpest on the
// snare, short high strokes on the closed hat, ringing ones on the open hat. The other drum
// notes follow the pad of their family (35 with 36, 40 with 38, 44 with 42, ride and cymbals
// with 49), and a kit with a sound General MIDI names (clap, cowbell, congas) takes that note too.
public partial class runner
{
    /// <summary>One kit's notes: the note of each pad 1..8, and further notes for pads.</summary>
    private sealed record KitNotes(int[] PadNotes, params (int Note, int Pad)[] Extra);

    //                                                   pad: 1   2   3   4   5   6   7   8
    private static readonly KitNotes Dholak = new([36, 41, 38, 46, 45, 42, 43, 49]);       // Ge, Ge slide, Ka, Na, Ta, Tit, Thap, Dha
    private static readonly KitNotes DholakDeep = new([36, 41, 43, 38, 46, 45, 42, 49]);   // Ge, slide up, slide down, Ka, Na, Ta, Tit, Dha
    private static readonly KitNotes Conga = new([36, 41, 43, 45, 38, 49, 42, 46],         // bass, tumba, conga, quinto, slaps, mute, tip
        (64, 2), (63, 3), (62, 7));
    private static readonly KitNotes FrameDrum = new([36, 41, 38, 42, 46, 45, 49, 43], (54, 7)); // dum, muted, slap, tek, tek high, roll, jingle, dum-tek
    private static readonly KitNotes Tabla = new([36, 41, 38, 46, 45, 43, 42, 49]);        // Ge, glide, Ke, Na, Tin, Tun, Te, Dha
    private static readonly KitNotes TablaOpen = new([36, 41, 38, 46, 45, 42, 49, 43]);    // Ge, glide, Ke, Na, Tin, Te, Dha, Dhin
    private static readonly KitNotes Bera = new([36, 41, 43, 45, 38, 42, 46, 49]);         // Dhom, slides, Gum, Ta, Ti, Thei, Dhi
    private static readonly KitNotes Dhol = new([36, 41, 43, 38, 45, 49, 42, 46], (39, 8)); // dagga, slide, mute, tilli, roll, both, chimta, clap
    private static readonly KitNotes Disco = new([36, 38, 39, 42, 46, 41, 56, 49]);        // kick, snare, clap, hats, tom, cowbell, crash
    private static readonly KitNotes Reggae = new([36, 37, 38, 42, 46, 45, 41, 49]);       // kick, cross stick, snare, hats, toms, skank
    private static readonly KitNotes Electronic = new([36, 35, 38, 39, 42, 46, 41, 49]);   // kick, boom, snare, clap, hats, tom, zap
    private static readonly KitNotes Bongo = new([36, 41, 38, 43, 45, 49, 42, 46],         // hembra bass/open/slap/mute, macho open/slap/mute, tip
        (61, 2), (60, 5));

    /// <summary>Kit index 0..19 to its notes, in the order of the kits.</summary>
    private static readonly KitNotes[] DefaultKitNotes =
    [
        Dholak, Conga, Dholak, FrameDrum, Tabla, Disco, DholakDeep, DholakDeep, Conga, Tabla,
        TablaOpen, Bera, Dhol, Dhol, Reggae, Bera, Bongo, Bongo, Bongo, Electronic,
    ];

    /// <summary>Notes that take the pad of another note when the kit gives them none.</summary>
    private static readonly (int Note, int Like)[] FamilyNotes =
    [
        (35, 36), (40, 38), (37, 38), (39, 38), (44, 42), (43, 41), (45, 43), (47, 45), (48, 45), (50, 48),
        (51, 49), (52, 49), (53, 51), (55, 49), (57, 49), (59, 51), (54, 46), (56, 46),
    ];

    /// <summary>Pad slot (0..7) of each of the 128 notes for kit <paramref name="kit"/>, −1 for none; learned notes win.</summary>
    private static int[] NoteMap(int kit, IReadOnlyList<int> learned)
    {
        var map = new int[128];
        Array.Fill(map, -1);
        var notes = DefaultKitNotes[(uint)kit < DefaultKitNotes.Length ? kit : 0];
        for (int pad = 0; pad < notes.PadNotes.Length; pad++) map[notes.PadNotes[pad]] = pad;
        foreach (var (note, pad) in notes.Extra) map[note] = pad - 1;
        foreach (var (note, like) in FamilyNotes)
            if (map[note] < 0) map[note] = map[like];
        for (int pad = 0; pad < learned.Count && pad < KeyboardPads; pad++) map[learned[pad]] = pad;
        return map;
    }

    /// <summary>The note that lights pad <paramref name="slot"/> on a controller: its learned note, or the kit's.</summary>
    private static byte PadNote(int kit, int slot, IReadOnlyList<int> learned) =>
        (byte)(slot < learned.Count ? learned[slot] : DefaultKitNotes[(uint)kit < DefaultKitNotes.Length ? kit : 0].PadNotes[slot]);
}
