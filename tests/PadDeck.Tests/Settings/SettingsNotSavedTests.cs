/*
 * Makes every save fail by blocking the settings path, then checks that the player gets one notice
 * while changed values still read back during the run.
 */
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Settings;

public sealed class SettingsNotSavedTests
{
    [Fact]
    public void Settings_that_cannot_be_saved_are_told_once_and_still_hold_for_the_run()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-settings-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "settings.json")); // nothing can be written over a folder
        try
        {
            using var host = new HeadlessHost(dataDir: dir);
            host.Load(0);                       // the launch count is the first write
            // The notice is checked only after a frame has run on top of the load.
            host.Frame();
            Assert.True(host.IsShown("settingsNotSavedPannel"));
            Assert.StartsWith("Your settings could not be saved", host.Widget<PadDeck.Platform.UI.Label>("settingsNotSavedText").Text);
            host.Click("settingsNotSavedClose");
            Assert.False(host.IsShown("settingsNotSavedPannel"));

            host.Click("settings_button");
            host.Click("anami");
            host.Frame();
            Assert.Equal(0, host.Engine.Settings.GetInt("ANAMI"));
            Assert.False(host.IsShown("settingsNotSavedPannel"));
            host.Load(1);
            host.Frame();
            Assert.False(host.IsShown("settingsNotSavedPannel"));
            // Two or more logged errors show that saving kept failing, so the hidden panel means
            // the notice was not repeated.
            Assert.True(host.Log.ErrorLines.Count >= 2);
        }
        finally
        {
            // The host belongs to the try block and is disposed before this runs, so the folder is
            // deleted only after the host is done with it.
            Directory.Delete(dir, recursive: true);
        }
    }
}
