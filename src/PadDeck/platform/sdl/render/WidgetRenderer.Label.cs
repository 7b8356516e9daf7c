using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

internal sealed partial class WidgetRenderer
{
    /// <summary>Canvas font size from which labels switch to the bold face (titles, headings).</summary>
    private const float BoldLabelSize = 34;

    private readonly Dictionary<Label, (string Text, float Width, float Size, string Shown)> _ellipsised = new();

    private void DrawLabel(Label l, RectF px)
    {
        bool bold = l.FontSize >= BoldLabelSize;
        var text = l.Ellipsis && !l.Wrap ? Ellipsised(l, px.W, S(l.FontSize), bold) : l.Text;
        _text.Draw(_batch, text, px, S(l.FontSize), l.Color, l.Align, l.Wrap, bold);
    }

    /// <summary>The label's text cut to its width with "…"; kept per label until the text or the width changes.</summary>
    private string Ellipsised(Label l, float width, float size, bool bold)
    {
        if (_ellipsised.TryGetValue(l, out var c) && ReferenceEquals(c.Text, l.Text) && c.Width == width && c.Size == size) return c.Shown;
        string shown = l.Text;
        if (_text.Measure(shown, size, bold) > width)
        {
            int keep = shown.Length;
            while (keep > 1 && _text.Measure(string.Concat(shown.AsSpan(0, keep).TrimEnd(), "…"), size, bold) > width) keep--;
            shown = string.Concat(shown.AsSpan(0, keep).TrimEnd(), "…");
        }
        _ellipsised[l] = (l.Text, width, size, shown);
        return shown;
    }
}
