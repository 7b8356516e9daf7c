using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The two outside links: the maker's other apps and the tutorial videos. The system opens them;
/// the app does not wait. When the system has no way to open an address, the notice shows it
/// for the player to copy; a link without an address does nothing (the scene hides it).
/// </summary>
public class more_apps : Component
{
    public Panel? linkFailedPannel;
    public Label? linkFailedText;

    public void open_more_apps_link() => Open(Engine.Config.DeveloperPageUrl);

    public void open_tutorials_link() => Open(Engine.Config.TutorialsUrl);

    public void linkFailedClose() => linkFailedPannel?.SetActive(false);

    private void Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        if (Engine.Host.TryOpenUrl(url)) return;
        if (linkFailedText != null) linkFailedText.Text = "No web browser could be started here. The address, to open by hand:\n" + url;
        linkFailedPannel?.SetActive(true);
    }
}
