using PadDeck.Platform.Engine;

namespace PadDeck.Components;

/// <summary>The two outside links: the maker's other apps and the tutorial videos. The system opens them; the app does not wait.</summary>
public class more_apps : Component
{
    public void open_more_apps_link() => Engine.Host.OpenUrl(Engine.Config.DeveloperPageUrl);

    public void open_tutorials_link() => Engine.Host.OpenUrl(Engine.Config.TutorialsUrl);
}
