namespace PadDeck.Platform.Storage;

/// <summary>
/// The app's data folder on Linux and other XDG desktops: $XDG_DATA_HOME/PadDeck/PadDeck, or
/// ~/.local/share/PadDeck/PadDeck. One rule whatever the environment holds, so a start without
/// HOME (a service, a sandbox) finds the same samples and settings as any other start; the home
/// folder then comes from the user database instead of the environment.
/// </summary>
public static class DataFolder
{
    public const string Organisation = "PadDeck";
    public const string App = "PadDeck";

    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="accountHome">The home folder from the user database, for when HOME is unset.</param>
    public static string Resolve(Func<string, string?> environment, string accountHome)
    {
        // Relative XDG paths are to be ignored; an empty HOME is as good as none.
        string? xdg = environment("XDG_DATA_HOME");
        string? home = environment("HOME");
        string share = IsAbsolute(xdg)
            ? xdg!
            : Path.Combine(IsAbsolute(home) ? home! : accountHome, ".local", "share");
        return Path.Combine(share.TrimEnd('/'), Organisation, App);
    }

    /// <summary>The data folder of this process.</summary>
    public static string ForThisUser() => Resolve(Environment.GetEnvironmentVariable, AccountHome());

    /// <summary>The home folder of the user database; .NET reads it there when HOME is unset.</summary>
    private static string AccountHome()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? "/" : home;
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && path[0] == '/';
}
