using PadDeck.Platform.Audio;
using PadDeck.Scenes;
using PadDeck.Sounds;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Midi;

/// <summary>
/// The real app with a private JACK server and a stand-in pad controller on it; SDL's disk
/// driver writes what the device played to a file, which the tests read back.
/// </summary>
public class MidiRealHostTests
{
    private const float Threshold = 1e-4f;
    private const int QuietFrames = 4800;
    private const int Channels = AudioFormat.Channels;
    private const int KickNote = 36;     // General MIDI kick: pad 1 of the kit on the pads at the start
    private const int FreeNote = 60;     // a note that kit plays nothing with until it is learned

    private static readonly AudioClip Pad1 = SoundSet.Shared(null).Kits[3][0]!;

    [MidiDeskFact]
    public void A_controller_plugged_in_after_the_start_plays_its_pad_at_its_velocity_and_gets_its_lights()
    {
        using var jack = JackServer.Start();
        using var desk = VirtualDesk.Start(withSound: false);
        var raw = Path.Combine(desk.Dir, "out.raw");
        var app = Launch(desk, jack, raw);
        app.WaitFor(() => app.Said("midi: listening on JACK"), "MIDI input on JACK", 30);

        using var controller = PadController.Start(jack);
        app.WaitFor(() => app.Said($"midi: input {PadController.PortName} (JACK) open"), "the new controller's port", 30);
        // Its lights port may come up a rescan later than its pads.
        app.WaitFor(() => app.Said("midi: lights padctl-01:lights (JACK) open"), "the controller's lights port", 30);

        var loud = Hit(app, raw, controller, KickNote, 127);
        var soft = Hit(app, raw, controller, KickNote, 40);

        // Heard in the output: pad 1's clip at full gain, then its next round-robin render at 40/127 of it.
        var clip = RawAudio.Stereo(Pad1);
        var next = RawAudio.Stereo(Pad1.Turn(1 % Pad1.Turns));
        Assert.True(Difference(loud, clip, 1f) < 1e-3f, $"the hit at velocity 127 differs from pad 1's clip by {Difference(loud, clip, 1f)}");
        Assert.True(Difference(soft, next, 40f / 127) < 1e-3f, $"the hit at velocity 40 differs from 40/127 of the next render by {Difference(soft, next, 40f / 127)}");

        // Every hit came back to the controller as a light, then its note-off.
        app.WaitFor(() => controller.Lights().Count(l => l.Status == 0x89 && l.Note == KickNote) >= 2, "both lights to go out", 10);
        Assert.Equal(2, controller.Lights().Count(l => l == (0x99, KickNote, 127)));
    }

    [MidiDeskFact]
    public void A_note_learned_for_pad_1_plays_it_again_after_a_restart()
    {
        using var jack = JackServer.Start();
        using var desk = VirtualDesk.Start(withSound: false);
        using var controller = PadController.Start(jack);
        var first = Path.Combine(desk.Dir, "first.raw");
        var app = Launch(desk, jack, first);
        app.WaitFor(() => app.Said($"midi: input {PadController.PortName} (JACK) open"), "the controller's port", 30);

        app.Click("KeyBordInpiuts");
        app.Click("keybordGotItbutton");
        app.Widgets!.WaitUntil(m => m.Any(w => w.Name == "SettingInputs"), "the teaching panel");
        controller.NoteOn(FreeNote, 100);
        app.Widgets.WaitUntil(m => m.Any(w => w.Name == "hitText" && w.Text == $"note {FreeNote}"), "the note in the teaching panel");
        app.Click("SettingInputs");
        app.Widgets.WaitUntil(m => m.Any(w => w.Name == "hitText" && w.Text == "?"), "the note to be learned");
        app.Click("closePannelKeybordConfigure");      // forgets taught keys, not learned notes
        app.Widgets.WaitUntil(m => m.All(w => w.Name != "SettingInputs"), "the teaching panel to close");
        app.QuitFromPlayScene(SceneNumbers.PlayTheme1);
        Assert.True(app.WaitForExit(20), $"the app did not quit\n{app.Output}");

        var again = Path.Combine(desk.Dir, "again.raw");
        var second = Launch(desk, jack, again);
        second.WaitFor(() => second.Said($"midi: input {PadController.PortName} (JACK) open"), "the controller's port after the restart", 30);
        var heard = Hit(second, again, controller, FreeNote, 127);
        var clip = RawAudio.Stereo(Pad1);
        Assert.True(Difference(heard, clip, 1f) < 1e-3f, $"the learned note did not play pad 1 (difference {Difference(heard, clip, 1f)})");
    }

