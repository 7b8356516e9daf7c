namespace PadDeck.Platform.Engine;

public enum RuntimePlatformKind
{
    Desktop,
    Android,
    Ios,
}

/// <summary>The user's folders that the app reads or writes.</summary>
public sealed record UserFolders(string Data, string Music, string Home, string Desktop);

/// <summary>
/// What the host (SDL window or headless test host) tells the components about the machine,
/// and the few requests that leave the app.
/// </summary>
public interface IHostPlatform
{
    RuntimePlatformKind Platform { get; }

    /// <summary>Screen height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Screen density in dots per inch; 0 when unknown.</summary>
    float ScreenDpi { get; }

    UserFolders Folders { get; }

    /// <summary>Hands an address to the system (browser, store app) and returns at once.</summary>
    void OpenUrl(string url);

    /// <summary>As <see cref="OpenUrl"/>, and says whether the system took the address (false: no opener, say).</summary>
    bool TryOpenUrl(string url)
    {
        OpenUrl(url);
        return true;
    }
}
