using PadDeck.Platform.UI;
using PadDeck.Scenes;
using PadDeck.Sounds;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.EndToEnd;

/// <summary>
/// A player's own sound in the real app: bank A armed by a long press, pad 2 chosen, a file
/// picked in the system's file dialog. A good file plays at once, is written to the save file
/// and plays on the same pad after quitting and starting again; a broken one is refused with a
/// message, and the app and the pad go on as before.
/// </summary>
public class ImportTests(ITestOutputHelper log)
{
    private const double Tone = 1000;
    private const float Silence = 1e-4f;
    private const int QuietFrames = 4800;
    private const int Rate = 48000;
    private static readonly Dictionary<string, string> NoEnv = new();

    [DeskFact("zenity", "sox")]
    public void A_sample_imported_onto_bank_a_pad_2_plays_there_again_after_a_restart()
    {
        using var desk = VirtualDesk.Start(withSound: true);
        // A blank in the name: the path goes through the dialog, the loader and the save file as typed.
        var wav = Path.Combine(desk.Dir, "own tone.wav");
        var made = desk.Run("sox", $"-n -r 44100 -c 1 -b 16 \"{wav}\" synth 0.3 sine {Tone} vol 0.5", NoEnv);
        Assert.True(made.ExitCode == 0, made.Output);
        var saveFile = Path.Combine(desk.Dir, "data", "tamdeck.ebb");
        var raw = Path.Combine(desk.Dir, "monitor.raw");
        desk.StartCapture(raw);
        var settings = new Dictionary<string, string> { ["PADDECK_START_SCENE"] = "1" };

        var app = desk.Launch(ScreenMap.Of(1), settings);
        app.WaitForPlayScene();
        ImportOntoBankAPad2(desk, app, wav);
        app.WaitFor(() => File.Exists(saveFile), "the save file");

        // Bank A is on the pads after the hold: pad 2 plays the tone already.
        var before = ToneOfNextHit(app, raw);
        Assert.True(before.Peak is > 950 and < 1050, $"before the restart pad 2 of bank A sounds at {before.Peak:F0} Hz\n{app.Output}");

        app.QuitFromPlayScene(1);
        Assert.True(app.WaitForExit(60), $"the app did not quit\n{app.Output}");
        Assert.True(app.ExitCode == 0, $"the app quit with code {app.ExitCode}\n{app.Output}");

        var again = desk.Launch(ScreenMap.Of(1), settings);
        again.WaitForPlayScene();
        // The saved samples are decoded again after the scene's start, and a tap on bank A puts
        // them on the pads; a tap made before they are back plays the kit's sound.
        (double Peak, double Level) after = default;
        again.Within(() =>
        {
            again.Click("CustomConfigureA");
            return (after = ToneOfNextHit(again, raw)).Peak is > 950 and < 1050;
        }, 60);
        log.WriteLine($"pad 2 of bank A: {before.Peak:F0} Hz at {before.Level:F3} before the restart, {after.Peak:F0} Hz at {after.Level:F3} after");
        Assert.InRange(after.Peak, 950, 1050);
        Assert.InRange(after.Level, 0.3, 0.7);
    }

