using PadDeck.Platform.Storage;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Where the window was and how large, and whether it was full screen, kept in the settings
/// store between runs. The size is the windowed one, so leaving full screen goes back to it.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int W, int H, bool Fullscreen, bool HasPosition)
{
    public const int MinWidth = 960, MinHeight = 540;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    private const string KeyX = "window_x", KeyY = "window_y", KeyW = "window_width", KeyH = "window_height",
        KeyFull = "window_fullscreen";

    public static WindowPlacement Default => new(0, 0, DefaultWidth, DefaultHeight, false, false);

    /// <summary>The placement kept last time, or null on a first start (the window then opens at its default size).</summary>
    public static WindowPlacement? Load(SettingsStore settings)
    {
        if (!settings.HasKey(KeyW) || !settings.HasKey(KeyH)) return null;
        return new WindowPlacement(settings.GetInt(KeyX), settings.GetInt(KeyY), settings.GetInt(KeyW), settings.GetInt(KeyH),
            settings.GetInt(KeyFull) == 1, settings.HasKey(KeyX) && settings.HasKey(KeyY));
    }

    public void Save(SettingsStore settings)
    {
        settings.SetInt(KeyW, W);
        settings.SetInt(KeyH, H);
        if (HasPosition)
        {
            settings.SetInt(KeyX, X);
            settings.SetInt(KeyY, Y);
        }
        settings.SetInt(KeyFull, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The placement made usable on these screens (usable areas, in points): no smaller than the
    /// minimum, no larger than the largest screen, and the position forgotten unless a good part
    /// of the window's top lies on one of them (a screen that was unplugged, say).
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<(int X, int Y, int W, int H)> screens)
    {
        int maxW = screens.Count == 0 ? int.MaxValue : screens.Max(s => s.W);
        int maxH = screens.Count == 0 ? int.MaxValue : screens.Max(s => s.H);
        int w = Math.Clamp(W, MinWidth, Math.Max(MinWidth, maxW));
        int h = Math.Clamp(H, MinHeight, Math.Max(MinHeight, maxH));
        int x = X, y = Y;
        bool onScreen = HasPosition && screens.Any(s =>
            Math.Min(x + w, s.X + s.W) - Math.Max(x, s.X) >= Math.Min(w, 200) && y >= s.Y - 8 && y < s.Y + s.H - 48);
        return new WindowPlacement(x, y, w, h, Fullscreen, onScreen);
    }
}
