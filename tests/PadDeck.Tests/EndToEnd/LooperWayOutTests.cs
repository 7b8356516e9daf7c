using System.Globalization;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.EndToEnd;

/// <summary>
/// The looper in the real app, past its three layers and across deletions: the stopped looper
/// is cleared from its delete button and records again, and trims set on a long loop do not
/// carry into the next one. Screenshots of each step are kept in the desk's folder.
/// </summary>
public class LooperWayOutTests(ITestOutputHelper log)
{
    private const int Rate = 48000;

    // The disk driver plays in real time into a file: its length is how far the device has got.
    private static Dictionary<string, string> DiskAudio(string file) => new()
    {
        ["SDL_AUDIO_DRIVER"] = "disk",
        ["SDL_AUDIO_DISK_OUTPUT_FILE"] = file,
        ["PADDECK_START_SCENE"] = "1",
    };

    [DeskFact]
    public void After_three_layers_the_stopped_looper_is_cleared_from_delete_and_loops_again()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        var app = desk.Launch(ScreenMap.Of(1), DiskAudio("/dev/null"));
        app.WaitForPlayScene();

        // Each layer holds a pad press the app is seen to have taken, however loaded the machine.
        for (int layer = 1; layer <= 3; layer++)
        {
            app.Click("ROLLING");
            WaitForText(app, "looperHint", $"Recording layer {layer} - tap to loop");
            app.PressUntilShown("PAD_" + layer);
            app.Click("ROLLING");
            WaitForText(app, "ROLLING_TEXT", layer.ToString(CultureInfo.InvariantCulture));
            WaitForText(app, "looperHint", layer == 1 ? "Looping 1 layer - tap to add" : $"Looping {layer} layers - tap " + (layer == 3 ? "to stop" : "to add"));
        }
        app.Click("ROLLING");
        WaitForText(app, "looperHint", "Looper stopped - Delete clears it");
        Shot(desk, "1-stopped");

        app.Click("Roling_delete");
        WaitForText(app, "waningPannel_forRollingTitle", "Clear all layers?");
        Shot(desk, "2-clear-all");
        app.Click("previes_roll_delete");
        WaitForText(app, "looperHint", "Tap to record layer 1");
        WaitForText(app, "ROLLING_TEXT", "–");
        Assert.Null(app.Widgets!.Find("Roling_delete"));
        Shot(desk, "3-cleared");

        app.Click("ROLLING");
        WaitForText(app, "looperHint", "Recording layer 1 - tap to loop");
        app.PressUntilShown("PAD_4");
        app.Click("ROLLING");
        WaitForText(app, "looperHint", "Looping 1 layer - tap to add");
        Assert.NotNull(app.Widgets.WaitFor("Roling_delete", 10));
        Shot(desk, "4-looping-again");
    }

    [DeskFact]
    public void Trims_of_a_deleted_long_loop_are_not_those_of_the_next_shorter_one()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        var played = new PlayedAudio(Path.Combine(desk.Dir, "out.raw"), 1e-4f, 4800);
        var app = desk.Launch(ScreenMap.Of(1), DiskAudio(played.Path));
        app.WaitForPlayScene();

        // A loop of at least 6 s of what the device played: its trims, at 40 % and 55 % of it,
        // lie past the end of a loop recorded as fast as the next one is (well under 2 s).
        app.Click("ROLLING");
        WaitForText(app, "looperHint", "Recording layer 1 - tap to loop");
        long recording = played.Frames;
        app.Click("PAD_1");
        played.WaitForFrames(app, recording + 6 * Rate, "6 s of the long loop");
        app.Click("ROLLING");
        WaitForText(app, "looperHint", "Looping 1 layer - tap to add");

        // Start near the end of the long loop and a long cut, set by clicking the sliders' tracks.
        app.Click("loopTimeEddit");
        var start = app.Widgets!.WaitFor("startTime", 10)!;
        var end = app.Widgets.WaitFor("EndTime", 10)!;
        app.Click(((int)(end.X + end.W * 0.4f), (int)(end.Y + end.H / 2)));
        app.Click(((int)(start.X + start.W * 0.55f), (int)(start.Y + start.H / 2)));
        var set = app.Widgets.WaitUntil(m => Number(m, "EndTimeShower") > 10 && Number(m, "startTimeShower") > 10, "trims set on the long loop");
        log.WriteLine($"trims on the long loop: start {Number(set, "startTimeShower")}, end {Number(set, "EndTimeShower")}");
        Shot(desk, "1-trimmed-long-loop");
        app.Click("TimeLoopPannelClose");
        app.Widgets.WaitUntil(m => m.All(w => w.Name != "startTime"), "the trim panel closed");

        app.Click("Roling_delete");
        WaitForText(app, "waningPannel_forRollingTitle", "Delete the newest layer?");
        app.Click("previes_roll_delete");
        WaitForText(app, "looperHint", "Tap to record layer 1");

        app.Click("ROLLING");
        WaitForText(app, "looperHint", "Recording layer 1 - tap to loop");
        app.Click("PAD_2");
        app.Click("ROLLING");
        WaitForText(app, "looperHint", "Looping 1 layer - tap to add");
        app.Click("loopTimeEddit");
        WaitForText(app, "startTimeShower", "0");
        WaitForText(app, "EndTimeShower", "1");
        Shot(desk, "2-new-loop-untrimmed");
    }

    private static float Number(IReadOnlyList<LiveWidget> map, string name) =>
        float.TryParse(map.LastOrDefault(w => w.Name == name)?.Text, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : -1;

    private static void WaitForText(RunningApp app, string widget, string text) => app.Widgets!.WaitForText(widget, text);

    private void Shot(VirtualDesk desk, string name)
    {
        var path = Path.Combine(desk.Dir, $"looper-{name}.png");
        desk.Screenshot(path);
        log.WriteLine("screenshot: " + path);
        var keep = Environment.GetEnvironmentVariable("PADDECK_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
    }
}
