using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

internal sealed partial class WidgetRenderer
{
    /// <summary>Canvas font size from which labels switch to the bold face (titles, headings).</summary>
    private const float BoldLabelSize = 34;

    private void DrawLabel(Label l, RectF px) =>
        _text.Draw(_batch, l.Text, px, S(l.FontSize), l.Color, l.Align, l.Wrap, bold: l.FontSize >= BoldLabelSize);
}
