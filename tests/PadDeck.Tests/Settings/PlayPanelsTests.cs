/*
 * Drives the numbered play scenes through a headless host and checks which panels are showing.
 * Widgets are clicked and looked up by name, so the strings here must match the scenes' own
 * spelling, odd as it is. Each test builds its own host, so no panel state carries over between
 * them.
 */
using PadDeck.Tests.Harness;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Settings;

[Collection(PlaySceneCollection.Name)]
public class PlayPanelsTests
{
    [Fact]
    public void The_settings_panel_opens_and_closes()
    {
        using var host = new HeadlessHost();
        host.Load(1);
        Assert.False(host.IsShown("MainSettingPannel"));
        host.Click("MainSetiing");
        Assert.True(host.IsShown("MainSettingPannel"));
        host.Click("CloseMainSetting");
        Assert.False(host.IsShown("MainSettingPannel"));
    }

    [Fact]
    public void Cancel_only_hides_the_exit_panel_and_quit_ends_the_app()
    {
        using var host = new HeadlessHost();
        host.Load(1);
        var exit = host.Component<PadDeck.Components.runner>().ExitPannel!;
        // Shown through the runner's own reference but checked by name below, so the two must lead
        // to the same panel.
        exit.SetActive(true);

        host.Click("CancelButton");
        Assert.False(host.IsShown("ExitPannel"));
        // Must still be false here, or the last assertion would not show that ExitButton asked for
        // the quit.
        Assert.False(host.Engine.QuitRequested);

        exit.SetActive(true);
        host.Click("ExitButton");
        Assert.True(host.Engine.QuitRequested);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_variant_starts_with_its_panels_and_add_buttons_hidden(int scene)
    {
        using var host = new HeadlessHost();
        host.Load(scene);
        string[] hidden =
        [
            "pannelLoad", "customPannel", "addSoundsPanel", "raland_30", "Erro_Pannel", "MoreInforPannel",
            "PadNot_selected", "MainSettingPannel", "ExitPannel", "ApadRedy", "BpadRedy", "CpadRedy", "ADD_1", "ADD_8",
        ];
        Assert.All(hidden, name => Assert.False(host.IsShown(name), name));
        Assert.All(new[] { "PAD_1", "PAD_8", "tone", "NextSound", "PreviousSound", "MainSetiing", "OpenAddSounds" },
            name => Assert.True(host.IsShown(name), name));
    }
}
