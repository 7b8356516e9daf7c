using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>Which renderer the window draws with.</summary>
public enum RendererChoice
{
    /// <summary>SDL's pick, unless that is GL rasterised in software on X11: then SDL's software renderer on the window's own surface.</summary>
    Auto,
    /// <summary>Whatever SDL picks (or its render-driver hint names).</summary>
    Sdl,
    /// <summary>SDL's software renderer drawing straight into the window's surface.</summary>
    Surface,
}

// Choosing the renderer. GL rasterised on the CPU (llvmpipe and kin, what a machine without a
// GPU driver gets) redraws and copies the whole window on every present across several
// threads: milliseconds of CPU per frame even when only a spectrum bar moved. SDL's software
// renderer on the window's own surface keeps what was drawn from one frame to the next, so a
// frame repaints only what changed and sends only those rectangles to the screen.
public sealed unsafe partial class SdlWindow
{
    private const uint GlRenderer = 0x1F01;

    private static SDL_Renderer* CreateRenderer(SDL_Window* window, RendererChoice choice, out bool ownSurface, out string why)
    {
        ownSurface = false;
        why = "";
        // A render driver the user named is theirs to have.
        if (choice == RendererChoice.Auto && !string.IsNullOrEmpty(SDL_GetHint(SDL_HINT_RENDER_DRIVER))) choice = RendererChoice.Sdl;
        if (choice != RendererChoice.Surface)
        {
            var picked = SDL_CreateRenderer(window, (byte*)null);
            if (picked == null || choice == RendererChoice.Sdl || !HasOwnFramebuffer()) return picked;
            string? software = SoftwareGl(picked);
            if (software == null) return picked;
            SDL_DestroyRenderer(picked);
            why = $" (GL is rasterised in software by {software})";
        }
        // The window's surface in the display server's own shared memory, not a GL texture
        // that SDL would otherwise put behind it and upload whole at every present.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        var renderer = SDL_CreateRenderer(window, "software");
        if (renderer != null)
        {
            ownSurface = true;
            return renderer;
        }
        why = $" (no software renderer on the window's surface: {SDL_GetError()})";
        SDL_ResetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION);
        return SDL_CreateRenderer(window, (byte*)null);
    }

    /// <summary>
    /// Whether the video driver gives a window a surface of its own in the display server's
    /// memory. Wayland has none: SDL would put a GL texture behind the surface and upload it whole.
    /// </summary>
    private static bool HasOwnFramebuffer() => SDL_GetCurrentVideoDriver() is "x11" or "offscreen";

    /// <summary>The GL renderer's name when it rasterises on the CPU; null for a GPU or a renderer that is not GL.</summary>
    private static string? SoftwareGl(SDL_Renderer* renderer)
    {
        if (SDL_GetRendererName(renderer) is not ("opengl" or "opengles2")) return null;
        // The renderer's context is current on this thread once the renderer exists.
        var getString = (delegate* unmanaged<uint, byte*>)SDL_GL_GetProcAddress("glGetString");
        if (getString == null) return null;
        var name = Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer));
        if (name == null) return null;
        foreach (var known in (ReadOnlySpan<string>)["llvmpipe", "softpipe", "swrast", "Software Rasterizer", "lavapipe"])
            if (name.Contains(known, StringComparison.OrdinalIgnoreCase)) return name;
        return null;
    }
}
