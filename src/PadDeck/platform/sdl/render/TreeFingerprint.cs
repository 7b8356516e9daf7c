using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

/// <summary>
/// A hash of everything the renderer draws from a widget tree: shown widgets, their rectangles,
/// texts, colours and values, with positions and fills in whole pixels at the drawing scale.
/// When it has not changed since the last drawn frame, the frame need not be drawn again: a
/// music progress bar that moves a tenth of a pixel per frame does not cost a redraw, which on
/// a software renderer would burn a core. Allocates nothing.
/// </summary>
public static class TreeFingerprint
{
    /// <param name="root">The tree.</param>
    /// <param name="pixelsPerUnit">Pixels per canvas unit of the window being drawn.</param>
    public static int Of(UiRoot root, float pixelsPerUnit = 1f)
    {
        var h = new HashCode();
        h.Add(root.Background);
        Add(ref h, root, 0, 0, pixelsPerUnit > 0 ? pixelsPerUnit : 1f);
        return h.ToHashCode();
    }

    private static int Px(float canvasUnits, float scale) => (int)MathF.Round(canvasUnits * scale);

    /// <summary>
    /// How many whole pixels of a bar <paramref name="lengthPixels"/> long a fraction fills. The
    /// renderer draws bars at exactly this length, so the hash changes whenever the picture does.
    /// </summary>
    internal static int FillPixels(float fraction, float lengthPixels) =>
        float.IsFinite(fraction) ? (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * lengthPixels) : 0;

    /// <summary>The length in pixels along which an image fills: its width or height, or its circle's diameter.</summary>
    internal static float ImageFillLength(Image im, float pixelsW, float pixelsH) =>
        im.Round ? Math.Min(pixelsW, pixelsH) : im.Fill == FillDirection.Horizontal ? pixelsW : pixelsH;

    private static void Add(ref HashCode h, Widget w, float ox, float oy, float scale)
    {
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Active) continue;
            var r = c.Rect.Offset(ox, oy);
            AddLook(ref h, c, r, scale);
            Add(ref h, c, r.X, r.Y, scale);
        }
    }

    /// <summary>
    /// What one widget draws of itself (not its children): kind, rectangle and look, at the drawing
    /// scale. <paramref name="r"/> is its rectangle on the canvas, its parent's offset applied.
    /// </summary>
    internal static int OfWidget(Widget c, RectF r, float scale)
    {
        var h = new HashCode();
        AddLook(ref h, c, r, scale);
        return h.ToHashCode();
    }

    private static void AddLook(ref HashCode h, Widget c, RectF r, float scale)
    {
        h.Add(Px(r.X, scale)); h.Add(Px(r.Y, scale)); h.Add(Px(r.W, scale)); h.Add(Px(r.H, scale));
        switch (c)
        {
            case Panel p:
                h.Add(p.Background); h.Add(p.Border); h.Add(p.BorderWidth); h.Add(p.CornerRadius); h.Add(p.Dim);
                break;
            case Label l:
                h.Add(l.Text); h.Add(l.FontSize); h.Add(l.Color); h.Add(l.Align); h.Add(l.Wrap); h.Add(l.Ellipsis);
                break;
            case Button b:
                h.Add(b.Text); h.Add(b.SubText); h.Add(b.FontSize); h.Add(b.Interactable); h.Add(b.ShowsPressed);
                h.Add(b.Color); h.Add(b.PressedColor); h.Add(b.TextColor); h.Add(b.DisabledColor); h.Add(b.CornerRadius);
                break;
            case Slider s:
                h.Add(FillPixels(s.NormalizedValue, (s.Direction == SliderDirection.Horizontal ? r.W : r.H) * scale));
                h.Add(s.Interactable); h.Add(s.Direction);
                h.Add(s.ShowHandle); h.Add(s.TrackColor); h.Add(s.FillColor); h.Add(s.HandleColor);
                break;
            case Toggle t:
                h.Add(t.IsOn); h.Add(t.Text); h.Add(t.FontSize); h.Add(t.Interactable);
                h.Add(t.OnColor); h.Add(t.OffColor); h.Add(t.TextColor);
                break;
            case Dropdown d:
                h.Add(d.Value); h.Add(d.SelectedText); h.Add(d.Caption); h.Add(d.Options.Count); h.Add(d.IsOpen);
                h.Add(d.ScrollOffset); h.Add(d.Interactable); h.Add(d.FontSize); h.Add(d.VisibleRows); h.Add(d.RowHeight);
                h.Add(d.Color); h.Add(d.TextColor); h.Add(d.ListColor); h.Add(d.HighlightColor);
                if (d.IsOpen)
                    for (int k = 0; k < d.Options.Count; k++) h.Add(d.Options[k]);
                break;
            case Image im:
                h.Add(im.Color); h.Add(FillPixels(im.FillAmount, ImageFillLength(im, r.W * scale, r.H * scale))); h.Add(im.Fill); h.Add(im.Track); h.Add(im.CornerRadius);
                h.Add(im.Round); h.Add(im.Caption); h.Add(im.CaptionColor); h.Add(im.CaptionSize);
                break;
        }
        h.Add(c.GetType());
    }
}
