using System.Globalization;
using PadDeck.Platform.Sdl;
using PadDeck.Scenes;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Window;

/// <summary>A desktop scaled 1.5× or 2×: the window's default size and its minimum are logical, so the layout is drawn at the desktop's scale.</summary>
public class DesktopScaleTests
{
    private static readonly (int, int, int, int)[] BigScreen = [(0, 0, 3840, 2160)];

    public static TheoryData<float, (int, int, int, int)[], int, int, int, int> Fits => new()
    {
        { 1f, BigScreen, 1280, 720, 960, 540 },
        { 1.5f, BigScreen, 1920, 1080, 1440, 810 },
        { 2f, BigScreen, 2560, 1440, 1920, 1080 },
        { 1.25f, BigScreen, 1600, 900, 1200, 675 },
        // A screen smaller than the scaled size, its panel taking some: the window stays on it.
        { 2f, [(0, 0, 1920, 1050)], 1920, 1050, 1920, 1050 },
        { 1.5f, [(0, 0, 1366, 740), (1366, 0, 1920, 1080)], 1920, 1080, 1440, 810 },
        // Below 1×, or a scale SDL could not tell: the readable minimum stays.
        { 0.75f, BigScreen, 1280, 720, 960, 540 },
        { float.NaN, BigScreen, 1280, 720, 960, 540 },
        { 1.5f, [], 1920, 1080, 1440, 810 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_default_size_and_the_minimum_grow_with_the_desktop_scale_up_to_the_screen(
        float scale, (int, int, int, int)[] screens, int w, int h, int minW, int minH)
    {
        Assert.Equal(new DesktopScaleFit(w, h, minW, minH), DesktopScaleFit.For(scale, screens));
    }

    [DeskFact]
    public void On_a_desktop_scaled_one_and_a_half_times_the_window_opens_at_1920x1080_with_everything_half_as_large_again()
    {
        using var desk = VirtualDesk.Start(withSound: false, screen: "2560x1440");
        var env = new Dictionary<string, string>
        {
            ["SDL_AUDIO_DRIVER"] = "dummy",
            ["PADDECK_START_SCENE"] = SceneNumbers.PlayTheme1.ToString(CultureInfo.InvariantCulture),
            // What SDL reads on X11 for the desktop's scale, as it reads Xft.dpi: 144 dpi is 1.5×.
            ["SDL_VIDEO_X11_SCALING_FACTOR"] = "1.5",
        };
        var reference = ScreenMap.Of(SceneNumbers.PlayTheme1);
        var app = desk.Launch(reference, env);
        var map = app.Widgets!.WaitUntil(m => m.Any(w => w.Name == "PAD_8"), "the pads", 90);

        Assert.True(app.Said("window: desktop scale 1.5: 1920x1080"), app.Output);
        Assert.InRange(map.Last(w => w.Name == "header").W, 1919f, 1921f);
        // The canvas is the 1280×720 one at 1.5×: each pad 1.5 times its reference size.
        for (int pad = 1; pad <= 8; pad++)
        {
            var shown = map.Last(w => w.Name == $"PAD_{pad}");
            var meant = reference.Rect($"PAD_{pad}");
            Assert.InRange(shown.W, meant.W * 1.5f - 1.5f, meant.W * 1.5f + 1.5f);
            Assert.InRange(shown.H, meant.H * 1.5f - 1.5f, meant.H * 1.5f + 1.5f);
        }
        app.Kill();
    }
}
