using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

internal sealed partial class WidgetRenderer
{
    private void DrawSlider(Slider s, RectF px)
    {
        bool horizontal = s.Direction == SliderDirection.Horizontal;
        float length = horizontal ? px.W : px.H;
        // Whole pixels, as the change tracking counts them: a part redrawn later matches the rest.
        float t = length > 0 ? TreeFingerprint.FillPixels(s.NormalizedValue, length) / length : 0f;
        if (!s.ShowHandle)
        {
            // Display bars (spectrum, meters): the whole rectangle is the track.
            float r = Math.Min(px.W, px.H) / 4;
            Shapes.FillRoundRect(_batch, px, r, s.TrackColor);
            var fill = horizontal
                ? px with { W = px.W * t }
                : px with { Y = px.Bottom - px.H * t, H = px.H * t };
            if (t > 0) Shapes.FillRoundRect(_batch, fill, Math.Min(r, Math.Min(fill.W, fill.H) / 2), s.FillColor);
            return;
        }

        float across = horizontal ? px.H : px.W;
        float thick = Math.Clamp(across * 0.3f, S(4), S(10));
        float knob = Math.Min(across / 2, S(14));
        RectF track, filled;
        float hx, hy;
        if (horizontal)
        {
            track = new RectF(px.X, px.CenterY - thick / 2, px.W, thick);
            filled = track with { W = track.W * t };
            hx = px.X + px.W * t;
            hy = px.CenterY;
        }
        else
        {
            track = new RectF(px.CenterX - thick / 2, px.Y, thick, px.H);
            filled = track with { Y = track.Bottom - track.H * t, H = track.H * t };
            hx = px.CenterX;
            hy = px.Bottom - px.H * t;
        }
        // Disabled: fill and handle fade towards the track but stay opaque, so the track never shows through.
        var fillColor = s.Interactable ? s.FillColor : s.FillColor.Lerp(s.TrackColor, 0.55f);
        var handleColor = s.Interactable ? s.HandleColor : s.HandleColor.Lerp(s.TrackColor, 0.55f);
        Shapes.FillRoundRect(_batch, track, thick / 2, s.TrackColor);
        if (t > 0) Shapes.FillRoundRect(_batch, filled, thick / 2, fillColor);
        // A soft ring under the handle lifts it off the track.
        if (s.Interactable) Shapes.FillCircle(_batch, hx, hy, knob + S(2), Faded(s.FillColor, 0.25f));
        Shapes.FillCircle(_batch, hx, hy, knob, handleColor);
    }
}
