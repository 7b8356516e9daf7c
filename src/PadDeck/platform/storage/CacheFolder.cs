namespace PadDeck.Platform.Storage;

/// <summary>
/// The app's cache folder on Linux and other XDG desktops: $XDG_CACHE_HOME/PadDeck/PadDeck, or
/// ~/.cache/PadDeck/PadDeck, by the same rule as <see cref="DataFolder"/>. What is kept there can
/// be made again: deleting the folder loses nothing but time.
/// </summary>
public static class CacheFolder
{
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="accountHome">The home folder from the user database, for when HOME is unset.</param>
    public static string Resolve(Func<string, string?> environment, string accountHome)
    {
        // Relative XDG paths are to be ignored; an empty HOME is as good as none.
        string? xdg = environment("XDG_CACHE_HOME");
        string? home = environment("HOME");
        string cache = IsAbsolute(xdg)
            ? xdg!
            : Path.Combine(IsAbsolute(home) ? home! : accountHome, ".cache");
        return Path.Combine(cache.TrimEnd('/'), DataFolder.Organisation, DataFolder.App);
    }

    /// <summary>The cache folder of this process.</summary>
    public static string ForThisUser()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Resolve(Environment.GetEnvironmentVariable, string.IsNullOrEmpty(home) ? "/" : home);
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && path[0] == '/';
}
