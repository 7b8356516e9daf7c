using System.Globalization;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.EndToEnd;

/// <summary>
/// A take in the real app survives the app's end: a kill (SIGKILL) after 20 seconds leaves a
/// partial file that the next start repairs, names and tells the player about; Escape then Quit
/// while recording leaves the whole take. Files are checked with soxi alone.
/// </summary>
public class RecordingSurvivesTests
{
    private static readonly Dictionary<string, string> NoEnv = new();

    // The disk driver plays in real time into a file nobody needs.
    private static Dictionary<string, string> Env() => new()
    {
        ["SDL_AUDIO_DRIVER"] = "disk",
        ["SDL_AUDIO_DISK_OUTPUT_FILE"] = "/dev/null",
        ["PADDECK_START_SCENE"] = "1",
    };

    private static string Records(VirtualDesk desk) => Path.Combine(desk.Dir, "music", "RECORDS");

    // Seconds that soxi reads from a file's header (-1 when it cannot read it). The app keeps a
    // partial take locked against other PadDecks only; soxi reads it as any program would.
    private static double Seconds(VirtualDesk desk, string path)
    {
        var r = desk.Run("soxi", $"-D \"{path}\"", NoEnv);
        return r.ExitCode == 0 && double.TryParse(r.Output.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : -1;
    }

    private static string[] Partials(VirtualDesk desk) =>
        Directory.Exists(Records(desk)) ? Directory.GetFiles(Records(desk), "partial take *") : [];

    private static void StartRecording(RunningApp app)
    {
        app.WaitForPlayScene();
        app.ClickAndWaitForChange("Do_you_want_to_recode", "RECODE_STATE_CHACKER");
        app.Click("RECODE_STATE_CHACKER");
    }

    [DeskFact("soxi")]
    public void Killed_after_20_seconds_of_recording_the_next_start_recovers_the_take_and_tells_the_player()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        var app = desk.Launch(ScreenMap.Of(1), Env());
        StartRecording(app);
        app.WaitFor(() => Partials(desk).Any(p => Seconds(desk, p) >= 20), "20 s of recording in the partial take's header", 180);
        app.Click("PAD_1");
        app.Kill();
        Assert.False(File.Exists(Path.Combine(Records(desk), "recode 0.wav")));

        var again = desk.Launch(ScreenMap.Of(1), Env());
        again.WaitFor(() => again.Said("recording recovered: "), "the recovery of the take at start", 90);
        string file = Path.Combine(Records(desk), "recode 0.wav");
        double seconds = Seconds(desk, file);
        Assert.True(seconds >= 19, $"the recovered take holds {seconds:F2} s\n{again.Output}");
        Assert.Empty(Partials(desk));
        var info = desk.Run("soxi", $"\"{file}\"", NoEnv);
        Assert.Contains("Sample Rate    : 48000", info.Output);
        Assert.Contains("Channels       : 2", info.Output);

        // The play screen tells the player what happened and where the take is.
        again.Widgets!.WaitUntil(map => map.Any(w => w.Name == "recordSaveFailedPannelBody" &&
                                                      w.Text.Contains("closed unexpectedly", StringComparison.Ordinal) &&
                                                      w.Text.Contains("recode 0.wav", StringComparison.Ordinal)),
            "the notice of the recovered take", 90);
    }

    [DeskFact("soxi")]
    public void Escape_then_Quit_while_recording_leaves_the_complete_take()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        var app = desk.Launch(ScreenMap.Of(1), Env());
        StartRecording(app);
        double before = 0;
        app.WaitFor(() => Partials(desk).Any(p => (before = Seconds(desk, p)) >= 2), "2 s of recording in the partial take's header", 120);

        app.QuitFromPlayScene(1);
        Assert.True(app.WaitForExit(60), "the app did not quit\n" + app.Output);

        string file = Path.Combine(Records(desk), "recode 0.wav");
        Assert.True(app.Said("recording finished at exit: " + file), app.Output);
        double seconds = Seconds(desk, file);
        // Everything up to the quit: more than the header said at the check, with the Escape and the advert after it.
        Assert.True(seconds > before, $"the take holds {seconds:F2} s, the partial file already said {before:F2} s");
        Assert.Empty(Partials(desk));
    }
}
