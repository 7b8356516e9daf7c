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
/// The reference canvas (1280×720) scaled uniformly to fit the window's pixels and centred;
/// what is left over becomes letterbox bars.
/// </summary>
public readonly record struct CanvasTransform(float Scale, float OffsetX, float OffsetY)
{
    public static CanvasTransform Fit(int pixelsW, int pixelsH)
    {
        if (pixelsW <= 0 || pixelsH <= 0) return new CanvasTransform(1f, 0f, 0f);
        float scale = Math.Min(pixelsW / UiRoot.CanvasWidth, pixelsH / UiRoot.CanvasHeight);
        // Whole-pixel offsets keep text and edges on the pixel grid.
        float ox = MathF.Floor((pixelsW - UiRoot.CanvasWidth * scale) / 2);
        float oy = MathF.Floor((pixelsH - UiRoot.CanvasHeight * scale) / 2);
        return new CanvasTransform(scale, ox, oy);
    }

    public float ToPixelX(float canvasX) => OffsetX + canvasX * Scale;
    public float ToPixelY(float canvasY) => OffsetY + canvasY * Scale;

    public float ToCanvasX(float pixelX) => (pixelX - OffsetX) / Scale;
    public float ToCanvasY(float pixelY) => (pixelY - OffsetY) / Scale;

    public RectF ToPixels(RectF canvas) =>
        new(ToPixelX(canvas.X), ToPixelY(canvas.Y), canvas.W * Scale, canvas.H * Scale);

    /// <summary>The canvas area in pixels (inside the letterbox bars).</summary>
    public RectF CanvasPixels => ToPixels(new RectF(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight));
}