    [DeskFact("zenity", "import")]
    public void A_broken_file_is_refused_with_a_message_and_the_pad_keeps_its_sound()
    {
        using var desk = VirtualDesk.Start(withSound: true);
        // A WAV header that promises far more than the few bytes of noise behind it.
        var broken = Path.Combine(desk.Dir, "broken.wav");
        var noise = new byte[600];
        new Random(7).NextBytes(noise);
        File.WriteAllBytes(broken, [.. "RIFF"u8, .. BitConverter.GetBytes(int.MaxValue), .. "WAVEfmt "u8, .. noise]);
        var saveFile = Path.Combine(desk.Dir, "data", "tamdeck.ebb");
        var raw = Path.Combine(desk.Dir, "monitor.raw");
        desk.StartCapture(raw);
        var app = desk.Launch(ScreenMap.Of(1), new Dictionary<string, string> { ["PADDECK_START_SCENE"] = "1" });
        app.WaitForPlayScene();

        int errorsBefore = app.ErrorLines;
        ImportOntoBankAPad2(desk, app, broken);
        app.WaitFor(() => app.ErrorLines > errorsBefore, "the loader's error in the log");
        log.WriteLine(app.Output.Split('\n')[^1]);

        // The message is a modal dialog: the screen behind it is dimmed until its OK is pressed.
        var pad = app.Screen.Rect("PAD_1");
        int x = (int)pad.CenterX, y = (int)(pad.Y + pad.H * 0.85);
        var padColour = ThemePalette.ForScene(1).Pads[0];
        Color behind = padColour, afterOk = default;
        app.Within(() => (behind = app.Pixel(x, y)) != padColour, 30);
        Assert.False(app.HasExited, $"the app quit on a broken file\n{app.Output}");
        Assert.False(File.Exists(saveFile), "a refused file was written to the save file");
        app.Click("ImportFailedClose");
        app.Within(() => (afterOk = app.Pixel(x, y)) == padColour, 30);
        Assert.True(behind != padColour, $"pad 1 shows undimmed ({behind}) while the message should be up");
        Assert.True(afterOk == padColour, $"pad 1 shows {afterOk} after OK, not its colour {padColour}");

        int from = RawAudio.ReadAvailable(raw).Length / 2;
        app.Click("PAD_2");
        app.WaitFor(() => Onsets(raw, from).Count > 0, "pad 2 after the refused import");
        int onset = Onsets(raw, from)[0];
        app.WaitFor(() => RawAudio.FramesIn(raw) > onset + 4800 + 240, "pad 2's sound at the sink");
        var kitClip = RawAudio.Stereo(SoundSet.Shared().Kits[0][1]);
        int clipStart = RawAudio.Onsets(kitClip, Silence, 0)[0];
        double match = RawAudio.Similarity(RawAudio.ReadAvailable(raw), onset, kitClip, clipStart, 4800, 240);
        Assert.True(match > 0.9, $"pad 2 of bank A no longer plays its own sound after the refused import ({match:F2})");
    }

    /// <summary>Arms bank A with a long press, chooses pad 2 with its add button, and imports the file through the dialog.</summary>
    private static void ImportOntoBankAPad2(VirtualDesk desk, RunningApp app, string path)
    {
        app.ActAndWaitForChange(() => app.LongPress("CustomConfigureA", 3.3), "ADD_2", "the hold on bank A");
        // The library chooser opens; the import does not need it.
        app.ClickAndWaitForChange("ADD_2", "SET_CUSTOM_PAD");
        app.Click("SET_CUSTOM_PAD");
        FileDialog.Choose(desk, () => app.Click("ImportFromMusicFile"), "audio", path);
    }

    /// <summary>Clicks pad 2 and returns the strongest frequency of what is heard next, with its level at the tone.</summary>
    private static (double Peak, double Level) ToneOfNextHit(RunningApp app, string raw)
    {
        int heardBefore = RawAudio.ReadAvailable(raw).Length / 2;
        int count = Onsets(raw, heardBefore).Count;
        app.Click("PAD_2");
        app.WaitFor(() => Onsets(raw, heardBefore).Count > count, "the hit of pad 2");
        int onset = Onsets(raw, heardBefore)[count];
        app.WaitFor(() => RawAudio.FramesIn(raw) > onset + 480 + Rate * 3 / 5, "the hit of pad 2 at the sink");
        var heard = RawAudio.ReadAvailable(raw);
        // 0.2 s from just after the onset: inside the 0.3 s burst, past its first edge.
        var left = RawAudio.Left(heard.AsSpan(onset * 2 + 960, 2 * Rate / 5));
        double best = 0, bestLevel = -1;
        for (double hz = 100; hz <= 8000; hz += 10)
        {
            double level = RawAudio.ToneLevel(left, hz, Rate);
            if (level > bestLevel) (best, bestLevel) = (hz, level);
        }
        return (best, RawAudio.ToneLevel(left, Tone, Rate));
    }

    private static List<int> Onsets(string raw, int fromFrame) =>
        RawAudio.Onsets(RawAudio.ReadAvailable(raw), Silence, QuietFrames).Where(o => o >= fromFrame).ToList();
}
