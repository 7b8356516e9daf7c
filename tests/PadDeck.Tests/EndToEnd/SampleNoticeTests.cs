/*
 * Plays two stories about a player's own samples in the real app and judges them by the widgets on
 * screen, their text and the save file. Each test has sox make a short tone in the desk's folder,
 * launches straight into the play scene and, after a click, polls the widget map until the
 * expected state shows, because the app runs as a process of its own. The second test also seeds
 * the save file before the launch and starts the app again to see that the new path was kept.
 */
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;
using static PadDeck.Tests.Save.SaveFixtures;

namespace PadDeck.Tests.EndToEnd;

/// <summary>
/// What the real app tells a player about their own samples: an import with no pad chosen, the
/// target of one whose bank is not the one playing, and stored samples that went missing,
/// picked again from the notice in the system's file dialog. Screenshots are kept in the desk's folder.
/// </summary>
public class SampleNoticeTests(ITestOutputHelper log)
{
    private static readonly Dictionary<string, string> Settings = new()
    {
        ["PADDECK_START_SCENE"] = "1",
        ["PADDECK_AUDIO_FRAMES"] = "1024",
    };

    [DeskFact("zenity", "sox")]
    public void The_import_says_when_there_is_no_target_and_where_a_file_went_when_its_bank_is_not_playing()
    {
        using var desk = VirtualDesk.Start(withSound: true);
        var wav = Path.Combine(desk.Dir, "clap.wav");
        // With -n sox reads no input and synthesises the tone itself: 0.3 s at 44100 Hz is 13230
        // mono frames. The exit code is checked so that a failing sox shows its own message here,
        // not as a puzzling import failure later.
        var made = desk.Run("sox", $"-n -r 44100 -c 1 -b 16 \"{wav}\" synth 0.3 sine 700 vol 0.5", new Dictionary<string, string>());
        Assert.True(made.ExitCode == 0, made.Output);
        var app = desk.Launch(ScreenMap.Of(1), Settings);
        app.WaitForPlayScene();

        app.Click("ImportFromMusicFile");
        WaitForText(app, "importFailedText", t => t.StartsWith("No pad is chosen for an import.", StringComparison.Ordinal));
        Shot(desk, "1-no-target");
        app.Click("ImportFailedClose");
        app.Widgets!.WaitUntil(m => m.All(w => w.Name != "importFailedPannel"), "the notice closed");

        // The long press arms bank A, which brings up the add buttons; ADD_2 then makes pad 2 of
        // that bank the import's target.
        app.LongPress("CustomConfigureA", 3.3);
        app.Widgets.WaitUntil(m => m.Any(w => w.Name == "ADD_2"), "the add buttons of the armed bank");
        app.Click("ADD_2");
        app.Widgets.WaitUntil(m => m.Any(w => w.Name == "SET_CUSTOM_PAD"), "the library chooser");
        app.Click("SET_CUSTOM_PAD");
        app.Widgets.WaitUntil(m => m.All(w => w.Name != "SET_CUSTOM_PAD"), "the library chooser closed");
        // Bank C now plays while the target stays bank A pad 2. Without this tap the target's bank
        // would be the one playing, which is not the case under test.
        app.ActAndWaitForChange(() => app.Click("CustomConfigureC"), "CustomConfigureC", "a tap on bank C");
        Shot(desk, "2-target-not-playing");

        FileDialog.Choose(desk, () => app.Click("ImportFromMusicFile"), "audio", wav);
        WaitForText(app, "sampleNoticeText", t => t == "\"clap.wav\" is on bank A pad 2. Tap A to play it.");
        Shot(desk, "3-where-it-went");
        // Nothing is clicked here: the notice has to leave on its own.
        app.Widgets.WaitUntil(m => m.All(w => w.Name != "sampleNoticePannel"), "the notice closing itself", 20);
    }

    [DeskFact("zenity", "sox")]
    public void A_stored_sample_that_went_missing_is_told_and_picked_again_from_the_notice()
    {
        using var desk = VirtualDesk.Start(withSound: true);
        var dataDir = Path.Combine(desk.Dir, "data");
        var gone = Path.Combine(desk.Dir, "moved away", "snare.wav");
        var found = Path.Combine(desk.Dir, "snare found.wav");
        var made = desk.Run("sox", $"-n -r 44100 -c 1 -b 16 \"{found}\" synth 0.3 sine 900 vol 0.5", new Dictionary<string, string>());
        Assert.True(made.ExitCode == 0, made.Output);
        Directory.CreateDirectory(dataDir);
        // The "moved away" folder is never created, so the saved path leads nowhere. The entry
        // written as 1 is the one the notice calls bank A pad 2 and SavedPath reads as member 2.
        WriteSaveFile(dataDir, Members((1, gone)));

        var app = desk.Launch(ScreenMap.Of(1), Settings);
        app.WaitForPlayScene();
        WaitForText(app, "missingSamplesText", t => t.Contains("bank A pad 2: \"snare.wav\" - the file is no longer there", StringComparison.Ordinal));
        WaitForText(app, "RelinkMissingSample", t => t == "Pick bank A pad 2 again");
        Shot(desk, "1-missing");

        // The notice hides while the dialog is open: a click to open it again would land in the dialog.
        FileDialog.Choose(desk, () =>
        {
            if (app.Widgets!.Find("RelinkMissingSample") != null) app.Click("RelinkMissingSample");
        }, "sound", found);
        // The path must be on disk before the quit, so that the second launch restores the file
        // picked here.
        app.WaitFor(() => SavedPath(dataDir, 2) == found, "the picked file in the save file", 30);
        app.Widgets!.WaitUntil(m => m.All(w => w.Name != "missingSamplesPannel"), "the notice gone");
        Shot(desk, "2-relinked");
        log.WriteLine(app.Output.Split('\n')[^1]);

        app.QuitFromPlayScene(1);
        Assert.True(app.WaitForExit(60), $"the app did not quit\n{app.Output}");
        var again = desk.Launch(ScreenMap.Of(1), Settings);
        again.WaitForPlayScene();
        // The notice would be up from the scene's first frame: the restore checks the files at its start.
        var first = again.Widgets!.WaitUntil(m => m.Any(w => w.Name == "ROLLING"), "the play screen");
        Assert.DoesNotContain(first, w => w.Name == "missingSamplesPannel");
    }

    private static string? SavedPath(string dataDir, int member)
    {
        // The app may be writing the file during this read. An IOException gives null, as a
        // missing save or member does, so the polling caller simply tries again.
        try
        {
            return PadDeck.Components.savingAndloading.loadingData(dataDir)?.Member(member);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// A widget not yet on the map counts as no match and the wait goes on; if several share the
    /// name, the last one's text decides.
    /// </summary>
    private static void WaitForText(RunningApp app, string widget, Func<string, bool> text) =>
        app.Widgets!.WaitUntil(m => m.LastOrDefault(w => w.Name == widget) is { } w && text(w.Text), $"the text of {widget}", 30);

    /// <summary>
    /// Kept copies from both tests land in one existing folder and overwrite files of the same
    /// name, so each shot needs a name unique across the class.
    /// </summary>
    private void Shot(VirtualDesk desk, string name)
    {
        var path = Path.Combine(desk.Dir, $"samples-{name}.png");
        desk.Screenshot(path);
        log.WriteLine("screenshot: " + path);
        var keep = Environment.GetEnvironmentVariable("PADDECK_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
    }
}
