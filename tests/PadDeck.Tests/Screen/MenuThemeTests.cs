/*
 * Loads the menu in a headless host with theme 2 already stored, then picks theme 1 through the
 * on-screen buttons. The root and start button must follow the choice, while each preview panel
 * keeps its own palette.
 */
using PadDeck.Platform.UI;
using PadDeck.Scenes;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Screen;

public class MenuThemeTests
{
    [Fact]
    public void The_menu_wears_the_chosen_theme_and_changes_with_it_while_the_previews_keep_their_looks()
    {
        using var host = new HeadlessHost(720, 96);
        // Stored before the load, so the menu's first build already has to read it.
        host.Engine.Settings.SetInt("theme", 2);
        var root = host.Load(SceneNumbers.Menu).Root;
        host.Step();
        var preview = host.Widget<Panel>("theme_preview_1");

        Assert.Equal(ThemePalette.Daylight.Background, root.Background);
        Assert.Equal(ThemePalette.Daylight.Accent, host.Widget<Button>("start_button").Color);
        Assert.Equal(ThemePalette.Midnight.Background, preview.Background);

        host.Click("theme_button");
        host.Click("Activate_theme_01");
        // Colours are read only after a frame has run.
        host.Step();

        Assert.Equal(ThemePalette.Midnight.Background, root.Background);
        Assert.Equal(ThemePalette.Midnight.Accent, host.Widget<Button>("start_button").Color);
        Assert.Equal(ThemePalette.Daylight.Background, host.Widget<Panel>("theme_preview_2").Background);
    }
}
