using System.Globalization;
using PadDeck.Scenes;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.Window;

/// <summary>The real window resized by the desk: the layout follows it, and the size is there again at the next start.</summary>
public class WindowSizeTests(ITestOutputHelper log)
{
    [DeskFact]
    public void A_larger_window_gives_larger_pads_no_widget_covers_another_and_the_size_is_kept_for_the_next_start()
    {
        using var desk = VirtualDesk.Start(withSound: false, screen: "1920x1080");
        var env = new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "dummy", ["PADDECK_START_SCENE"] = SceneNumbers.PlayTheme1.ToString(CultureInfo.InvariantCulture) };
        var app = desk.Launch(ScreenMap.Of(SceneNumbers.PlayTheme1), env);
        var live = app.Widgets!;
        var small = live.WaitUntil(m => m.Any(w => w.Name == "PAD_8"), "the pads", 90);
        var window = WindowId(desk);
        // The screen is larger than the window, which opens centred; clicks go by the map's window pixels.
        desk.Xdo($"windowmove {window} 0 0");

        float smallArea = PadArea(small);
        Check(small, 1280, 720);

        foreach (var (w, h) in new[] { (1920, 1080), (1024, 768), (1500, 900) })
        {
            desk.Xdo($"windowsize {window} {w} {h}");
            var map = live.WaitUntil(m => Header(m)?.W == w && m.Any(x => x.Name == "PAD_8"), $"the layout at {w}x{h}");
            Check(map, w, h);
            float area = PadArea(map);
            log.WriteLine($"{w}x{h}: pads cover {area:F0} px², {area / smallArea:F2} times as much as at 1280x720");
            // The pads scale with the canvas: by the smaller of the two ratios, squared.
            float scale = Math.Min(w / 1280f, h / 720f);
            Assert.InRange(area / smallArea, scale * scale * 0.97f, scale * scale * 1.03f);
        }

        app.QuitFromPlayScene(SceneNumbers.PlayTheme1);
        Assert.True(app.WaitForExit(30), $"the app did not quit\n{app.Output}\n{string.Join("\n", live.Read().Select(x => $"{x.Name} {x.Rect}"))}");

        var again = desk.Launch(ScreenMap.Of(SceneNumbers.PlayTheme1), env);
        var reopened = again.Widgets!.WaitUntil(m => m.Any(w => w.Name == "PAD_8"), "the pads after a restart", 90);
        Assert.Equal(1500, Header(reopened)!.W);
        Assert.Equal(900, Bottom(reopened), 1);
        var geometry = desk.Run("xdotool", $"getwindowgeometry {WindowId(desk)}", new Dictionary<string, string> { ["DISPLAY"] = desk.Display }).Output;
        Assert.Contains("Position: 0,0", geometry);
    }

    private static LiveWidget? Header(IReadOnlyList<LiveWidget> map) => map.LastOrDefault(w => w.Name == "header");

    /// <summary>Where the window ends: the lowest edge of the side columns, which reach its bottom less a margin.</summary>
    private static float Bottom(IReadOnlyList<LiveWidget> map)
    {
        var card = map.Last(w => w.Name == "looperCard").Rect;
        float scale = map.Last(w => w.Name == "header").H / PlayLayoutHeader;
        return card.Bottom + 16 * scale;
    }

    private const float PlayLayoutHeader = 76;

    private static float PadArea(IReadOnlyList<LiveWidget> map) =>
        map.Where(w => w.Name.StartsWith("PAD_", StringComparison.Ordinal)).Sum(w => w.W * w.H);

    /// <summary>Everything inside the window, and nothing covering anything else.</summary>
    private static void Check(IReadOnlyList<LiveWidget> map, int w, int h)
    {
        Assert.Empty(map.Where(x => x.X < -1 || x.Y < -1 || x.X + x.W > w + 1 || x.Y + x.H > h + 1).Select(x => $"{x.Name} {x.Rect}"));
        var overlaps = WidgetGeometry.Overlaps(map);
        Assert.True(overlaps.Count == 0, $"at {w}x{h}: {WidgetGeometry.Describe(overlaps)}");
        // The pads stay centred in the window.
        var pads = map.Where(x => x.Name.StartsWith("PAD_", StringComparison.Ordinal)).Select(x => x.Rect).ToList();
        float centre = (pads.Min(r => r.X) + pads.Max(r => r.Right)) / 2;
        Assert.InRange(centre, w / 2f - 2, w / 2f + 2);
    }

    private static string WindowId(VirtualDesk desk)
    {
        string id = "";
        desk.WaitFor(() =>
        {
            var r = desk.Run("xdotool", "search --name ^PadDeck$", new Dictionary<string, string> { ["DISPLAY"] = desk.Display });
            id = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
            return r.ExitCode == 0 && id.Length > 0;
        }, "the app's window", 30);
        return id;
    }
}
