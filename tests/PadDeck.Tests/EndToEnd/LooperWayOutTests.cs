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
    private static readonly Dictionary<string, string> DiskAudio = new()
    {
        ["SDL_AUDIO_DRIVER"] = "disk",
        ["SDL_AUDIO_DISK_OUTPUT_FILE"] = "/dev/null",
        ["PADDECK_START_SCENE"] = "1",
    };

    [DeskFact]
    public void After_three_layers_the_stopped_looper_is_cleared_from_delete_and_loops_again()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        var app = desk.Launch(ScreenMap.Of(1), DiskAudio);
        app.WaitForPlayScene();

        for (int layer = 1; layer <= 3; layer++)
        {
            app.Click("ROLLING");
            WaitForText(app, "looperHint", $"Recording layer {layer} - tap to loop");
            app.Click("PAD_" + layer);
            Thread.Sleep(300);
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
        app.Click("PAD_4");
        Thread.Sleep(300);
        app.Click("ROLLING");
        WaitForText(app, "looperHint", "Looping 1 layer - tap to add");
        Assert.NotNull(app.Widgets.WaitFor("Roling_delete", 10));
        Shot(desk, "4-looping-again");
    }

    [DeskFact]
    public void Trims_of_a_deleted_long_loop_are_not_those_of_the_next_shorter_one()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        var app = desk.Launch(ScreenMap.Of(1), DiskAudio);
        app.WaitForPlayScene();

        app.Click("ROLLING");
        WaitForText(app, "looperHint", "Recording layer 1 - tap to loop");
        app.Click("PAD_1");
        Thread.Sleep(2500);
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
        Thread.Sleep(600);
        app.Click("ROLLING");
        WaitForText(app, "looperHint", "Looping 1 layer - tap to add");
        app.Click("loopTimeEddit");
        WaitForText(app, "startTimeShower", "0");
        WaitForText(app, "EndTimeShower", "1");
        Shot(desk, "2-new-loop-untrimmed");
    }

    private static float Number(IReadOnlyList<LiveWidget> map, string name) =>
        float.TryParse(map.LastOrDefault(w => w.Name == name)?.Text, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : -1;

    private static void WaitForText(RunningApp app, string widget, string text) =>
        app.Widgets!.WaitUntil(m => m.LastOrDefault(w => w.Name == widget)?.Text == text, $"{widget} reading \"{text}\"", 30);

    private void Shot(VirtualDesk desk, string name)
    {
        var path = Path.Combine(desk.Dir, $"looper-{name}.png");
        desk.Screenshot(path);
        log.WriteLine("screenshot: " + path);
        var keep = Environment.GetEnvironmentVariable("PADDECK_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
    }
}
