using PadDeck.Platform.Engine;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Gives the window PadDeck's own icon (the same drawing the desktop entry uses), from the PNG
/// files that ship beside the app: the largest as the main image, the smaller ones as
/// alternates so a task bar or a title bar can take the size it draws at.
/// </summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] Sizes = { 256, 128, 64, 48, 32, 16 };

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "icons");

    public static void Apply(SDL_Window* window, Logs log)
    {
        SDL_Surface* main = null;
        var alternates = new List<nint>();
        try
        {
            foreach (int size in Sizes)
            {
                string path = Path.Combine(Folder, $"paddeck-{size}.png");
                if (!File.Exists(path)) continue;
                var surface = SDL_LoadPNG(path);
                if (surface == null) continue;
                if (main == null) main = surface;
                else
                {
                    SDL_AddSurfaceAlternateImage(main, surface);
                    alternates.Add((nint)surface);
                }
            }
            if (main == null)
            {
                log.Debug($"window icon: no icon images in {Folder}");
                return;
            }
            if (!SDL_SetWindowIcon(window, main))
                log.Debug($"window icon not set: {SDL_GetError()}");
        }
        catch (EntryPointNotFoundException)
        {
            // An SDL without its PNG reader: the window keeps the desktop's generic icon.
            log.Debug("window icon: this SDL cannot read PNG files");
        }
        finally
        {
            // The window keeps its own copy; the surface added as an alternate is referenced by the main one.
            foreach (var s in alternates) SDL_DestroySurface((SDL_Surface*)s);
            if (main != null) SDL_DestroySurface(main);
        }
    }
}
