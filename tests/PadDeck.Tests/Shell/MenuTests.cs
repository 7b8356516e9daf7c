/*
 * Checks the menu scene: its starting state, its panels, quitting by Escape, and the move to a
 * play scene. Tests of the start button register their own builders for the play scene numbers,
 * which lets them hold a build, make it fail or merely see which number was chosen. A load
 * finishes over later frames, so those tests step the host or run it until a condition holds.
 */
using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;
using PadDeck.Scenes;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Shell;

public class MenuTests
{
    private static readonly string[] MenuPanels = ["Theme_pannel", "setting_pannel", "Progress_Bar", "HelpPannel_1", "loadFailedPannel"];

    [Fact]
    public void The_menu_starts_at_60_fps_with_every_panel_hidden()
    {
        using var host = new HeadlessHost();
        // Starts from a rate other than 60, so the assertion passes only if loading the menu sets
        // it.
        host.Engine.TargetFrameRate = 120;
        host.Load(SceneNumbers.Menu);

        Assert.Equal(60, host.Engine.TargetFrameRate);
        Assert.All(MenuPanels, p => Assert.False(host.IsShown(p), p));
        Assert.True(host.IsShown("title"));
        Assert.Contains("PadDeck", host.Widget<Label>("title").Text);
        Assert.Same(host.Widget<Panel>("Theme_pannel"), host.Component<start_pannel_control>().Theme_pannel);
    }

    [Theory]
    [InlineData("theme_button", "Theme_pannel")]
    [InlineData("theme_button theme_button", "")]
    [InlineData("settings_button", "setting_pannel")]
    [InlineData("settings_button settings_button", "")]
    [InlineData("theme_button settings_button", "setting_pannel")]
    [InlineData("settings_button theme_button", "Theme_pannel")]
    [InlineData("theme_button settings_button theme_button", "Theme_pannel")]
    public void The_theme_and_settings_panels_toggle_and_exclude_each_other(string clicks, string expectedOpen)
    {
        using var host = new HeadlessHost();
        host.Load(SceneNumbers.Menu);

        // With "theme_button settings_button theme_button", the theme panel opens, gives way to
        // settings, then takes over again. An empty expectedOpen equals neither panel name, so
        // both must be hidden.
        foreach (var button in clicks.Split(' ')) host.Click(button);

        Assert.Equal(expectedOpen == "Theme_pannel", host.IsShown("Theme_pannel"));
        Assert.Equal(expectedOpen == "setting_pannel", host.IsShown("setting_pannel"));
    }

    [Theory]
    [InlineData(KeyEvent.EscapeCode, true, true)]
    [InlineData(KeyEvent.EscapeCode, false, false)]   // a release alone is not a key going down
    [InlineData('q', true, false)]
    public void Escape_going_down_quits_in_the_same_frame(int key, bool press, bool quits)
    {
        using var host = new HeadlessHost();
        host.Load(SceneNumbers.Menu);

        host.Queue(press ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
        // Runs a single frame after queueing the key, so a quit that came one frame late would
        // fail.
        host.Frame();

        Assert.Equal(quits, host.Engine.QuitRequested);
        Assert.False(host.IsShown("Progress_Bar"));
    }

    [Fact]
    public void Start_shows_the_progress_while_the_play_scene_builds_and_writes_no_value_after_it_replaces_the_menu()
    {
        using var host = new HeadlessHost(screenHeight: 720, dpi: 240);   // 3 inches: theme 1, scene 1
        // Holds the build halfway so the menu can be examined while the load is pending. The
        // builder waits on this gate while the test goes on stepping the host, so it cannot run on
        // the test's own thread.
        using var gate = new ManualResetEventSlim(false);
        using var reported = new ManualResetEventSlim(false);
        host.Engine.Scenes.Register(SceneNumbers.PlayTheme1, ctx =>
        {
            ctx.Report(0.5f);
            reported.Set();
            // The limit keeps a build from waiting forever when the test fails before it opens the
            // gate.
            gate.Wait(TimeSpan.FromSeconds(30));
            return new Scene(ctx.Number, "held play", new UiRoot());
        });
        host.Load(SceneNumbers.Menu);
        // Fetched while the menu is the current scene and kept, so the slider can still be read
        // after the menu is replaced.
        var loading = host.Widget<Slider>("loading");

        host.Click("start_button");
        Assert.Contains("starting", host.Log.DebugLines);
        Assert.True(host.IsShown("Progress_Bar"));
        Assert.True(reported.Wait(TimeSpan.FromSeconds(30)));
        host.Step();
        Assert.Equal(0.45f, loading.Value, 3);                     // the build's half, scaled to the 0.9 the load shows
        Assert.Equal(SceneNumbers.Menu, host.Scene.Number);

        gate.Set();
        host.RunUntil(() => host.Scene.Name == "held play");
        host.Step();
        Assert.Equal(0.45f, loading.Value, 3);                     // the completed load's 1 never reached the slider
    }

    [Fact]
    public void A_play_scene_that_fails_to_build_is_reported_and_the_menu_stays_usable()
    {
        using var host = new HeadlessHost(screenHeight: 720, dpi: 240);
        host.Engine.Scenes.Register(SceneNumbers.PlayTheme1, _ => throw new IOException("sound cache unreadable"));
        host.Load(SceneNumbers.Menu);

        host.Click("start_button");
        // The failure reaches the menu on a later frame, so the test waits for the panel instead
        // of checking at once.
        host.RunUntil(() => host.IsShown("loadFailedPannel"));

        Assert.Equal(SceneNumbers.Menu, host.Scene.Number);
        Assert.False(host.IsShown("Progress_Bar"));
        Assert.Contains(host.Log.ErrorLines, l => l.Contains("sound cache unreadable"));
        host.Click("closeLoadFailedPannel");
        Assert.False(host.IsShown("loadFailedPannel"));
        // A working click on another button shows that the menu still takes input after the failed
        // load.
        host.Click("theme_button");
        Assert.True(host.IsShown("Theme_pannel"));
    }

    /// <summary>
    /// 720 pixels at 240 dpi are 3 inches and 1080 at 96 are 11.25, which picks the tall scene for
    /// theme 1. Theme 2 has one scene for both heights.
    /// </summary>
    [Theory]
    [InlineData(720, 240f, 0, SceneNumbers.PlayTheme1)]
    [InlineData(1080, 96f, 0, SceneNumbers.PlayTheme1Tall)]
    [InlineData(720, 240f, 2, SceneNumbers.PlayTheme2)]
    [InlineData(1080, 96f, 2, SceneNumbers.PlayTheme2)]
    public void Start_loads_the_play_scene_the_theme_and_screen_choose(int height, float dpi, int storedTheme, int expectedScene)
    {
        using var host = new HeadlessHost(screenHeight: height, dpi: dpi);
        // Empty scenes stand behind all three numbers, so a wrong choice still loads and shows up
        // as a wrong number.
        foreach (int n in new[] { SceneNumbers.PlayTheme1, SceneNumbers.PlayTheme2, SceneNumbers.PlayTheme1Tall })
            host.Engine.Scenes.Register(n, ctx => new Scene(ctx.Number, $"play {ctx.Number}", new UiRoot()));
        // Zero means no stored theme: the key stays absent and the menu has to fall back to its
        // default.
        if (storedTheme != 0) host.Engine.Settings.SetInt("theme", storedTheme);
        host.Load(SceneNumbers.Menu);

        host.Click("start_button");
        host.RunUntil(() => host.Scene.Number != SceneNumbers.Menu);

        Assert.Equal(expectedScene, host.Scene.Number);
    }
}
