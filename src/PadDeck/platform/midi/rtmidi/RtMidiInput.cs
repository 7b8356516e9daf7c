using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static PadDeck.Platform.Midi.RtMidi.RtMidiNative;

namespace PadDeck.Platform.Midi.RtMidi;

/// <summary>
/// One open input port: an RtMidi input of its own whose callback, on RtMidi's thread, stamps
/// each message on the engine clock and delivers its notes to the hub. Opened and closed on the
/// MIDI control thread only.
/// </summary>
internal sealed unsafe class RtMidiInput : IDisposable
{
    private readonly Wrapper* _device;
    private GCHandle _self;

    private RtMidiInput(Wrapper* device, MidiPort port, MidiHub hub)
    {
        _device = device;
        Port = port;
        Hub = hub;
    }

    public MidiPort Port { get; }

    private MidiHub Hub { get; }

    /// <summary>Opens the port named <paramref name="name"/>; null, with the reason, when it cannot.</summary>
    public static RtMidiInput? Open(int api, string client, string name, MidiPort port, MidiHub hub, out string? why)
    {
        var device = rtmidi_in_create(api, client, 1024);
        if (!Ok(device))
        {
            why = "RtMidi could not make an input";
            if (device != null) rtmidi_in_free(device);
            return null;
        }
        int index = PortNames(device).IndexOf(name);
        if (index < 0)
        {
            why = "the port went away";
            rtmidi_in_free(device);
            return null;
        }
        var input = new RtMidiInput(device, port, hub);
        input._self = GCHandle.Alloc(input);
        rtmidi_in_ignore_types(device, sysex: true, time: true, sense: true);
        rtmidi_in_set_callback(device, &OnMessage, (void*)GCHandle.ToIntPtr(input._self));
        rtmidi_open_port(device, (uint)index, "in");
        if (!device->Ok)
        {
            why = Message(device);
            input.Dispose();
            return null;
        }
        why = null;
        return input;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(double delta, byte* message, nuint size, void* user)
    {
        // Nothing may escape into RtMidi's thread.
        try
        {
            if (GCHandle.FromIntPtr((IntPtr)user).Target is not RtMidiInput input) return;
            double now = input.Hub.Clock.Now;
            var note = MidiNote.Parse(new ReadOnlySpan<byte>(message, (int)Math.Min(size, 3)), input.Port.Id, now);
            if (note is { } n) input.Hub.Deliver(n);
            else input.Port.NoteActivity(now);
        }
        catch
        {
            // A message lost, never the thread.
        }
    }

    public void Dispose()
    {
        rtmidi_in_cancel_callback(_device);
        rtmidi_close_port(_device);
        rtmidi_in_free(_device);
        if (_self.IsAllocated) _self.Free();
    }
}
