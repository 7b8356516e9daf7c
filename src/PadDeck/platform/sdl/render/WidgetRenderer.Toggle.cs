/*
 * Draws a toggle as a pill with a round knob, at the left when a label follows and centred in the
 * rectangle when there is none.
 */
using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

internal sealed partial class WidgetRenderer
{
    private void DrawToggle(Toggle tg, RectF px)
    {
        float alpha = tg.Interactable ? 1f : 0.5f;
        float h = Math.Min(px.H * 0.7f, S(30));
        float w = h * 1.8f;
        bool hasText = tg.Text.Length > 0;
        float x = hasText ? px.X : px.CenterX - w / 2;
        var pill = new RectF(x, px.CenterY - h / 2, w, h);
        Shapes.FillRoundRect(_batch, pill, h / 2, Faded(tg.IsOn ? tg.OnColor : tg.OffColor, alpha));
        // A pill 30 pixels high gets a knob of radius 15 - 3 = 12; the rim around it is never
        // thinner than 2 pixels.
        float knob = h / 2 - Math.Max(2, h * 0.1f);
        float kx = tg.IsOn ? pill.Right - h / 2 : pill.X + h / 2;
        Shapes.FillCircle(_batch, kx, pill.CenterY, knob, Faded(Color.White, alpha));
        if (!hasText) return;
        float gap = S(12);
        var label = new RectF(pill.Right + gap, px.Y, Math.Max(0, px.Right - pill.Right - gap), px.H);
        _text.Draw(_batch, tg.Text, label, S(tg.FontSize), Faded(tg.TextColor, alpha), TextAlign.Left);
    }
}
