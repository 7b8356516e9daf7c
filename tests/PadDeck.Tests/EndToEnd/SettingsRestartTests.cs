using PadDeck.Platform.UI;
using PadDeck.Scenes;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.EndToEnd;

/// <summary>A theme chosen on the menu is the theme of the pads, and stays so after quitting and starting again.</summary>
public class SettingsRestartTests(ITestOutputHelper log)
{
    [DeskFact("import")]
    public void The_daylight_theme_chosen_on_the_menu_colours_the_pads_again_after_a_restart()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        var quiet = new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "dummy" };

        var app = StartPlaying(desk, quiet, chooseDaylight: true);
        double first = 0;
        // The scene is live before its first frame is drawn: wait for the colours, not a time.
        app.Within(() => (first = Share(desk.ScreenPixels(), ThemePalette.Daylight.Background)) > 0.1, 30);
        app.QuitFromPlayScene(SceneNumbers.PlayTheme2);
        Assert.True(app.WaitForExit(20), $"the app did not quit\n{app.Output}");
        Assert.Equal(0, app.ExitCode);

        var restarted = StartPlaying(desk, quiet, chooseDaylight: false);
        double again = 0, dark = 0;
        restarted.Within(() =>
        {
            var pixels = desk.ScreenPixels();
            (again, dark) = (Share(pixels, ThemePalette.Daylight.Background), Share(pixels, ThemePalette.Midnight.Background));
            return again > 0.1 || dark > 0.1;
        }, 30);
        log.WriteLine($"daylight background on {first:P0} of the screen, then {again:P0} after the restart ({dark:P1} midnight)");
        Assert.True(first > 0.1, $"the chosen theme is not on the pads: its background covers {first:P1} of the screen");
        Assert.True(again > 0.1, $"after the restart the daylight background covers {again:P1} of the screen");
        Assert.True(dark < 0.01, $"after the restart the midnight background covers {dark:P1} of the screen");
    }

    /// <summary>Starts the app on the menu, optionally picks the second theme, and presses Start.</summary>
    private static RunningApp StartPlaying(VirtualDesk desk, Dictionary<string, string> env, bool chooseDaylight)
    {
        var app = desk.Launch(ScreenMap.Of(SceneNumbers.Menu), env);
        app.WaitForMenu();
        if (chooseDaylight)
        {
            app.ClickAndWaitForChange("theme_button", "Activate_theme_02");
            app.ClickAndWaitForChange("Activate_theme_02", "Activate_theme_02");
        }
        app.ClickUntil("start_button", () => app.Said("starting"), "the start button");
        app.WaitForPlayScene();
        return app;
    }

    /// <summary>The share of the screen's pixels that have exactly this colour.</summary>
    private static double Share(byte[] rgb, Color c)
    {
        int hits = 0, count = rgb.Length / 3;
        for (int i = 0; i < count; i++)
            if (rgb[3 * i] == c.R && rgb[3 * i + 1] == c.G && rgb[3 * i + 2] == c.B) hits++;
        return hits / (double)count;
    }
}
