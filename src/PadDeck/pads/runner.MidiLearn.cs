using PadDeck.Platform.Engine;

namespace PadDeck.Components;

// MIDI learn in the keyboard-teaching panel: hit a controller pad instead of a key, and the
// same prompts ask for pads 1 to 8, a note instead of a letter. Learned notes are kept in the
// settings store; each plays its pad in place of the kit's General MIDI note.
public partial class runner
{
    /// <summary>Settings keys of the learned notes, pad 1 first.</summary>
    public static readonly string[] LearnedNoteSettings =
        Enumerable.Range(1, KeyboardPads).Select(n => $"midi_pad_{n}").ToArray();

    private static readonly string[] NoteTexts = Enumerable.Range(0, 128).Select(n => $"note {n}").ToArray();

    /// <summary>The learned notes; entry 0 plays pad 1. At most eight, none twice.</summary>
    public List<int> MidiLearned = new(KeyboardPads);

    /// <summary>The last note hit in the teaching panel, or −1.</summary>
    public int HitNote = NoNote;

    /// <summary>Whether the last thing hit in the teaching panel was a controller pad rather than a key.</summary>
    private bool _teachingNotes;

    private void OfferNoteForLearning(int note)
    {
        _teachingNotes = true;
        HitNote = note;
        HitKey = KeyEvent.NoCharacter;
        if (hitText != null) hitText.Text = NoteTexts[note];
    }

    /// <summary>The confirm control with a note offered: learn it for the next pad, or say it is already learned.</summary>
    private void ConfirmNote()
    {
        if (MidiLearned.Count < KeyboardPads && HitNote != NoNote && !MidiLearned.Contains(HitNote))
        {
            MidiLearned.Add(HitNote);
            KeepLearnedNotes();
            RefreshNoteMap();
            HitNote = NoNote;
            if (hitText != null) hitText.Text = AcceptedMark.ToString();
            if (MidiLearned.Count == KeyboardPads)
            {
                FinishPannel?.SetActive(true);
                StartCoroutine(nameof(NotesLearnedNotice), NotesLearnedNotice());
            }
        }
        if (HitNote != NoNote && MidiLearned.Contains(HitNote))
        {
            AlradyExitPannel?.SetActive(true);
            StartCoroutine(nameof(alradyPannel), alradyPannel());
        }
    }

    private void KeepLearnedNotes()
    {
        for (int i = 0; i < MidiLearned.Count; i++) Engine.Settings.SetInt(LearnedNoteSettings[i], MidiLearned[i]);
    }

    private void ForgetLearnedNotes()
    {
        foreach (var key in LearnedNoteSettings) Engine.Settings.DeleteKey(key);
    }

    /// <summary>Learned notes come back in pad order up to the first pad not learned.</summary>
    private void RestoreLearnedNotes()
    {
        MidiLearned.Clear();
        var settings = Engine.Settings;
        foreach (var key in LearnedNoteSettings)
        {
            if (!settings.HasKey(key)) break;
            int note = settings.GetInt(key);
            if (note is < 0 or > 127 || MidiLearned.Contains(note))
            {
                Engine.Log.Error("the stored MIDI pad notes are damaged; learn the notes again");
                MidiLearned.Clear();
                ForgetLearnedNotes();
                return;
            }
            MidiLearned.Add(note);
        }
    }
}
