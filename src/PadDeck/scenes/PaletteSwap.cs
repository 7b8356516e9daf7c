using PadDeck.Platform.UI;

namespace PadDeck.Scenes;

/// <summary>
/// Recolours a built widget tree from one theme to the other: every colour that is one of the
/// first palette's (in any transparency) becomes the second's counterpart, so a screen built in
/// one theme can follow a change of theme without being built again.
/// </summary>
public static class PaletteSwap
{
    public static void Recolour(UiRoot root, ThemePalette from, ThemePalette to, Func<Widget, bool> keep)
    {
        var map = Pairs(from, to);
        Color Map(Color c)
        {
            foreach (var (a, b) in map)
                if (a.R == c.R && a.G == c.G && a.B == c.B) return b.WithAlpha(c.A == a.A ? b.A : c.A);
            return c;
        }
        root.Background = Map(root.Background);
        foreach (var w in Walk(root, keep))
        {
            switch (w)
            {
                case Panel p: p.Background = Map(p.Background); p.Border = Map(p.Border); p.Dim = Map(p.Dim); break;
                case Label l: l.Color = Map(l.Color); break;
                case Button b:
                    b.Color = Map(b.Color); b.PressedColor = Map(b.PressedColor); b.TextColor = Map(b.TextColor); b.DisabledColor = Map(b.DisabledColor);
                    break;
                case Slider s: s.TrackColor = Map(s.TrackColor); s.FillColor = Map(s.FillColor); s.HandleColor = Map(s.HandleColor); break;
                case Toggle t: t.OnColor = Map(t.OnColor); t.OffColor = Map(t.OffColor); t.TextColor = Map(t.TextColor); break;
                case Dropdown d:
                    d.Color = Map(d.Color); d.TextColor = Map(d.TextColor); d.ListColor = Map(d.ListColor); d.HighlightColor = Map(d.HighlightColor);
                    break;
                case Image i: i.Color = Map(i.Color); i.Track = Map(i.Track); i.CaptionColor = Map(i.CaptionColor); break;
            }
        }
    }

    private static IEnumerable<Widget> Walk(Widget w, Func<Widget, bool> keep)
    {
        foreach (var c in w.Children)
        {
            if (keep(c)) continue;
            yield return c;
            foreach (var d in Walk(c, keep)) yield return d;
        }
    }

    /// <summary>The palettes' colours side by side; the text colours first, where two fields share a colour.</summary>
    private static List<(Color From, Color To)> Pairs(ThemePalette a, ThemePalette b)
    {
        var pairs = new List<(Color, Color)>
        {
            (a.AccentText, b.AccentText), (a.Text, b.Text), (a.TextDim, b.TextDim), (a.Background, b.Background),
            (a.Header, b.Header), (a.Surface, b.Surface), (a.SurfaceRaised, b.SurfaceRaised), (a.Border, b.Border),
            (a.Accent, b.Accent), (a.Danger, b.Danger), (a.Success, b.Success), (a.Warning, b.Warning),
            (a.PadPressed, b.PadPressed), (a.Dim, b.Dim),
        };
        for (int i = 0; i < Math.Min(a.Pads.Length, b.Pads.Length); i++) pairs.Add((a.Pads[i], b.Pads[i]));
        return pairs;
    }
}
