using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Midi;

/// <summary>Where MIDI input stands, for the settings panel.</summary>
public enum MidiStatus
{
    /// <summary>The back ends have not been looked at yet.</summary>
    Starting,

    /// <summary>No MIDI system on this machine (no sequencer, no JACK server, or no RtMidi).</summary>
    NoInput,

    /// <summary>At least one back end works; its input ports are open as they appear.</summary>
    Listening,
}

/// <summary>
/// What the app sees of MIDI, whatever delivers it: the open input ports, the notes they send,
/// and a way back to the controllers' pad lights. A back end (platform/midi/rtmidi) calls
/// <see cref="Deliver"/> on its input threads; tests call it directly.
/// <para>Threading: <see cref="Deliver"/> runs on input threads, which it serialises among
/// themselves (never with the main or audio thread): it calls <see cref="InputThreadListener"/>
/// there, so a hit reaches the mixer without waiting for a frame, and queues the note for the main
/// thread, which reads it with <see cref="TryReadNote"/>. Everything else is for the main thread.</para>
/// </summary>
public sealed class MidiHub
{
    public const string NoInputText = "no MIDI input";

    private readonly CommandRing<MidiNote> _forMainThread = new(1024);
    private readonly object _inputGate = new();
    private volatile MidiPort[] _ports = [];
    private volatile Action<MidiNote>? _listener;
    private volatile MidiStatus _status = MidiStatus.Starting;
    private volatile string _statusText = "looking for MIDI input";

    public MidiHub(IClock clock) => Clock = clock;

    /// <summary>The engine clock that input threads stamp messages with.</summary>
    public IClock Clock { get; }

    public MidiStatus Status => _status;

    /// <summary>One line for the settings panel: <see cref="NoInputText"/>, or what is listening.</summary>
    public string StatusText => _statusText;

    /// <summary>The input ports open now, in the order they were opened.</summary>
    public IReadOnlyList<MidiPort> Ports => _ports;

    /// <summary>
    /// Called on the input thread for every note, before the main thread sees it: it must be
    /// short, allocate nothing and wait for nothing. One listener; setting it replaces the last.
    /// </summary>
    public Action<MidiNote>? InputThreadListener
    {
        get => _listener;
        set => _listener = value;
    }

    /// <summary>The back end's way to a controller's pad lights: a note-on to every device with an output. Null when none.</summary>
    public Action<byte>? LightsSink { get; set; }

    /// <summary>Input threads: a note arrived.</summary>
    public void Deliver(in MidiNote note)
    {
        lock (_inputGate)
        {
            foreach (var port in _ports)
                if (port.Id == note.PortId) port.NoteActivity(note.Time);
            _listener?.Invoke(note);
            _forMainThread.TryWrite(note);
        }
        NoteQueued?.Invoke();
    }

    /// <summary>Called on the input thread after each note is queued for the main thread: wakes it. Must allocate nothing and wait for nothing.</summary>
    public Action? NoteQueued { get; set; }

    /// <summary>Main thread: the next note that arrived since the last call.</summary>
    public bool TryReadNote(out MidiNote note) => _forMainThread.TryRead(out note);

    /// <summary>Main thread: lights pad <paramref name="note"/> on every controller that can show it (note-on, then note-off 100 ms later). Never waits.</summary>
    public void EchoToLights(byte note) => LightsSink?.Invoke(note);

    /// <summary>Back end: the ports open now.</summary>
    public void SetPorts(MidiPort[] ports) => _ports = ports;

    /// <summary>Back end: where MIDI input stands.</summary>
    public void SetStatus(MidiStatus status, string text)
    {
        _statusText = text;
        _status = status;
    }
}
