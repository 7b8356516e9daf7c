/*
 * Opens a window on SDL's offscreen video driver, requesting 640×360, which is below the minimum,
 * so the check passes only if opening enlarges it.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using PadDeck.Tests.Sdl;

namespace PadDeck.Tests.Window;

[Collection(SdlCollection.Name)]
public class MinimumSizeTests
{
    [SdlFact]
    public void The_window_is_never_smaller_than_the_readable_minimum()
    {
        // Has to come before the window is opened.
        OffscreenSdl.UseOffscreenVideo();
        using var window = SdlWindow.TryOpen(new Logs(), out var error, 640, 360) ?? throw new InvalidOperationException(error);

        var m = window.Metrics;

        Assert.True(m.PointsW >= WindowPlacement.MinWidth && m.PointsH >= WindowPlacement.MinHeight, $"{m.PointsW}x{m.PointsH}");
    }
}
