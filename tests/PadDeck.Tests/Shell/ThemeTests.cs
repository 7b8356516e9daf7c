/*
 * Checks how the menu picks, stores and labels the theme. theme_mannager reads the stored "theme"
 * when the scene starts, and the theme buttons write it and relabel themselves.
 * active_theme_getter turns the theme and the screen's height in inches into a play scene number:
 * theme 1 gives 1, or 3 on a tall screen, and theme 2 gives 2.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;
using PadDeck.Scenes;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Shell;

public class ThemeTests
{
    /// <summary>
    /// The theme must be stored before the load, because the scene reads it as it starts; null
    /// leaves the key absent, as on a first launch. The caller has to dispose the host.
    /// </summary>
    private static HeadlessHost MenuHost(int height = 720, float dpi = 240f, int? storedTheme = null)
    {
        var host = new HeadlessHost(screenHeight: height, dpi: dpi);
        if (storedTheme is { } t) host.Engine.Settings.SetInt("theme", t);
        host.Load(SceneNumbers.Menu);
        return host;
    }

    /// <summary>
    /// Height over dpi is compared with 3.1 inches: 720 / 240 = 3 stays at scene 1, while 800 / 240
    /// = 3.33 gives scene 3. Theme 2 gives 2 whatever the height.
    /// </summary>
    [Theory]
    [InlineData(744, 240f, 1, 1)]     // 3.0999999 in single precision, below 3.1
    [InlineData(720, 240f, 1, 1)]
    [InlineData(800, 240f, 1, 3)]
    [InlineData(1080, 0f, 1, 3)]      // unknown density: an infinite height counts as tall
    [InlineData(0, 0f, 1, 3)]         // 0/0 is undefined and counts as tall too
    [InlineData(720, 240f, 2, 2)]
    [InlineData(5000, 96f, 2, 2)]
    [InlineData(1080, 0f, 2, 2)]
    public void The_play_scene_follows_the_theme_and_the_screen_height_in_inches(int height, float dpi, int storedTheme, int expected)
    {
        using var host = MenuHost(height, dpi, storedTheme);
        Assert.Equal(expected, host.Component<theme_mannager>().active_theme_getter());
    }

    [Fact]
    public void The_tall_screen_choice_sticks_until_a_theme_button_is_pressed()
    {
        using var host = MenuHost(height: 800);
        var themes = host.Component<theme_mannager>();

        Assert.Equal(3, themes.active_theme_getter());
        // The getter has a side effect: on a tall screen it also writes 3 into active_theme.
        Assert.Equal(3, themes.active_theme);
        host.Click("theme_button");
        host.Click("Activate_theme_01");
        Assert.Equal(1, themes.active_theme);
    }

    /// <summary>
    /// Labels set at scene start are in capitals, unlike those set by a click. With theme 2 stored,
    /// the first button reads "ACTIVATE", not "USE".
    /// </summary>
    [Theory]
    [InlineData(null, 1, "ACTIVATED", "USE")]     // first launch: theme 1 stored, its label as the scene made it
    [InlineData(1, 1, "ACTIVATED", "USE")]
    [InlineData(2, 2, "ACTIVATE", "ACTIVATED")]
    [InlineData(7, 1, "ACTIVATED", "USE")]        // a value no button writes falls back to theme 1
    public void Scene_start_reads_the_stored_theme_and_labels_the_buttons(int? stored, int expectedTheme, string label1, string label2)
    {
        using var host = MenuHost(storedTheme: stored);

        Assert.Equal(expectedTheme, host.Component<theme_mannager>().active_theme);
        // The fallback is written back too: a stored 7 becomes 1.
        Assert.Equal(expectedTheme, host.Engine.Settings.GetInt("theme"));
        Assert.Equal(label1, host.Widget<Label>("theme_01_text").Text);
        Assert.Equal(label2, host.Widget<Label>("theme_02_text").Text);
    }

    [Theory]
    [InlineData("Activate_theme_02", 2, "Use", "Activated")]
    [InlineData("Activate_theme_02 Activate_theme_01", 1, "Activated", "Use")]
    public void The_theme_buttons_store_the_choice_and_relabel_in_mixed_case(string clicks, int expectedTheme, string label1, string label2)
    {
        using var host = MenuHost();
        host.Click("theme_button");

        foreach (var button in clicks.Split(' ')) host.Click(button);

        Assert.Equal(expectedTheme, host.Component<theme_mannager>().active_theme);
        Assert.Equal(expectedTheme, host.Engine.Settings.GetInt("theme"));
        Assert.Equal(label1, host.Widget<Label>("theme_01_text").Text);
        Assert.Equal(label2, host.Widget<Label>("theme_02_text").Text);
    }

    [Fact]
    public void The_theme_survives_a_restart()
    {
        using var first = MenuHost();
        first.Click("theme_button");
        first.Click("Activate_theme_02");

        // The first host is still alive here, so the choice must already be in the data folder and
        // cannot wait for disposal to be saved.
        using var second = new HeadlessHost(dataDir: first.DataDir);
        second.Load(SceneNumbers.Menu);

        Assert.Equal(2, second.Component<theme_mannager>().active_theme_getter());
        Assert.Equal("ACTIVATED", second.Widget<Label>("theme_02_text").Text);
    }

    [Fact]
    public void Clearing_all_settings_removes_every_key_and_leaves_the_labels()
    {
        using var host = MenuHost(storedTheme: 2);
        host.Engine.Settings.SetInt("ANAMI", 0);
        host.Click("theme_button");

        // Asking must clear nothing; only the confirming click may.
        host.Click("Delete_All_data_ask");
        Assert.True(host.Engine.Settings.HasKey("theme"), "cleared before the player said yes");
        host.Click("Delete_All_dataCancel");
        Assert.True(host.Engine.Settings.HasKey("theme"), "cleared although the player cancelled");
        host.Click("Delete_All_data_ask");
        host.Click("Delete_All_data");

        Assert.False(host.Engine.Settings.HasKey("theme"));
        Assert.False(host.Engine.Settings.HasKey("ANAMI"));
        Assert.False(host.Engine.Settings.HasKey("player_count"));
        // Clearing touches the stored keys only: the label and active_theme keep theme 2 for the
        // running scene.
        Assert.Equal("ACTIVATED", host.Widget<Label>("theme_02_text").Text);
        Assert.Equal(2, host.Component<theme_mannager>().active_theme);
    }
}
