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

    /// <summary>Waits until the top-most widget of that name reads the text.</summary>
    public IReadOnlyList<LiveWidget> WaitForText(string name, string text, double seconds = 30) =>
        WaitUntil(m => m.LastOrDefault(w => w.Name == name)?.Text == text, $"{name} reading \"{text}\"", seconds);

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

/// <summary>Checks on a widget map's geometry, shared by the headless and the real-host layout tests.</summary>
public static class WidgetGeometry
{
    /// <summary>
    /// Pairs of shown widgets that cover each other although neither holds the other. Plain
    /// grouping widgets draw nothing and are left out; so is a pair that only touches, and a
    /// widget that lies wholly on a panel drawn before it (a backdrop, such as a bar).
    /// </summary>
    public static List<(LiveWidget A, LiveWidget B)> Overlaps(IReadOnlyList<LiveWidget> map)
    {
        // The map is in depth-first order: a widget's parent is the nearest earlier entry of that name.
        var parent = new int[map.Count];
        for (int i = 0; i < map.Count; i++)
        {
            parent[i] = -1;
            for (int j = i - 1; j >= 0; j--)
                if (map[j].Name == map[i].Parent) { parent[i] = j; break; }
        }
        bool Holds(int outer, int inner)
        {
            for (int p = parent[inner]; p >= 0; p = parent[p])
                if (p == outer) return true;
            return false;
        }

        var found = new List<(LiveWidget, LiveWidget)>();
        for (int i = 0; i < map.Count; i++)
        for (int j = i + 1; j < map.Count; j++)
        {
            if (map[i].Kind == "Widget" || map[j].Kind == "Widget" || Holds(i, j) || Holds(j, i)) continue;
            var a = map[i].Rect;
            var b = map[j].Rect;
            if (map[i].Kind == "Panel" && a.X <= b.X + 0.5f && a.Y <= b.Y + 0.5f && a.Right >= b.Right - 0.5f && a.Bottom >= b.Bottom - 0.5f)
                continue;
            float w = Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X);
            float h = Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y);
            if (w > 0.5f && h > 0.5f) found.Add((map[i], map[j]));
        }
        return found;
    }

    public static string Describe(IEnumerable<(LiveWidget A, LiveWidget B)> pairs) =>
        string.Join("; ", pairs.Select(p => $"{p.A.Name} {p.A.Rect} over {p.B.Name} {p.B.Rect}"));
}
