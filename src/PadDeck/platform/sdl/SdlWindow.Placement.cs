using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PadDeck.Platform.Storage;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

// The window's size, position and full screen: restored from the settings at the start, followed
// while it runs (F11 toggles full screen), and kept when the app ends.
public sealed unsafe partial class SdlWindow
{
    private WindowPlacement _windowed = WindowPlacement.Default;
    private GCHandle _watchHandle;

    /// <summary>Puts the (hidden) window where the placement says, shows it and starts following it.</summary>
    private void Place(WindowPlacement p)
    {
        if (p.HasPosition) SDL_SetWindowPosition(_window, p.X, p.Y);
        else SDL_SetWindowPosition(_window, (int)SDL_WINDOWPOS_CENTERED_MASK, (int)SDL_WINDOWPOS_CENTERED_MASK);
        _windowed = p with { Fullscreen = false };
        SDL_ShowWindow(_window);
        if (p.Fullscreen) SetFullscreen(true);
        SDL_SyncWindow(_window);
        _log.Debug($"window: {p.W}x{p.H}{(p.HasPosition ? $" at {p.X},{p.Y}" : "")}{(p.Fullscreen ? ", full screen" : "")}");
        FollowPlacement();
    }

    /// <summary>Keeps where the window is now, for the next start.</summary>
    public void SavePlacement(SettingsStore settings)
    {
        NoteWindowed();
        (_windowed with { Fullscreen = IsFullscreen }).Save(settings);
    }

    public bool IsFullscreen => (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    public void SetFullscreen(bool on)
    {
        if (on) NoteWindowed();
        if (!SDL_SetWindowFullscreen(_window, on)) _log.Error($"window: full screen could not be {(on ? "entered" : "left")}: {SDL_GetError()}");
    }

    /// <summary>Notes the size and position while the window is an ordinary one (not full screen or maximised).</summary>
    private void NoteWindowed()
    {
        var flags = SDL_GetWindowFlags(_window);
        if ((flags & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED | SDL_WindowFlags.SDL_WINDOW_MINIMIZED)) != 0)
            return;
        int x, y, w, h;
        SDL_GetWindowSize(_window, &w, &h);
        bool placed = SDL_GetWindowPosition(_window, &x, &y);
        if (w > 0 && h > 0) _windowed = new WindowPlacement(x, y, w, h, false, placed);
    }

    private static List<(int X, int Y, int W, int H)> UsableScreens()
    {
        var screens = new List<(int, int, int, int)>();
        int count;
        var ids = SDL_GetDisplays(&count);
        if (ids == null) return screens;
        for (int i = 0; i < count; i++)
        {
            SDL_Rect r;
            if (SDL_GetDisplayUsableBounds(ids[i], &r)) screens.Add((r.x, r.y, r.w, r.h));
        }
        SDL_free(ids);
        return screens;
    }

    /// <summary>Watches the window's events as SDL queues them, so the main loop needs to know nothing of this.</summary>
    private void FollowPlacement()
    {
        if (_watchHandle.IsAllocated) return;
        _watchHandle = GCHandle.Alloc(this);
        SDL_AddEventWatch(&OnEvent, GCHandle.ToIntPtr(_watchHandle));
    }

    private void StopFollowing()
    {
        if (!_watchHandle.IsAllocated) return;
        SDL_RemoveEventWatch(&OnEvent, GCHandle.ToIntPtr(_watchHandle));
        _watchHandle.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool OnEvent(IntPtr userdata, SDL_Event* e)
    {
        if (GCHandle.FromIntPtr(userdata).Target is not SdlWindow w) return true;
        switch ((SDL_EventType)e->type)
        {
            case SDL_EventType.SDL_EVENT_KEY_DOWN when e->key.key == SDL_Keycode.SDLK_F11 && !e->key.repeat:
                w.SetFullscreen(!w.IsFullscreen);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_MOVED:
                w.NoteWindowed();
                break;
        }
        return true;
    }
}
