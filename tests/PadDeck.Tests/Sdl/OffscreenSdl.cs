using SDL;
using static SDL.SDL3;

namespace PadDeck.Tests.Sdl;

/// <summary>
/// Points SDL at its offscreen video driver and tells whether it can open a window there at all;
/// tests that need a window skip (rather than fail) on a machine where even that is impossible.
/// </summary>
internal static unsafe class OffscreenSdl
{
    private static readonly Lazy<string?> Probe = new(Check);

    /// <summary>Why SDL cannot open an offscreen window here, or null when it can.</summary>
    public static string? Unavailable => Probe.Value;

    public static void UseOffscreenVideo() => SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");

    private static string? Check()
    {
        try
        {
            UseOffscreenVideo();
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
                return $"SDL cannot start offscreen video: {SDL_GetError()}";
            var window = SDL_CreateWindow("probe", 64, 64, SDL_WindowFlags.SDL_WINDOW_HIDDEN);
            string? reason = window == null ? $"SDL cannot open an offscreen window: {SDL_GetError()}" : null;
            if (window != null) SDL_DestroyWindow(window);
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            return reason;
        }
        catch (DllNotFoundException ex)
        {
            return $"the SDL library is not available: {ex.Message}";
        }
    }
}

/// <summary>A fact that needs an SDL window (offscreen is enough).</summary>
public sealed class SdlFactAttribute : FactAttribute
{
    public SdlFactAttribute()
    {
        if (OffscreenSdl.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A theory that needs an SDL window (offscreen is enough).</summary>
public sealed class SdlTheoryAttribute : TheoryAttribute
{
    public SdlTheoryAttribute()
    {
        if (OffscreenSdl.Unavailable is { } why) Skip = why;
    }
}

/// <summary>SDL state (hints, subsystems) is process-wide, so tests that use it run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdlCollection
{
    public const string Name = "sdl";
}
