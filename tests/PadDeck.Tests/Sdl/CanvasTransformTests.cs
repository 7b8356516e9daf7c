using PadDeck.Platform.Sdl;

namespace PadDeck.Tests.Sdl;

public class CanvasTransformTests
{
    [Theory]
    [InlineData(1280, 720, 1.0f, 1280, 720)]
    [InlineData(2560, 1440, 2.0f, 1280, 720)]   // high density: the same canvas, twice the pixels
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(1600, 720, 1.0f, 1600, 720)]    // wider: the canvas widens
    [InlineData(1280, 1024, 1.0f, 1280, 1024)]  // taller: the canvas grows downwards
    [InlineData(1024, 768, 0.8f, 1280, 960)]
    [InlineData(960, 540, 0.75f, 1280, 720)]    // the smallest window
    [InlineData(1281, 720, 1.0f, 1281, 720)]
    public void The_canvas_takes_the_window_shape_at_the_scale_where_the_reference_fits(int w, int h, float scale, float cw, float ch)
    {
        var t = CanvasTransform.Fit(w, h);

        Assert.Equal(scale, t.Scale, 4);
        Assert.Equal((cw, ch), (t.CanvasW, t.CanvasH));
        // No bars: the canvas covers the window exactly.
        var px = t.CanvasPixels;
        Assert.Equal((0f, 0f), (px.X, px.Y));
        Assert.Equal(w, px.Right, 2);
        Assert.Equal(h, px.Bottom, 2);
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
    [InlineData(1000, 720, 1000, 720)]    // taller than the reference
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
