/*
 * Drives the MIDI settings panel through a KeyboardRig, clicking widgets by name and reading
 * labels, lights and toggles back. Ports, status and notes are put straight into the engine's MIDI
 * object, so the tests decide what the panel sees. Open clicks through to the panel and runs one
 * host step before anything is read. The last test builds three rigs in turn over one folder, so
 * each must find what the one before it left there.
 */
using PadDeck.Components;
using PadDeck.Platform.Midi;
using PadDeck.Platform.UI;
using PadDeck.Tests.Keyboard;

namespace PadDeck.Tests.Midi;

public class MidiSettingsTests
{
    private static void Open(KeyboardRig rig)
    {
        rig.Host.Click("MainSetiing");
        rig.Host.Click("OpenMidiSettings");
        rig.Host.Step();
    }

    [Fact]
    public void Without_a_midi_system_the_panel_says_no_midi_input_and_lists_no_port()
    {
        using var rig = new KeyboardRig();
        rig.Host.Engine.Midi.SetStatus(MidiStatus.NoInput, MidiHub.NoInputText);
        Open(rig);
        Assert.True(rig.Host.IsShown("midiPannel"));
        Assert.Equal("no MIDI input", rig.Host.Widget<Label>("midiStatus").Text);
        Assert.False(rig.Host.IsShown("midiPort_1"));
        rig.Host.Click("CloseMidiSettings");
        Assert.False(rig.Host.IsShown("midiPannel"));
    }

    [Fact]
    public void Ports_show_with_lights_that_follow_their_notes()
    {
        using var rig = new KeyboardRig();
        var midi = rig.Host.Engine.Midi;
        // The ids 7 and 8 differ from the row numbers 1 and 2, so the note below lights row 1 only
        // if the panel finds the row by port id and not by position.
        midi.SetPorts([new MidiPort(7, "padctl:pads", "JACK") { HasLights = true }, new MidiPort(8, "Keys:Keys MIDI 1 28:0", "ALSA")]);
        midi.SetStatus(MidiStatus.Listening, "listening on ALSA and JACK: 2 ports");
        Open(rig);
        Assert.Equal("padctl:pads (JACK) · pad lights", rig.Host.Widget<Label>("midiPort_1").Text);
        Assert.Equal("Keys:Keys MIDI 1 28:0 (ALSA)", rig.Host.Widget<Label>("midiPort_2").Text);
        var light = rig.Host.Widget<Image>("midiPortLight_1");
        // Taken before any note arrives, this is the unlit color that both lights are compared
        // with.
        var dark = light.Color;

        midi.Deliver(new MidiNote(7, 9, 36, 100, rig.Host.Clock.Now));
        rig.Host.Step();
        Assert.NotEqual(dark, light.Color);
        Assert.Equal(dark, rig.Host.Widget<Image>("midiPortLight_2").Color);
        // Waits just past the light's time, since a check right at the limit could go either way.
        rig.Host.Wait(midi_settings.ActivityLightTime + 0.05);
        Assert.Equal(dark, light.Color);
    }

    [Fact]
    public void The_curve_the_echo_and_the_reset_change_the_instrument_and_are_kept()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-midi-settings-").FullName;
        try
        {
            // The inner block disposes this rig before the next one opens the same folder.
            using (var rig = new KeyboardRig(dir))
            {
                rig.StartTeaching();
                // Note 60 arrives while teaching is on, and is the one note the second rig must
                // find in MidiLearned.
                rig.Host.Engine.Midi.Deliver(new MidiNote(1, 9, 60, 127, rig.Host.Clock.Now));
                rig.Host.Step();
                rig.Host.Step();
                rig.Host.Click("SettingInputs");
                rig.Host.Click("closePannelKeybordConfigure");
                Open(rig);
                Assert.Contains("1 note learned", rig.Host.Widget<Label>("midiLearnedCount").Text);

                rig.Host.Click("midiCurveHard");
                rig.Host.Click("midiLightsEcho");
                Assert.Equal(VelocityCurve.Hard, rig.Runner.MidiVelocityCurve);
                Assert.False(rig.Runner.PadLightsEcho);
            }
            using (var again = new KeyboardRig(dir))
            {
                Assert.Equal(VelocityCurve.Hard, again.Runner.MidiVelocityCurve);
                Assert.False(again.Runner.PadLightsEcho);
                Assert.Equal([60], again.Runner.MidiLearned);
                Open(again);
                Assert.False(again.Host.Widget<Toggle>("midiLightsEcho").IsOn);
                again.Host.Click("midiResetLearned");
                Assert.Empty(again.Runner.MidiLearned);
                Assert.StartsWith("No notes learned", again.Host.Widget<Label>("midiLearnedCount").Text);
            }
            // An empty list in the second rig could be true in memory only; a third rig shows that
            // the reset was stored too.
            using var third = new KeyboardRig(dir);
            Assert.Empty(third.Runner.MidiLearned);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
