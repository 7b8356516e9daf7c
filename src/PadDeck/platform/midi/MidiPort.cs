namespace PadDeck.Platform.Midi;

/// <summary>
/// An open MIDI input port as the screen shows it: its name, its back end, whether the same
/// device has an output for pad lights, and when it last sent something (for its activity light).
/// The input thread writes the activity; the main thread reads it.
/// </summary>
public sealed class MidiPort
{
    private long _lastActivityBits = BitConverter.DoubleToInt64Bits(double.NegativeInfinity);
    private volatile bool _hasLights;

    public MidiPort(int id, string name, string backend)
    {
        Id = id;
        Name = name;
        Backend = backend;
    }

    public int Id { get; }

    public string Name { get; }

    /// <summary>"ALSA" or "JACK".</summary>
    public string Backend { get; }

    public bool HasLights
    {
        get => _hasLights;
        internal set => _hasLights = value;
    }

    /// <summary>Engine-clock time of the last message, or −∞.</summary>
    public double LastActivity => BitConverter.Int64BitsToDouble(Volatile.Read(ref _lastActivityBits));

    internal void NoteActivity(double time) => Volatile.Write(ref _lastActivityBits, BitConverter.DoubleToInt64Bits(time));
}
