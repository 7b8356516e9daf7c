/*
 * Checks how MidiPortNames pairs a controller's input with the output for its lights, and how it
 * recognises the app's own ports. It works on names alone, so fixed ALSA and JACK lists take the
 * place of real ports; a null result means the input gets no lights.
 */
using PadDeck.Platform.Midi;

namespace PadDeck.Tests.Midi;

public class MidiPortNamesTests
{
    private static readonly string[] AlsaOutputs =
        ["Midi Through:Midi Through Port-0 14:0", "Pad Box:Pad Box MIDI 1 20:0", "Pad Box:Pad Box MIDI 2 20:1", "Synth:Synth In 24:0"];

    private static readonly string[] JackOutputs =
        ["system:midi_playback_1", "system:midi_playback_2", "padctl-01:lights", "PadDeck-02:lights"];

    [Theory]
    [InlineData("Pad Box:Pad Box MIDI 1 20:0", "Pad Box:Pad Box MIDI 1 20:0")]   // ALSA: same client and port
    [InlineData("Pad Box:Pad Box MIDI 2 20:1", "Pad Box:Pad Box MIDI 2 20:1")]
    [InlineData("Pad Box:Pad Box Extra 20:5", "Pad Box:Pad Box MIDI 1 20:0")]    // same client, another port
    [InlineData("Keys:Keys MIDI 1 28:0", null)]                                   // a device with no output
    [InlineData("Midi Through:Midi Through Port-0 14:0", null)]                   // what is sent there comes back in
    public void An_alsa_input_gets_the_output_of_its_own_client(string input, string? lights) =>
        Assert.Equal(lights, MidiPortNames.LightsFor(input, AlsaOutputs));

    /// <summary>
    /// The client is the part before the colon, and a number suffix on it does not prevent a match.
    /// Of the two system outputs, midi_capture_2 must get the one with its own number, not the
    /// first.
    /// </summary>
    [Theory]
    [InlineData("padctl:pads", "padctl-01:lights")]                 // a second client of the same name gets "-01"
    [InlineData("system:midi_capture_2", "system:midi_playback_2")]
    [InlineData("other:out", null)]
    public void A_jack_input_gets_the_output_of_its_own_client(string input, string? lights) =>
        Assert.Equal(lights, MidiPortNames.LightsFor(input, JackOutputs));

    /// <summary>
    /// A shared prefix is not enough: PadDeck-03 counts as PadDeck, PadDeck Pro does not.
    /// </summary>
    [Theory]
    [InlineData("PadDeck:in", true)]
    [InlineData("PadDeck-03:in", true)]
    [InlineData("PadDeck Pro:out", false)]
    [InlineData("padctl:pads", false)]
    public void The_apps_own_ports_are_recognised(string port, bool own) =>
        Assert.Equal(own, MidiPortNames.IsOwn(port, "PadDeck"));
}
