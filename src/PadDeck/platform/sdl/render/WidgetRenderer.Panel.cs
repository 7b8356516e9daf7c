using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

internal sealed partial class WidgetRenderer
{
    private void DrawPanel(Panel p, RectF px)
    {
        // The dim covers everything drawn so far, so the panel reads as modal.
        if (p.IsModal) Shapes.FillRect(_batch, _output, p.Dim);
        float radius = S(p.CornerRadius);
        Shapes.FillRoundRect(_batch, px, radius, p.Background);
        if (p.BorderWidth > 0) Shapes.StrokeRoundRect(_batch, px, radius, Math.Max(1f, S(p.BorderWidth)), p.Border);
    }
}
