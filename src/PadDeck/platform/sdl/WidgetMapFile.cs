using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Keeps a file holding the drawn scene's widget map (see <see cref="WidgetMap"/>) up to date:
/// replaced whole, atomically, each time a drawn frame's map differs from the last one written,
/// so a reader never sees half a file. Main thread only.
/// </summary>
internal sealed class WidgetMapFile(string path, Logs log)
{
    private byte[] _written = [];
    private bool _failed;

    public void Update(UiRoot? root, Func<RectF, RectF> toPixels)
    {
        if (root == null || _failed) return;
        var json = WidgetMap.Json(root, toPixels);
        if (json.AsSpan().SequenceEqual(_written)) return;
        try
        {
            // A rename replaces the file whole; no flush to disk: it only matters while the app runs.
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, json);
            File.Move(temp, path, overwrite: true);
            _written = json;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _failed = true;
            log.Error($"widget map: could not write {path}: {ex.Message}");
        }
    }
}
