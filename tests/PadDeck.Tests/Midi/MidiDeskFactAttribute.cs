using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Midi;

/// <summary>A real-host MIDI test: needs the virtual desk, JACK and the stand-in controller; skipped, with the reason, without them.</summary>
public sealed class MidiDeskFactAttribute : FactAttribute, IDeskTest
{
    public MidiDeskFactAttribute()
    {
        var missing = SystemTools.Missing(VirtualDesk.Tools) ?? PadController.Unavailable;
        if (missing == null && !File.Exists("/usr/lib/x86_64-linux-gnu/librtmidi.so.6") && !File.Exists("/usr/lib/aarch64-linux-gnu/librtmidi.so.6"))
            missing = "librtmidi6 is not installed (run scripts/deps.sh)";
        if (missing != null) Skip = missing;
    }
}