    private static RunningApp Launch(VirtualDesk desk, JackServer jack, string raw)
    {
        var env = jack.ClientEnvironment();
        env["SDL_AUDIO_DRIVER"] = "disk";
        env["SDL_AUDIO_DISK_OUTPUT_FILE"] = raw;
        env["PADDECK_START_SCENE"] = SceneNumbers.PlayTheme1.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var app = desk.Launch(ScreenMap.Of(SceneNumbers.PlayTheme1), env);
        app.WaitForPlayScene();
        return app;
    }

    private const int Slack = 64;

    /// <summary>
    /// Sends one note-on (and its note-off), waits for its sound to be written out, and returns
    /// the output around it: from <see cref="Slack"/> frames before where the clip would start.
    /// JACK drops the events of a cycle that a client misses, as the app's clients do now and
    /// then on a loaded machine (most while it starts): a note not heard within seconds never
    /// will be, and is sent again, three times at most.
    /// </summary>
    private static float[] Hit(RunningApp app, string raw, PadController controller, int note, int velocity)
    {
        int before = Onsets(raw).Count;
        for (int attempt = 1; ; attempt++)
        {
            controller.NoteOn(note, velocity);
            controller.NoteOff(note);
            if (app.Within(() => Onsets(raw).Count > before, 10)) break;
            if (attempt == 3) throw new TimeoutException($"note {note} at velocity {velocity} was not heard, sent {attempt} times 10 s apart\n{app.Output}");
        }
        int onset = Onsets(raw)[before];
        int start = Math.Max(0, onset - FirstAbove(RawAudio.Stereo(Pad1)) - Slack);
        int frames = Pad1.Frames + 2 * Slack;
        // The disk driver writes at the device's pace: wait until the whole clip is in the file.
        app.WaitFor(() => RawAudio.ReadAvailable(raw).Length >= (start + frames + QuietFrames) * Channels, "the hit to ring out", 20);
        return RawAudio.ReadAvailable(raw).AsSpan(start * Channels, frames * Channels).ToArray();
    }

    /// <summary>
    /// How far the heard hit is from the clip at that gain, where the two line up best: a quieter
    /// hit crosses the onset threshold a little later than the clip does.
    /// </summary>
    private static float Difference(float[] heard, float[] clip, float gain)
    {
        float best = float.MaxValue;
        for (int lag = 0; lag <= 2 * Slack; lag++)
        {
            float worst = 0;
            for (int i = 0; i < clip.Length && lag * Channels + i < heard.Length && worst < best; i++)
                worst = MathF.Max(worst, MathF.Abs(heard[lag * Channels + i] - clip[i] * gain));
            best = MathF.Min(best, worst);
        }
        return best;
    }

    private static List<int> Onsets(string raw) =>
        File.Exists(raw) ? RawAudio.Onsets(RawAudio.ReadAvailable(raw), Threshold, QuietFrames) : new List<int>();

    private static int FirstAbove(float[] interleaved)
    {
        for (int f = 0; f * Channels < interleaved.Length; f++)
            if (Math.Abs(interleaved[f * Channels]) > Threshold) return f;
        return 0;
    }
}
