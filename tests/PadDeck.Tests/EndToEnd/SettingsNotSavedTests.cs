using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.EndToEnd;

/// <summary>The real app with a data folder that cannot be made: the menu says once that settings are not kept.</summary>
public class SettingsNotSavedTests(ITestOutputHelper log)
{
    [DeskFact]
    public void A_data_folder_that_cannot_be_made_is_told_once_on_the_menu()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        var blocker = Path.Combine(desk.Dir, "not a folder");
        File.WriteAllText(blocker, "x");
        var app = desk.Launch(ScreenMap.Of(0), new Dictionary<string, string>
        {
            ["SDL_AUDIO_DRIVER"] = "dummy",
            ["PADDECK_DATA_DIR"] = Path.Combine(blocker, "data"),
        });
        app.WaitForMenu();
        var map = app.Widgets!.WaitUntil(m => m.Any(w => w.Name == "settingsNotSavedText" && w.Text.StartsWith("Your settings could not be saved", StringComparison.Ordinal)),
            "the settings notice");
        var path = Path.Combine(desk.Dir, "settings-not-saved.png");
        desk.Screenshot(path);
        log.WriteLine("screenshot: " + path);
        var keep = Environment.GetEnvironmentVariable("PADDECK_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);

        app.Click("settingsNotSavedClose");
        app.Widgets.WaitUntil(m => m.All(w => w.Name != "settingsNotSavedPannel"), "the notice closed");
        // A later change fails too, and is logged, but the notice stays closed.
        int errors = app.ErrorLines;
        app.Click("settings_button");
        app.Click("anami");
        app.WaitFor(() => app.ErrorLines > errors, "the second failure in the log");
        // Closing the settings is drawn in a frame after the one that failed: the notice would show by then.
        app.Click("settings_button");
        var later = app.Widgets.WaitUntil(m => m.All(w => w.Name != "setting_pannel"), "the settings closed");
        Assert.DoesNotContain(later, w => w.Name == "settingsNotSavedPannel");
    }
}
