using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Window size in points (what mouse events use) and in pixels (what the renderer draws), which
/// differ on high-density screens.
/// </summary>
public readonly record struct WindowMetrics(int PointsW, int PointsH, int PixelsW, int PixelsH)
{
    public float PixelsPerPointX => PointsW > 0 ? PixelsW / (float)PointsW : 1f;
    public float PixelsPerPointY => PointsH > 0 ? PixelsH / (float)PointsH : 1f;

    public CanvasTransform Transform => CanvasTransform.Fit(PixelsW, PixelsH);
}

/// <summary>
/// The canvas fills the window: its scale is the one at which the 1280×720 reference canvas just
/// fits, and the canvas takes the window's shape (wider or taller than the reference, never
/// smaller), so there are no bars; the widgets' anchors spread the layout over the extra room.
/// </summary>
public readonly record struct CanvasTransform(float Scale, float OffsetX, float OffsetY, float CanvasW, float CanvasH)
{
    public static CanvasTransform Fit(int pixelsW, int pixelsH)
    {
        if (pixelsW <= 0 || pixelsH <= 0) return new CanvasTransform(1f, 0f, 0f, UiRoot.CanvasWidth, UiRoot.CanvasHeight);
        float scale = Math.Min(pixelsW / UiRoot.CanvasWidth, pixelsH / UiRoot.CanvasHeight);
        // At least the reference size on both sides, even when rounding leaves a sliver short.
        float w = Math.Max(UiRoot.CanvasWidth, pixelsW / scale);
        float h = Math.Max(UiRoot.CanvasHeight, pixelsH / scale);
        return new CanvasTransform(scale, 0f, 0f, w, h);
    }

    public float ToPixelX(float canvasX) => OffsetX + canvasX * Scale;
    public float ToPixelY(float canvasY) => OffsetY + canvasY * Scale;

    public float ToCanvasX(float pixelX) => (pixelX - OffsetX) / Scale;
    public float ToCanvasY(float pixelY) => (pixelY - OffsetY) / Scale;

    public RectF ToPixels(RectF canvas) =>
        new(ToPixelX(canvas.X), ToPixelY(canvas.Y), canvas.W * Scale, canvas.H * Scale);

    /// <summary>The canvas area in pixels (the whole window).</summary>
    public RectF CanvasPixels => ToPixels(new RectF(0, 0, CanvasW, CanvasH));
}
