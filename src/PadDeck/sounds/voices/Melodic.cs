using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds.Voices;

/// <summary>Tuned voices named by note: bells, plucks, basses, chords.</summary>
internal static class Melodic
{
    private static readonly string[] NoteNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>"C5" for MIDI note 72.</summary>
    public static string NoteName(int midi) => NoteNames[midi % 12] + (midi / 12 - 1);

    public static FmBell Bell(int midi) => new() { Hz = Signal.NoteHz(midi), Ratio = 3.5f, Index = 2.5f, IndexDecay = 0.25f, Decay = 0.6f, Length = 2f };

    /// <summary>A softer, glassier chime (integer ratio).</summary>
    public static FmBell Chime(int midi) => new() { Hz = Signal.NoteHz(midi), Ratio = 2f, Index = 1.5f, IndexDecay = 0.4f, Decay = 0.5f, Length = 1.8f };

    public static Pluck Pluck(int midi, float damp = 0.3f) => new() { Hz = Signal.NoteHz(midi), Damp = damp, Sustain = 0.995f, Length = 1.2f };

    public static Tonal Bass(int midi) => new()
    {
        Hz = [Signal.NoteHz(midi)], Wave = Wave.Saw, SubLevel = 0.6f, CutoffFrom = 2_500f, CutoffTo = 400f, CutoffTau = 0.12f,
        Q = 1.2f, Attack = 0.003f, Hold = 0.1f, Decay = 0.25f, Length = 0.9f,
    };

    /// <summary>The long, pitched electronic bass drum: a sine with a short drop.</summary>
    public static Strike Sub(int midi) => Drums.Boom(Signal.NoteHz(midi), 0.45f);

    /// <summary>A muted off-beat guitar-like chord chop (the reggae "skank").</summary>
    public static IVoice Skank(int rootMidi) => new Layered(
        (new Pluck { Hz = Signal.NoteHz(rootMidi), Damp = 0.5f, Sustain = 0.97f, Length = 0.25f }, 0.6f, 0f),
        (new Pluck { Hz = Signal.NoteHz(rootMidi + 4), Damp = 0.5f, Sustain = 0.97f, Length = 0.25f }, 0.5f, 0.004f),
        (new Pluck { Hz = Signal.NoteHz(rootMidi + 7), Damp = 0.5f, Sustain = 0.97f, Length = 0.25f }, 0.5f, 0.008f));

    public static float[] Chord(int rootMidi, params int[] intervals)
    {
        var hz = new float[intervals.Length + 1];
        hz[0] = Signal.NoteHz(rootMidi);
        for (int i = 0; i < intervals.Length; i++) hz[i + 1] = Signal.NoteHz(rootMidi + intervals[i]);
        return hz;
    }
}
