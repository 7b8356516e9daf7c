/*
 * Draws an image widget as a flat coloured shape, a circle or a rounded rectangle, with an
 * optional caption over it. A partial fill paints the whole shape in the track colour first, then
 * again in the main colour, clipped to the filled share.
 */
using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

internal sealed partial class WidgetRenderer
{
    private void DrawImage(Image im, RectF px)
    {
        RectF shape = px;
        float radius;
        if (im.Round)
        {
            float d = Math.Min(px.W, px.H);
            // The circle takes the shorter side and is centred: 100 by 60 pixels gives a 60-pixel
            // circle starting 20 in from the left.
            shape = new RectF(px.CenterX - d / 2, px.CenterY - d / 2, d, d);
            radius = d / 2;
        }
        else
        {
            radius = Math.Min(S(im.CornerRadius), Math.Min(px.W, px.H) / 2);
        }

        // Whole pixels, as the change tracking counts them: a part redrawn later matches the rest.
        float length = TreeFingerprint.ImageFillLength(im, px.W, px.H);
        // A zero length cannot be divided by, so it counts as empty unless the amount is already
        // full.
        float fill = im.FillAmount >= 1f ? 1f : length > 0 ? TreeFingerprint.FillPixels(im.FillAmount, length) / length : 0f;
        if (fill >= 1f)
        {
            Shapes.FillRoundRect(_batch, shape, radius, im.Color);
        }
        else
        {
            Shapes.FillRoundRect(_batch, shape, radius, im.Track);
            if (fill > 0f && im.Color.A > 0)
            {
                // Clip the whole shape to the filled part, so rounded ends stay round.
                var part = im.Fill == FillDirection.Horizontal
                    ? shape with { W = shape.W * fill }
                    : shape with { Y = shape.Bottom - shape.H * fill, H = shape.H * fill };
                _batch.Clip(part);
                Shapes.FillRoundRect(_batch, shape, radius, im.Color);
                _batch.ClearClip();
            }
        }

        if (im.Caption.Length > 0)
            _text.Draw(_batch, im.Caption, px, S(im.CaptionSize), im.CaptionColor, TextAlign.Center, wrap: true, bold: true);
    }
}
