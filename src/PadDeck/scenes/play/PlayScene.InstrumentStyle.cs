using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

public static partial class PlayScene
{
    /// <summary>The look shared by the instrument's controls and dialogs, from the scene's theme.</summary>
    private static class InstrumentStyle
    {
        public static Button Action(ThemePalette t, string name, RectF rect, string text, bool primary = false) => new(name, rect, text)
        {
            Color = primary ? t.Accent : t.SurfaceRaised,
            PressedColor = primary ? t.Accent.Lerp(t.Text, 0.25f) : t.Border,
            TextColor = primary ? t.AccentText : t.Text,
            // Faded in the theme's own colours, so a control that has nothing to do reads as resting.
            DisabledColor = t.SurfaceRaised.WithAlpha(110),
            FontSize = 20,
            CornerRadius = 12,
        };

        public static Label Text(ThemePalette t, string name, RectF rect, string text, float size = 20, bool dim = false,
            TextAlign align = TextAlign.Left) => new(name, rect, text)
        {
            FontSize = size,
            Color = dim ? t.TextDim : t.Text,
            Align = align,
            Wrap = true,
        };

        /// <summary>A modal dialog card centred on the canvas, hidden until its behaviour shows it.</summary>
        public static Panel Dialog(ThemePalette t, string name, float w, float h, string title)
        {
            var p = new Panel(name, new RectF((UiRoot.CanvasWidth - w) / 2, (UiRoot.CanvasHeight - h) / 2, w, h))
            {
                Background = t.Surface,
                Border = t.Border,
                BorderWidth = 1,
                CornerRadius = 20,
                Dim = t.Dim,
                Active = false,
            };
            p.Add(Text(t, name + "Title", new RectF(28, 20, w - 56, 36), title, 26));
            return p;
        }

        /// <summary>A small notice: a title, one line of explanation and a button that closes it.</summary>
        public static Panel Notice(ThemePalette t, string name, string title, string message, string closeName, out Button close)
        {
            var p = Dialog(t, name, 460, 220, title);
            p.Add(Text(t, name + "Message", new RectF(28, 64, 404, 60), message, 18, dim: true));
            close = p.Add(Action(t, closeName, new RectF(460 - 28 - 120, 220 - 24 - 48, 120, 48), "OK", primary: true));
            return p;
        }

        public static Dropdown Library(ThemePalette t, string name, RectF rect, string caption) => new(name, rect, caption)
        {
            Color = t.SurfaceRaised,
            TextColor = t.Text,
            ListColor = t.Surface,
            HighlightColor = t.Accent,
            FontSize = 16,
            RowHeight = 34,
            VisibleRows = 8,
        };

        /// <summary>A readable heading for a library whose sound set gives no title: "TD_C_3_MIXING" reads "TD C 3".</summary>
        public static string Caption(string fieldName)
        {
            var s = fieldName.Replace("_DROP", "").Replace("_MIXING", "").Replace('_', ' ').Trim();
            return s.Length > 1 && s == s.ToUpperInvariant() && !s.Contains(' ')
                ? s[0] + s[1..].ToLowerInvariant()
                : s;
        }
    }
}
