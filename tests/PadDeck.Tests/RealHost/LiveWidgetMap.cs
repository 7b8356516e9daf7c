using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using PadDeck.Platform.UI;

namespace PadDeck.Tests.RealHost;

/// <summary>One shown widget as the running app reports it, in window pixels.</summary>
public sealed record LiveWidget(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("text")] string Text,
    [property: JsonPropertyName("x")] float X,
    [property: JsonPropertyName("y")] float Y,
    [property: JsonPropertyName("w")] float W,
    [property: JsonPropertyName("h")] float H,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("parent")] string Parent)
{
    public RectF Rect => new(X, Y, W, H);
}

/// <summary>
/// The running app's widget map (PADDECK_WIDGET_MAP): where each shown widget of the open scene
/// is in the window right now, whatever the window's size. The app replaces the file whole.
/// </summary>
public sealed class LiveWidgetMap(string path)
{
    public string Path { get; } = path;

    /// <summary>The shown widgets in drawing order (later ones on top); empty before the first frame.</summary>
    public IReadOnlyList<LiveWidget> Read()
    {
        try
        {
            return JsonSerializer.Deserialize<List<LiveWidget>>(File.ReadAllBytes(Path)) ?? [];
        }
        catch (FileNotFoundException)
        {
            return [];
        }
    }

    /// <summary>The top-most shown widget of that name, or null.</summary>
    public LiveWidget? Find(string name) => Read().LastOrDefault(w => w.Name == name);

    /// <summary>Waits until a widget of that name is shown; null if it is not within the time.</summary>
    public LiveWidget? WaitFor(string name, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var w = Find(name);
            if (w != null || sw.Elapsed.TotalSeconds > seconds) return w;
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits until the map satisfies a condition; the last map read, or a timeout naming what was awaited.</summary>
    public IReadOnlyList<LiveWidget> WaitUntil(Func<IReadOnlyList<LiveWidget>, bool> condition, string what, double seconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var map = Read();
            if (condition(map)) return map;
            if (sw.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"{what} did not show within {seconds} s; shown: {string.Join(", ", map.Select(w => w.Name))}");
            Thread.Sleep(50);
        }
    }
}
