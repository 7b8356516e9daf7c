using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl.Render;
using PadDeck.Platform.Sdl.Text;
using PadDeck.Platform.UI;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// The app's window and its 2D renderer: a resizable, high-density-aware window titled "PadDeck",
/// 1280×720 at start, and the widget tree drawn into it. Main thread only.
/// </summary>
public sealed unsafe partial class SdlWindow : IDisposable
{
    public const string Title = "PadDeck";

    /// <summary>
    /// The app's identity towards the desktop: X11's window class and Wayland's app id, which is
    /// how a desktop ties the window to paddeck.desktop and its icon.
    /// </summary>
    public const string AppId = "paddeck";
    private static readonly Color EmptyBackground = new(16, 18, 28);

    private readonly SDL_Window* _window;
    private readonly SDL_Renderer* _renderer;
    private readonly WidgetRenderer _widgets;
    private readonly Logs _log;
    private WidgetMapFile? _widgetMap;
    private bool _disposed;

    private readonly bool _ownSurface;

    private SdlWindow(SDL_Window* window, SDL_Renderer* renderer, Logs log, (string? Regular, string? Bold) fonts, bool ownSurface)
    {
        _window = window;
        _renderer = renderer;
        _log = log;
        _ownSurface = ownSurface;
        _widgets = new WidgetRenderer(renderer, log, fonts.Regular, fonts.Bold, backBufferKept: ownSurface);
        RendererName = SDL_GetRendererName(renderer) ?? "?";
    }

    internal SDL_Window* Handle => _window;

    public string RendererName { get; }

    public bool HasFont => _widgets.HasFont;

    /// <summary>
    /// Starts SDL video and opens the window; null (with SDL's reason) when there is no display
    /// at all, which the caller reports instead of crashing. <paramref name="fonts"/> replaces the
    /// system font search (tests).
    /// </summary>
    /// <paramref name="placement"/>, when given, is where the window was last time: its size,
    /// position and full screen are restored as far as today's screens allow, and followed from then on.
    /// <paramref name="followDesktopScale"/>: the size and the minimum are logical, scaled by the desktop (see <see cref="DesktopScale"/>).
    public static SdlWindow? TryOpen(Logs log, out string error, int width = 1280, int height = 720,
        (string? Regular, string? Bold)? fonts = null, string version = "", WindowPlacement? placement = null,
        bool followDesktopScale = false, RendererChoice renderer = RendererChoice.Auto)
    {
        error = "";
        SDL_SetAppMetadata(Title, version, AppId);
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            error = SDL_GetError() ?? "SDL video could not start";
            return null;
        }
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        var fitted = placement?.FitTo(UsableScreens());
        if (fitted is { } f)
        {
            (width, height) = (f.W, f.H);
            // Shown once it is where it belongs, so it does not jump.
            flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        }
        var window = SDL_CreateWindow(Title, width, height, flags);
        if (window == null)
        {
            error = SDL_GetError() ?? "no window";
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
            return null;
        }
        SDL_SetWindowMinimumSize(window, WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        WindowIcon.Apply(window, log);
        var made = CreateRenderer(window, renderer, out bool ownSurface, out string why);
        if (made == null)
        {
            error = SDL_GetError() ?? "no renderer";
            SDL_DestroyWindow(window);
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
            return null;
        }
        // The main loop paces itself to the target frame rate.
        SDL_SetRenderVSync(made, 0);
        var w = new SdlWindow(window, made, log, fonts ?? (FontLocator.Regular(), FontLocator.Bold()), ownSurface);
        log.Debug($"window: {SDL_GetCurrentVideoDriver()} video, {w.RendererName} renderer{why}");
        if (followDesktopScale) w.FollowDesktopScale(resize: fitted == null);
        if (fitted is { } p) w.Place(p);
        w.FollowPlacement();
        return w;
    }

