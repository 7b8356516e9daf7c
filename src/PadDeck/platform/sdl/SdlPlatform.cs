using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>The machine as SDL sees it: the window's display, the user's folders, opening addresses.</summary>
public sealed unsafe class SdlPlatform : IHostPlatform
{
    private readonly SdlWindow? _window;
    private readonly Logs _log;

    public SdlPlatform(SdlWindow? window, UserFolders folders, Logs log)
    {
        _window = window;
        Folders = folders;
        _log = log;
    }

    public RuntimePlatformKind Platform => RuntimePlatformKind.Desktop;

    public UserFolders Folders { get; }

    public int ScreenHeight
    {
        get
        {
            var mode = SDL_GetCurrentDisplayMode(Display);
            if (mode == null) return 0;
            float density = mode->pixel_density > 0 ? mode->pixel_density : 1f;
            return (int)MathF.Round(mode->h * density);
        }
    }

    /// <summary>SDL knows no physical size, only the desktop's content scale, which is relative to 96 dpi.</summary>
    public float ScreenDpi
    {
        get
        {
            float scale = SDL_GetDisplayContentScale(Display);
            return scale > 0 && float.IsFinite(scale) ? scale * 96f : 0f;
        }
    }

    public void OpenUrl(string url) => TryOpenUrl(url);

    public bool TryOpenUrl(string url)
    {
        // SDL hands the address to the desktop's opener and returns; the caller tells the player when it could not.
        if (SDL_OpenURL(url)) return true;
        _log.Error($"could not open {url}: {SDL_GetError()}");
        return false;
    }

    private SDL_DisplayID Display
    {
        get
        {
            var d = _window != null ? SDL_GetDisplayForWindow(_window.Handle) : 0;
            return d != 0 ? d : SDL_GetPrimaryDisplay();
        }
    }

    /// <summary>
    /// The user's folders: the data folder is SDL's preference path unless overridden; music is the
    /// user's music folder, or ~/Music when the desktop names none.
    /// </summary>
    public static UserFolders ResolveFolders(string? dataOverride, string? musicOverride)
    {
        string home = Trim(SDL_GetUserFolder(SDL_Folder.SDL_FOLDER_HOME))
                      ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // On XDG desktops one rule of our own, so that a start without HOME does not land in
        // another folder than SDL's preference path; elsewhere SDL's path is the rule.
        string data = dataOverride
                      ?? (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                          ? DataFolder.ForThisUser()
                          : Trim(SDL_GetPrefPath(DataFolder.Organisation, DataFolder.App)) ?? DataFolder.ForThisUser());
        string music = musicOverride
                       ?? Trim(SDL_GetUserFolder(SDL_Folder.SDL_FOLDER_MUSIC))
                       ?? Path.Combine(home, "Music");
        string desktop = Trim(SDL_GetUserFolder(SDL_Folder.SDL_FOLDER_DESKTOP)) ?? Path.Combine(home, "Desktop");
        return new UserFolders(data, music, home, desktop);
    }

    private static string? Trim(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = path.TrimEnd('/', '\\');
        return t.Length == 0 ? path : t;
    }
}
