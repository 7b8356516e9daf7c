namespace PadDeck.Platform.Midi;

/// <summary>
/// A note-on or note-off from a MIDI input port, stamped on the engine clock when the input
/// thread received it. A note-on with velocity 0 arrives as a note-off.
/// </summary>
public readonly record struct MidiNote(int PortId, byte Channel, byte Note, byte Velocity, double Time)
{
    public bool IsOn => Velocity > 0;

    /// <summary>
    /// The note in a raw message (status byte first), or null for any other message: note-on
    /// 0x9n with velocity 0 and note-off 0x8n both become velocity 0.
    /// </summary>
    public static MidiNote? Parse(ReadOnlySpan<byte> message, int portId, double time)
    {
        if (message.Length < 3) return null;
        int kind = message[0] & 0xF0;
        if (kind is not (0x90 or 0x80)) return null;
        byte note = (byte)(message[1] & 0x7F);
        byte velocity = kind == 0x90 ? (byte)(message[2] & 0x7F) : (byte)0;
        return new MidiNote(portId, (byte)(message[0] & 0x0F), note, velocity, time);
    }
}
