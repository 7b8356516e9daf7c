/*
 * Opens a named output port and sends it three-byte messages; Open returns an instance only once
 * the port is open, and that instance owns the native device until Dispose frees it.
 */
using static PadDeck.Platform.Midi.RtMidi.RtMidiNative;

namespace PadDeck.Platform.Midi.RtMidi;

/// <summary>An open output port of a controller, for its pad lights. MIDI control thread only.</summary>
internal sealed unsafe class RtMidiOutput : IDisposable
{
    private readonly Wrapper* _device;

    private RtMidiOutput(Wrapper* device, string name)
    {
        _device = device;
        Name = name;
    }

    public string Name { get; }

    public static RtMidiOutput? Open(int api, string client, string name)
    {
        var device = rtmidi_out_create(api, client);
        if (!Ok(device))
        {
            // A failed create can still return a non-null wrapper, which has to be freed as well.
            if (device != null) rtmidi_out_free(device);
            return null;
        }
        // The name's position in the list is the port number; a name not found gives -1, which
        // skips the open and returns null.
        int index = PortNames(device).IndexOf(name);
        if (index >= 0) rtmidi_open_port(device, (uint)index, "lights");
        if (index < 0 || !device->Ok)
        {
            rtmidi_out_free(device);
            return null;
        }
        return new RtMidiOutput(device, name);
    }

    public void Send(byte status, byte data1, byte data2)
    {
        byte* message = stackalloc byte[3];
        message[0] = status;
        message[1] = data1;
        message[2] = data2;
        rtmidi_out_send_message(_device, message, 3);
    }

    public void Dispose()
    {
        rtmidi_close_port(_device);
        rtmidi_out_free(_device);
    }
}
