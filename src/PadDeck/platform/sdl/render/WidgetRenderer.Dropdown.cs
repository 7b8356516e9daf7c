/*
 * Draws a dropdown in two steps: DrawDropdown paints the box with its text and chevron, and
 * DrawOpenList paints the option rows. In a real draw the list comes after the widget walk, so it
 * lies over later siblings. Both methods draw only through _batch, which lets PlanPartial run them
 * in measuring mode to learn their bounds.
 */
using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

internal sealed partial class WidgetRenderer
{
    private void DrawDropdown(Dropdown d, RectF px)
    {
        float alpha = d.Interactable ? 1f : 0.5f;
        float radius = Math.Min(S(10), px.H / 2);
        Shapes.FillRoundRect(_batch, px, radius, Faded(d.Color, alpha));
        Shapes.StrokeRoundRect(_batch, px, radius, Math.Max(1, S(1)), Faded(d.TextColor, d.IsOpen ? 0.5f : 0.14f));

        float pad = S(12);
        float chevron = Math.Min(S(7), px.H / 5);
        // The text stops short of the chevron: at scale 1 a box 200 wide and 50 high leaves 200 -
        // 24 - 14 - 6 = 156 for it, and a very narrow box gives 0 instead of a negative width.
        var content = new RectF(px.X + pad, px.Y, Math.Max(0, px.W - 2 * pad - chevron * 2 - S(6)), px.H);
        float size = S(d.FontSize);
        string selected = d.SelectedText ?? "";
        if (d.Caption.Length > 0 && px.H >= S(40))
        {
            float cap = size * 0.68f;
            float capH = _text.LineHeight(cap);
            float selH = _text.LineHeight(size);
            float top = px.Y + (px.H - capH - selH) / 2;
            _text.Draw(_batch, d.Caption, new RectF(content.X, top, content.W, capH), cap, Faded(d.TextColor, 0.6f * alpha), TextAlign.Left);
            _text.Draw(_batch, selected, new RectF(content.X, top + capH, content.W, selH), FitSize(selected, size, content.W, false), Faded(d.TextColor, alpha), TextAlign.Left);
        }
        else
        {
            // With room for one line only, the caption serves as a placeholder while no option
            // text is selected.
            var shown = selected.Length > 0 ? selected : d.Caption;
            _text.Draw(_batch, shown, content, FitSize(shown, size, content.W, false), Faded(d.TextColor, alpha), TextAlign.Left);
        }

        // Chevron: points down when closed, up when the list is open.
        float cx = px.Right - pad - chevron, cy = px.CenterY;
        // Both outer ends sit at cy - dy and the tip at cy + dy, so the sign of dy alone flips the
        // arrow.
        float dy = d.IsOpen ? -chevron / 2 : chevron / 2;
        var cc = Faded(d.TextColor, 0.8f * alpha);
        float lw = Math.Max(1.5f, S(2));
        Shapes.Line(_batch, cx - chevron, cy - dy, cx, cy + dy, lw, cc);
        Shapes.Line(_batch, cx, cy + dy, cx + chevron, cy - dy, lw, cc);
    }

    /// <summary>The open list of a dropdown, drawn after everything else.</summary>
    private void DrawOpenList(Dropdown d)
    {
        var list = _t.ToPixels(d.ListRect(_canvasHeight));
        float radius = S(10);
        Shapes.FillRoundRect(_batch, list.Offset(0, S(4)), radius, new Color(0, 0, 0, 70));
        Shapes.FillRoundRect(_batch, list, radius, d.ListColor);
        Shapes.StrokeRoundRect(_batch, list, radius, Math.Max(1, S(1)), Faded(d.TextColor, 0.15f));

        var options = d.Options;
        int rows = Math.Min(d.VisibleRows, options.Count);
        float rowH = S(d.RowHeight);
        bool scrolls = options.Count > d.VisibleRows;
        float barW = scrolls ? S(6) : 0;
        _batch.Clip(list);
        for (int i = 0; i < rows; i++)
        {
            int index = d.ScrollOffset + i;
            // A scroll offset near the end can leave fewer options than rows; stopping here keeps
            // the index inside the list.
            if (index >= options.Count) break;
            var row = new RectF(list.X, list.Y + i * rowH, list.W - barW, rowH);
            if (index == d.Value) Shapes.FillRoundRect(_batch, row.Inset(S(3)), S(6), d.HighlightColor);
            var text = new RectF(row.X + S(14), row.Y, Math.Max(0, row.W - S(28)), row.H);
            _text.Draw(_batch, options[index], text, FitSize(options[index], S(d.FontSize), text.W, false), d.TextColor, TextAlign.Left);
        }
        if (scrolls)
        {
            var track = new RectF(list.Right - barW - S(3), list.Y + S(6), barW, list.H - S(12));
            float visible = d.VisibleRows / (float)options.Count;
            float start = d.ScrollOffset / (float)options.Count;
            // With 20 options, 5 visible and an offset of 10, the thumb starts halfway down the
            // track and takes a quarter of it; the minimum height keeps it visible in long lists.
            var thumb = track with { Y = track.Y + track.H * start, H = Math.Max(S(16), track.H * visible) };
            Shapes.FillRoundRect(_batch, track, barW / 2, Faded(d.TextColor, 0.1f));
            Shapes.FillRoundRect(_batch, thumb, barW / 2, Faded(d.TextColor, 0.45f));
        }
        _batch.ClearClip();
    }
}
