using PadDeck.Scenes;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Window;

/// <summary>The running app tells where its widgets are, and follows a change of scene.</summary>
public class LiveMapTests
{
    [DeskFact]
    public void The_app_keeps_its_widget_map_on_the_shown_scene_where_the_pads_are_drawn()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        var app = desk.Launch(ScreenMap.Of(SceneNumbers.Menu), new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "dummy" });
        var live = app.Widgets!;

        live.WaitUntil(m => m.Any(w => w.Name == "start_button"), "the menu's start button", 60);
        app.WaitFor(() =>
        {
            app.Click("start_button");
            return live.WaitFor("PAD_2", 5) != null;
        }, "the play scene in the widget map", 90);

        // At the window's start size the live layout is the one the scene was designed at.
        var scene = ScreenMap.SceneAfterStart();
        var map = live.WaitUntil(m => m.Any(w => w.Name == "PAD_8"), "the pads");
        Assert.DoesNotContain(map, w => w.Name == "start_button");
        foreach (var pad in new[] { "PAD_1", "PAD_2", "PAD_8", "ROLLING" })
        {
            var expected = ScreenMap.Of(scene).Rect(pad);
            var shown = map.Last(w => w.Name == pad).Rect;
            Assert.True(Math.Abs(shown.X - expected.X) <= 1 && Math.Abs(shown.Y - expected.Y) <= 1
                        && Math.Abs(shown.W - expected.W) <= 1 && Math.Abs(shown.H - expected.H) <= 1,
                $"{pad} is at {shown} in the map, drawn at {expected}");
        }
        Assert.Contains(map, w => w.Name == "PAD_2" && w.Text == "2");

        // A panel that opens shows up in the map, with its controls.
        app.Key("Escape");
        live.WaitUntil(m => m.Any(w => w.Name == "ExitButton"), "the exit panel");
    }
}
