using System.Collections;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Midi;

namespace PadDeck.Components;

/// <summary>How a MIDI hit's velocity becomes its gain.</summary>
public enum VelocityCurve
{
    /// <summary>Gain follows velocity.</summary>
    Linear = 0,

    /// <summary>Light hits come out louder: for stiff pads.</summary>
    Soft = 1,

    /// <summary>Light hits come out quieter: for wide dynamics.</summary>
    Hard = 2,
}

// A MIDI controller plays the pads: a note-on plays its pad at once on the input thread (placed
// by its timestamp, at its velocity's gain), and the next frame lights the pad, echoes it to the
// controller's lights and, while the teaching panel is open, offers the note for learning.
public partial class runner
{
    public const string VelocityCurveSetting = "midi_velocity_curve";
    public const string PadLightsEchoSetting = "midi_pad_lights_echo";

    /// <summary>The longest a pad stays lit waiting for a note-off: some controllers never send one.</summary>
    private const double NoteLightLongest = 1.0;

    private volatile int[] _noteMap = NoteMap(0, []);
    private volatile int _velocityCurve;
    private int _mappedKit = -1;
    private Action<MidiNote>? _midiListener;
    private readonly double[] _noteLightLongest = new double[KeyboardPads];

    /// <summary>The velocity curve for MIDI hits; kept in the settings store.</summary>
    public VelocityCurve MidiVelocityCurve
    {
        get => (VelocityCurve)_velocityCurve;
        set
        {
            _velocityCurve = (int)value;
            Engine.Settings.SetInt(VelocityCurveSetting, (int)value);
        }
    }

    /// <summary>Whether every hit lights its pad on the controllers too; kept in the settings store (on unless turned off).</summary>
    public bool PadLightsEcho
    {
        get => !Engine.Settings.HasKey(PadLightsEchoSetting) || Engine.Settings.GetInt(PadLightsEchoSetting) != 0;
        set => Engine.Settings.SetInt(PadLightsEchoSetting, value ? 1 : 0);
    }

    /// <summary>Gain 0..1 of a hit at <paramref name="velocity"/> (1..127) through <paramref name="curve"/>.</summary>
    public static float VelocityGain(int velocity, VelocityCurve curve)
    {
        float v = Math.Clamp(velocity, 0, 127) / 127f;
        return curve switch
        {
            VelocityCurve.Soft => MathF.Sqrt(v),
            VelocityCurve.Hard => v * v,
            _ => v,
        };
    }

    partial void StartMidi()
    {
        int curve = Engine.Settings.GetInt(VelocityCurveSetting);
        _velocityCurve = Enum.IsDefined((VelocityCurve)curve) ? curve : (int)VelocityCurve.Linear;
        RestoreLearnedNotes();
        RefreshNoteMap();
        _midiListener ??= OnMidiInputThread;
        Engine.Midi.InputThreadListener = _midiListener;
    }

    /// <summary>
    /// Input thread: a note-on plays its pad now, without waiting for a frame. Reads only what the
    /// main thread publishes whole (the note map, the kit index, a kit's clip references).
    /// </summary>
    private void OnMidiInputThread(MidiNote note)
    {
        if (!note.IsOn)
        {
            source?.ReleaseHoldFromInputThread(NoteHold(note.Note), note.Time);
            return;
        }
        int slot = _noteMap[note.Note];
        if (slot < 0) return;
        int kitIndex = soundType;
        var kit = Kit(kitIndex);
        if (kit == null || slot >= kit.Length || !PadVoiceFor(kitIndex, slot, out int pad, out var voice)) return;
        source?.PlayPadHitFromInputThread(kit[slot]?.NextTurn(), pad, voice, note.Time, VelocityGain(note.Velocity, (VelocityCurve)_velocityCurve), NoteHold(note.Note));
    }

    /// <summary>Main thread, each frame: lights, echoes and learning for the notes that came in.</summary>
    private void MidiFrameStep()
    {
        if (soundType != _mappedKit) RefreshNoteMap();
        while (Engine.Midi.TryReadNote(out var note))
        {
            int slot = _noteMap[note.Note];
            if (!note.IsOn)
            {
                ReleaseNoteLights(note.Note);
                continue;
            }
            if (KeybordconfigerPanel?.ActiveInHierarchy == true) OfferNoteForLearning(note.Note);
            if (slot < 0) continue;
            LightPad(slot, heldByNote: note.Note);
            _noteLightLongest[slot] = RealTime + NoteLightLongest;
            EchoPadLight(slot);
        }
        for (int i = 0; i < KeyboardPads; i++)
            if (_litByNote[i] != NoNote && RealTime >= _noteLightLongest[i]) _litByNote[i] = NoNote;
    }

    /// <summary>Every hit, from any input, lights its pad on the controllers that have lights.</summary>
    partial void EchoPadLight(int slot)
    {
        if (PadLightsEcho) Engine.Midi.EchoToLights(PadNote(soundType, slot, MidiLearned));
    }

    private void RefreshNoteMap()
    {
        _mappedKit = soundType;
        _noteMap = NoteMap(soundType, MidiLearned);
    }

    /// <summary>Forgets every learned note: the kit's General MIDI notes play the pads again.</summary>
    public void ResetLearnedNotes()
    {
        MidiLearned.Clear();
        ForgetLearnedNotes();
        RefreshNoteMap();
    }

    private IEnumerator NotesLearnedNotice()
    {
        yield return KeyboardNoticeTime;
        FinishPannel?.SetActive(false);
    }
}
