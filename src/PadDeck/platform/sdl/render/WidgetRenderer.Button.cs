using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

internal sealed partial class WidgetRenderer
{
    private void DrawButton(Button b, RectF px)
    {
        var face = b.Color;
        var text = b.TextColor;
        if (!b.Interactable)
        {
            face = b.DisabledColor;
            text = Faded(text, 0.45f);
        }
        else if (b.ShowsPressed)
        {
            face = b.PressedColor;
            // A slight inset reads as the button going down under the finger.
            px = px.Inset(Math.Min(S(3), Math.Min(px.W, px.H) / 8));
        }

        float radius = Math.Min(S(b.CornerRadius), Math.Min(px.W, px.H) / 2);
        Shapes.FillRoundRect(_batch, px, radius, face);

        if (b.Text.Length == 0 && b.SubText.Length == 0) return;
        var content = px.Inset(Math.Min(S(8), px.W / 6));
        float size = S(b.FontSize);
        if (b.SubText.Length == 0)
        {
            // A single word shrinks to fit rather than break; longer texts wrap onto more lines.
            bool oneWord = b.Text.IndexOf(' ') < 0 && b.Text.IndexOf('\n') < 0;
            if (oneWord) size = FitSize(b.Text, size, content.W, bold: true, floor: 0.4f);
            _text.Draw(_batch, b.Text, content, size, text, TextAlign.Center, wrap: !oneWord, bold: true);
            return;
        }
        size = FitSize(b.Text, size, content.W, bold: true);
        float sub = FitSize(b.SubText, size * 0.62f, content.W, bold: false);
        float mainH = _text.LineHeight(size, true);
        float subH = _text.LineHeight(sub);
        float top = content.Y + (content.H - mainH - subH) / 2;
        _text.Draw(_batch, b.Text, new RectF(content.X, top, content.W, mainH), size, text, TextAlign.Center, bold: true);
        _text.Draw(_batch, b.SubText, new RectF(content.X, top + mainH, content.W, subH), sub, Faded(text, 0.75f), TextAlign.Center);
    }
}
