using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

/// <summary>
/// A hash of everything the renderer draws from a widget tree: shown widgets, their rectangles,
/// texts, colours and values. When it has not changed since the last drawn frame, the frame need
/// not be drawn again, which keeps an idle window from costing a core on software renderers.
/// Allocates nothing.
/// </summary>
public static class TreeFingerprint
{
    public static int Of(UiRoot root)
    {
        var h = new HashCode();
        h.Add(root.Background);
        Add(ref h, root, 0, 0);
        return h.ToHashCode();
    }

    private static void Add(ref HashCode h, Widget w, float ox, float oy)
    {
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Active) continue;
            var r = c.Rect.Offset(ox, oy);
            h.Add(r);
            switch (c)
            {
                case Panel p:
                    h.Add(p.Background); h.Add(p.Border); h.Add(p.BorderWidth); h.Add(p.CornerRadius); h.Add(p.Dim);
                    break;
                case Label l:
                    h.Add(l.Text); h.Add(l.FontSize); h.Add(l.Color); h.Add(l.Align); h.Add(l.Wrap);
                    break;
                case Button b:
                    h.Add(b.Text); h.Add(b.SubText); h.Add(b.FontSize); h.Add(b.Interactable); h.Add(b.ShowsPressed);
                    h.Add(b.Color); h.Add(b.PressedColor); h.Add(b.TextColor); h.Add(b.DisabledColor); h.Add(b.CornerRadius);
                    break;
                case Slider s:
                    h.Add(s.Value); h.Add(s.MinValue); h.Add(s.MaxValue); h.Add(s.Interactable); h.Add(s.Direction);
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
                    h.Add(im.Color); h.Add(im.FillAmount); h.Add(im.Fill); h.Add(im.Track); h.Add(im.CornerRadius);
                    h.Add(im.Round); h.Add(im.Caption); h.Add(im.CaptionColor); h.Add(im.CaptionSize);
                    break;
            }
            h.Add(c.GetType());
            Add(ref h, c, r.X, r.Y);
        }
    }
}
