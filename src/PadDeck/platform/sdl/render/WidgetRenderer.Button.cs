/*
 * Paints a button in one pass, face first and text over it; colours and the pressed inset are
 * settled before anything else, because the corner radius and the text box are both derived from
 * the resulting rectangle.
 */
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

        // The cap uses the rectangle after any inset: a face of 40 by 20 pixels gets a radius of
        // 10 at most.
        float radius = Math.Min(S(b.CornerRadius), Math.Min(px.W, px.H) / 2);
        Shapes.FillRoundRect(_batch, px, radius, face);

        if (b.Text.Length == 0 && b.SubText.Length == 0) return;
        var content = px.Inset(Math.Min(S(8), px.W / 6));
        float size = S(b.FontSize);
        if (b.SubText.Length == 0)
        {
            // A text that nearly fits, or a single word, shrinks onto one line; longer texts wrap.
            bool oneLine = b.Text.IndexOf('\n') < 0;
            bool oneWord = oneLine && b.Text.IndexOf(' ') < 0;
            float width = _text.Measure(b.Text, size, bold: true);
            // With 100 pixels of room, a phrase 120 wide (ratio 0.83) shrinks and one 130 wide
            // (0.77) wraps; a single word shrinks at either width, having no space to break at.
            bool shrink = oneLine && width > content.W && (oneWord || content.W / width >= 0.8f);
            if (shrink) size = FitSize(b.Text, size, content.W, bold: true, floor: oneWord ? 0.4f : 0.8f);
            _text.Draw(_batch, b.Text, content, size, text, TextAlign.Center, wrap: !shrink, bold: true);
            return;
        }
        size = FitSize(b.Text, size, content.W, bold: true);
        // Starts from the main text's fitted size, so the second line scales down with it.
        float sub = FitSize(b.SubText, size * 0.62f, content.W, bold: false);
        float mainH = _text.LineHeight(size, true);
        float subH = _text.LineHeight(sub);
        // Centres both lines as one block: heights 30 and 18 in 60 leave 6 above.
        float top = content.Y + (content.H - mainH - subH) / 2;
        _text.Draw(_batch, b.Text, new RectF(content.X, top, content.W, mainH), size, text, TextAlign.Center, bold: true);
        _text.Draw(_batch, b.SubText, new RectF(content.X, top + mainH, content.W, subH), sub, Faded(text, 0.75f), TextAlign.Center);
    }
}
