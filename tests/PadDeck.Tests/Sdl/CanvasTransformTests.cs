using PadDeck.Platform.Sdl;

namespace PadDeck.Tests.Sdl;

public class CanvasTransformTests
{
    [Theory]
    [InlineData(1280, 720, 1.0f, 0, 0)]
    [InlineData(2560, 1440, 2.0f, 0, 0)]
    [InlineData(1600, 720, 1.0f, 160, 0)]   // wider: bars left and right
    [InlineData(1280, 1024, 1.0f, 0, 152)]  // taller: bars above and below
    [InlineData(640, 480, 0.5f, 0, 60)]
    [InlineData(1281, 720, 1.0f, 0, 0)]     // odd leftovers stay on whole pixels
    [InlineData(1000, 720, 0.78125f, 0, 78)]
    public void The_canvas_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var t = CanvasTransform.Fit(w, h);

        Assert.Equal(scale, t.Scale, 4);
        Assert.Equal(ox, t.OffsetX);
        Assert.Equal(oy, t.OffsetY);
        var canvas = t.CanvasPixels;
        Assert.True(canvas.X >= 0 && canvas.Y >= 0 && canvas.Right <= w + 0.01f && canvas.Bottom <= h + 0.01f);
    }

    [Fact]
    public void A_minimised_window_gives_a_usable_transform()
    {
        var t = CanvasTransform.Fit(0, 0);

        Assert.Equal(1f, t.Scale);
        Assert.True(float.IsFinite(t.ToCanvasX(10)));
    }

    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1280, 720, 2560, 1440)]   // high density: two pixels per point
    [InlineData(1000, 720, 1000, 720)]    // letterboxed
    public void Window_points_map_back_to_the_same_canvas_point(int pointsW, int pointsH, int pixelsW, int pixelsH)
    {
        var m = new WindowMetrics(pointsW, pointsH, pixelsW, pixelsH);
        var t = m.Transform;
        // Where does canvas (640, 360) land on the window, in points? Mapping it back must give the point again.
        float px = t.ToPixelX(640) / m.PixelsPerPointX;
        float py = t.ToPixelY(360) / m.PixelsPerPointY;

        Assert.Equal(640, t.ToCanvasX(px * m.PixelsPerPointX), 3);
        Assert.Equal(360, t.ToCanvasY(py * m.PixelsPerPointY), 3);
    }
}