    /// <summary>The window's size in points and in pixels, as input and drawing need them.</summary>
    public WindowMetrics Metrics
    {
        get
        {
            int w, h, pw, ph;
            SDL_GetWindowSize(_window, &w, &h);
            if (!SDL_GetRenderOutputSize(_renderer, &pw, &ph)) SDL_GetWindowSizeInPixels(_window, &pw, &ph);
            return new WindowMetrics(w, h, pw, ph);
        }
    }

    /// <summary>Whether drawing the tree now would show anything new: a widget changed by a pixel, came or went, or the window's contents must be made again.</summary>
    public bool HasChanges(UiRoot? root)
    {
        var m = Metrics;
        return _widgets.HasChanges(root, m.PixelsW, m.PixelsH);
    }

    /// <summary>Whether what the last <see cref="HasChanges"/> found is only displays moving on their own: level and progress fills, spectrum bars.</summary>
    public bool OnlyDisplaysChanged => _widgets.OnlyDisplaysChanged;

    /// <summary>The renderer lost what it had drawn (a device or target reset): the next draw repaints everything.</summary>
    public void InvalidatePicture() => _widgets.InvalidatePicture();

    /// <summary>Draws so far that repainted the whole window, and those that repainted only what changed.</summary>
    public (int Whole, int Parts) DrawCounts => (_widgets.WholeDraws, _widgets.PartDraws);

    /// <summary>Draws the tree into the back buffer (not yet shown): only what changed since the last draw, then the whole picture.</summary>
    public void Draw(UiRoot? root)
    {
        var m = Metrics;
        _widgets.Draw(root, m.PixelsW, m.PixelsH, EmptyBackground);
        // The software renderer draws when its queue is flushed: here, so a draw's time is its own.
        if (_ownSurface) SDL_FlushRenderer(_renderer);
        _widgetMap?.Update(root, m.Transform.ToPixels);
    }

    /// <summary>
    /// The pixel rectangles that <see cref="Present"/> will show anew after the last draw; empty
    /// when it shows the whole window (always, unless the window draws into its own surface).
    /// </summary>
    public ReadOnlySpan<PixelRect> PartsToShow => _ownSurface ? _widgets.PresentParts : default;

    /// <summary>From now on, each drawn frame whose widgets moved, changed or came and went rewrites the map file.</summary>
    public void KeepWidgetMap(string path) => _widgetMap = new WidgetMapFile(path, _log);

    /// <summary>
    /// Shows what <see cref="Draw"/> drew. Drawing into the window's own surface, only the parts
    /// that were repainted are sent to the screen.
    /// </summary>
    public void Present()
    {
        if (!_ownSurface)
        {
            SDL_RenderPresent(_renderer);
            return;
        }
        var parts = _widgets.PresentParts;
        if (parts.IsEmpty)
        {
            SDL_UpdateWindowSurface(_window);
            return;
        }
        var rects = stackalloc SDL_Rect[parts.Length];
        for (int i = 0; i < parts.Length; i++) rects[i] = new SDL_Rect { x = parts[i].X, y = parts[i].Y, w = parts[i].W, h = parts[i].H };
        SDL_UpdateWindowSurfaceRects(_window, rects, parts.Length);
    }

    /// <summary>Reads the drawn back buffer as RGBA bytes (call after <see cref="Draw"/>, before <see cref="Present"/>).</summary>
    public byte[]? ReadPixels(out int width, out int height)
    {
        width = height = 0;
        var surface = SDL_RenderReadPixels(_renderer, null);
        if (surface == null) return null;
        var rgba = SDL_ConvertSurface(surface, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(surface);
        if (rgba == null) return null;
        try
        {
            width = rgba->w;
            height = rgba->h;
            var bytes = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
                new ReadOnlySpan<byte>((byte*)rgba->pixels + y * rgba->pitch, width * 4).CopyTo(bytes.AsSpan(y * width * 4));
            return bytes;
        }
        finally
        {
            SDL_DestroySurface(rgba);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopFollowing();
        _widgets.Dispose();
        SDL_DestroyRenderer(_renderer);
        SDL_DestroyWindow(_window);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
    }
}
