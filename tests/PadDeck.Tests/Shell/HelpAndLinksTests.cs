/*
 * Checks the menu's help panel and its two outgoing links. The panel is driven both by direct
 * calls on the help component and by clicks on its buttons, so the methods and the wiring are
 * covered apart. Link clicks are judged by the addresses the host's platform records.
 */
using PadDeck.Platform.Services;
using PadDeck.Scenes;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Shell;

public class HelpAndLinksTests
{
    [Theory]
    [InlineData("open", true)]
    [InlineData("open open", true)]
    [InlineData("close", false)]
    [InlineData("open close", false)]
    [InlineData("open close close", false)]
    public void The_help_panel_opens_and_closes_idempotently(string steps, bool shown)
    {
        using var host = new HeadlessHost();
        host.Load(SceneNumbers.Menu);
        var help = host.Component<PadDeck.Components.help>();

        // For "open close close" the second close meets a hidden panel and must leave it hidden,
        // so closing cannot be a toggle.
        foreach (var step in steps.Split(' '))
        {
            if (step == "open") help.startHelping_1();
            else help.CloseHelppannel();
        }

        Assert.Equal(shown, host.IsShown("HelpPannel_1"));
    }

    [Fact]
    public void The_help_buttons_open_and_close_the_panel()
    {
        using var host = new HeadlessHost();
        host.Load(SceneNumbers.Menu);

        host.Click("startHelping_1");
        Assert.True(host.IsShown("HelpPannel_1"));
        host.Click("CloseHelppannel");
        Assert.False(host.IsShown("HelpPannel_1"));
    }

    [Fact]
    public void The_help_text_explains_every_part_of_the_app()
    {
        using var host = new HeadlessHost();
        host.Load(SceneNumbers.Menu);
        // Gathers the text of the labels at any depth under the panel, in lower case so that
        // capitals in the help text do not matter.
        var text = string.Join(" ", host.Widget<PadDeck.Platform.UI.Panel>("HelpPannel_1").Descendants()
            .OfType<PadDeck.Platform.UI.Label>().Select(l => l.Text)).ToLowerInvariant();

        // Topics match as substrings: "librar" accepts both "library" and "libraries".
        foreach (var topic in new[] { "pad", "edit pad", "choke", "kit", "bank", "hold", "librar", "import", "loop", "trim", "record", "music", "keyboard" })
            Assert.Contains(topic, text);
    }

    [Theory]
    [InlineData("open_more_apps_link", "https://apps.test/dev?id=Maker")]
    [InlineData("open_tutorials_link", "https://video.test/@Maker")]
    public void The_links_open_the_configured_addresses(string button, string expected)
    {
        var config = new AppConfig { DeveloperPageUrl = "https://apps.test/dev?id=Maker", TutorialsUrl = "https://video.test/@Maker" };
        using var host = new HeadlessHost(config: config);
        host.Load(SceneNumbers.Menu);

        host.Click(button);

        // Compares the whole list, so a second opening or the other link's address fails too.
        Assert.Equal([expected], host.Platform.OpenedUrls);
    }
}
