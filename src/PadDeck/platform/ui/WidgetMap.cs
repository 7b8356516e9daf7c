using System.Buffers;
using System.Text.Json;

namespace PadDeck.Platform.UI;

/// <summary>
/// The shown widgets of a tree as JSON, for tools and tests that drive the app from outside:
/// <c>[{"name","text","x","y","w","h","kind","parent"}]</c>, rectangles in output pixels (through
/// the caller's canvas-to-pixels mapping), in drawing order, so a later entry lies above an earlier one.
/// </summary>
public static class WidgetMap
{
    public static byte[] Json(UiRoot root, Func<RectF, RectF> toPixels)
    {
        var buffer = new ArrayBufferWriter<byte>(8192);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var c in root.Children) Write(json, c, root, 0, 0, toPixels);
            json.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void Write(Utf8JsonWriter json, Widget w, Widget parent, float ox, float oy, Func<RectF, RectF> toPixels)
    {
        if (!w.Active) return;
        var canvas = w.Rect.Offset(ox, oy);
        var px = toPixels(canvas);
        json.WriteStartObject();
        json.WriteString("name", w.Name);
        json.WriteString("text", TextOf(w));
        json.WriteNumber("x", MathF.Round(px.X, 1));
        json.WriteNumber("y", MathF.Round(px.Y, 1));
        json.WriteNumber("w", MathF.Round(px.W, 1));
        json.WriteNumber("h", MathF.Round(px.H, 1));
        json.WriteString("kind", w.GetType().Name);
        json.WriteString("parent", parent.Name);
        json.WriteEndObject();
        foreach (var c in w.Children) Write(json, c, w, canvas.X, canvas.Y, toPixels);
    }

    private static string TextOf(Widget w) => w switch
    {
        Label l => l.Text,
        Button b => b.SubText.Length > 0 ? b.Text + "\n" + b.SubText : b.Text,
        Toggle t => t.Text,
        Dropdown d => d.SelectedText ?? d.Caption,
        Image i => i.Caption,
        Slider s => s.Value.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "",
    };
}
