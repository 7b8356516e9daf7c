/*
 * Loads scenes in a headless host, resizes their root to various canvas shapes and checks the
 * resulting geometry. Each test takes a snapshot of the shown widgets through the widget map's
 * JSON, then looks for widgets off the canvas, overlaps or broken alignment. Parts that are
 * normally hidden are brought up first, since the map leaves hidden widgets out.
 */
using System.Text.Json;
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;
using PadDeck.Scenes;
using PadDeck.Tests.Harness;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Window;

/// <summary>The screens laid out on canvases of other shapes than the one they were built for, as a window gives them.</summary>
public class LayoutTests
{
    /// <summary>
    /// Four scenes by five shapes give 20 cases, from square (1280×1280) to very wide (2276×720).
    /// </summary>
    public static TheoryData<int, float, float> Shapes()
    {
        var data = new TheoryData<int, float, float>();
        foreach (int scene in new[] { SceneNumbers.Menu, SceneNumbers.PlayTheme1, SceneNumbers.PlayTheme2, SceneNumbers.PlayTheme1Tall })
        foreach (var (w, h) in new[] { (1280f, 720f), (1280f, 960f), (1706.7f, 720f), (2276f, 720f), (1280f, 1280f) })
            data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shown_widget_stays_on_the_canvas_and_none_covers_another(int scene, float w, float h)
    {
        using var host = new HeadlessHost(720, 96);
        var root = host.Load(scene).Root;
        root.Resize(w, h);

        var map = Map(root);

        // Half a unit of slack absorbs rounding. Offenders are turned into text so that a failure
        // names the widget and its rectangle.
        Assert.Empty(map.Where(x => x.X < -0.5f || x.Y < -0.5f || x.X + x.W > w + 0.5f || x.Y + x.H > h + 0.5f)
            .Select(x => $"{x.Name} {x.Rect}"));
        var overlaps = WidgetGeometry.Overlaps(map);
        Assert.True(overlaps.Count == 0, WidgetGeometry.Describe(overlaps));
    }

    /// <summary>What appears only when something happens, shown the way the app shows it.</summary>
    public static TheoryData<string, int, float, float> HiddenUntilNeeded()
    {
        var data = new TheoryData<string, int, float, float>();
        foreach (var what in new[] { "recording pill", "no sound device", "sound device lost" })
        foreach (var (scene, w, h) in new[] { (SceneNumbers.PlayTheme1, 1280f, 720f), (SceneNumbers.PlayTheme1Tall, 1280f, 720f),
                     (SceneNumbers.PlayTheme2, 1280f, 720f), (SceneNumbers.PlayTheme1, 1280f, 960f) })
            data.Add(what, scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(HiddenUntilNeeded))]
    public void What_shows_only_when_needed_covers_nothing(string what, int scene, float w, float h)
    {
        using var host = new HeadlessHost(720, 96);
        var root = host.Load(scene).Root;
        root.Resize(w, h);
        string shown;
        if (what == "recording pill")
        {
            shown = "recordingImage_enable";
            var pill = root.Find(shown);
            Assert.NotNull(pill);
            // The pill is switched on directly, without starting a recording; only its place in
            // the layout matters here.
            pill.Active = true;
        }
        else
        {
            shown = "outputNotice";
            host.Audio.Output.ReportState(what == "no sound device" ? OutputState.NoDevice : OutputState.Lost);
            // The reported state reaches the notice when a frame runs, so the map must not be read
            // before this.
            host.Frame();
        }

        var map = Map(root);
        // Without this check the overlap test could pass simply because the widget never appeared.
        Assert.Contains(map, x => x.Name == shown);
        // The banks and the sound chooser stay in reach while no device plays.
        Assert.Contains(map, x => x.Name == "CustomConfigureA");
        var overlaps = WidgetGeometry.Overlaps(map);
        Assert.True(overlaps.Count == 0, WidgetGeometry.Describe(overlaps));
    }

    [Theory]
    [InlineData(1706.7f, 720f)]
    [InlineData(1280f, 960f)]
    public void On_the_play_screen_the_bar_spans_the_window_the_pads_stay_centred_and_the_columns_keep_to_the_edges(float w, float h)
    {
        using var host = new HeadlessHost(720, 96);
        var root = host.Load(SceneNumbers.PlayTheme1).Root;
        // Must be taken before Resize. The entries are deserialised copies, so the later layout
        // can't alter them.
        var before = Map(root);
        root.Resize(w, h);
        var after = Map(root);

        // Single also fails the test if a name is missing or appears twice.
        RectF At(IReadOnlyList<LiveWidget> m, string name) => m.Single(x => x.Name == name).Rect;
        Assert.Equal(w, At(after, "header").W, 1);
        // PAD_1 and PAD_8 stand for the extent of the whole pad block, so the centre of their
        // union is compared with the middle of the canvas.
        var pads = Union(At(after, "PAD_1"), At(after, "PAD_8"));
        Assert.InRange(pads.CenterX, w / 2 - 1, w / 2 + 1);
        Assert.Equal(At(before, "PAD_1").W, At(after, "PAD_1").W);
        Assert.Equal(At(before, "deckCard").X, At(after, "deckCard").X);
        // Compares right margins: the card's distance from the edge must equal what it was on the
        // 1280-wide canvas.
        Assert.Equal(w - At(after, "looperCard").Right, 1280 - At(before, "looperCard").Right, 1);
        // The side columns grow with a taller window; the import row stays at the bottom.
        Assert.Equal(h - At(after, "importCard").Bottom, 720 - At(before, "importCard").Bottom, 1);
        // At 1280×960 the card must gain 240 units of height; at 1706.7×720 it must gain none.
        Assert.Equal(At(before, "looperCard").H + (h - 720), At(after, "looperCard").H, 1);
    }

    /// <summary>
    /// RectF takes a width and height, so the left and top edges are subtracted from the outermost
    /// right and bottom.
    /// </summary>
    private static RectF Union(RectF a, RectF b) =>
        new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.Right, b.Right) - Math.Min(a.X, b.X), Math.Max(a.Bottom, b.Bottom) - Math.Min(a.Y, b.Y));

    /// <summary>
    /// The identity projection keeps the rectangles in canvas units, comparable with the size given
    /// to Resize.
    /// </summary>
    private static List<LiveWidget> Map(UiRoot root) =>
        JsonSerializer.Deserialize<List<LiveWidget>>(WidgetMap.Json(root, r => r))!;
}
