using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// The window's size on a scaled desktop (1.5× at 144 dpi, 2× at 192): the default size and the
/// minimum are logical, so they grow with the scale, and never past the largest usable screen.
/// </summary>
public readonly record struct DesktopScaleFit(int W, int H, int MinW, int MinH)
{
    /// <summary>Scales below 1 are not followed: the minimum is the least that stays readable.</summary>
    public static DesktopScaleFit For(float scale, IReadOnlyList<(int X, int Y, int W, int H)> screens)
    {
        if (!float.IsFinite(scale) || scale < 1f) scale = 1f;
        int maxW = screens.Count == 0 ? int.MaxValue : screens.Max(s => s.W);
        int maxH = screens.Count == 0 ? int.MaxValue : screens.Max(s => s.H);
        int Scaled(int size, int max) => Math.Min((int)MathF.Round(size * scale), Math.Max(max, 1));
        return new DesktopScaleFit(
            Scaled(WindowPlacement.DefaultWidth, maxW), Scaled(WindowPlacement.DefaultHeight, maxH),
            Scaled(WindowPlacement.MinWidth, maxW), Scaled(WindowPlacement.MinHeight, maxH));
    }
}

// The desktop's scale that SDL leaves to the app. On Wayland (and macOS) a high-density window
// has more pixels than points and the canvas follows its pixels by itself; on X11 a window's
// points are its pixels whatever the desktop's scale (Xft.dpi, GDK_SCALE, SDL_VIDEO_X11_SCALING_FACTOR),
// so a 1280×720 window would draw everything at 1× on a 1.5× desktop: small, for its dots.
public sealed unsafe partial class SdlWindow
{
    /// <summary>The desktop's scale not already carried by the window's pixel density: 1 where there is none.</summary>
    public float DesktopScale
    {
        get
        {
            float display = SDL_GetWindowDisplayScale(_window);
            float density = SDL_GetWindowPixelDensity(_window);
            if (!(display > 0) || !(density > 0)) return 1f;
            float scale = display / density;
            return float.IsFinite(scale) ? scale : 1f;
        }
    }

    /// <summary>
    /// Makes the minimum logical on a scaled desktop and, when <paramref name="resize"/> (no size
    /// kept from last time), opens at the scaled default size, centred.
    /// </summary>
    private void FollowDesktopScale(bool resize)
    {
        float scale = DesktopScale;
        if (scale < 1.01f) return;
        var fit = DesktopScaleFit.For(scale, UsableScreens());
        SDL_SetWindowMinimumSize(_window, fit.MinW, fit.MinH);
        if (resize)
        {
            SDL_SetWindowSize(_window, fit.W, fit.H);
            SDL_SetWindowPosition(_window, (int)SDL_WINDOWPOS_CENTERED_MASK, (int)SDL_WINDOWPOS_CENTERED_MASK);
            SDL_SyncWindow(_window);
        }
        _log.Debug($"window: desktop scale {scale:0.##}: {(resize ? $"{fit.W}x{fit.H}, " : "")}at least {fit.MinW}x{fit.MinH}");
    }
}
