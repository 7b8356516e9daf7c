/*
 * Checks how a remembered window placement is fitted to the present screens and how it survives a
 * trip through the settings store. Fitting is tested on plain numbers, so no window or display is
 * needed.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Window;

public class PlacementTests
{
    /// <summary>
    /// The second screen adjoins the first and ends at x = 3200, so a window kept at x = 3400 lies
    /// on neither.
    /// </summary>
    private static readonly (int X, int Y, int W, int H)[] TwoScreens = [(0, 0, 1920, 1050), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 80, 1400, 800, true, 100, 80, 1400, 800, true)]        // as it was
    [InlineData(2000, 100, 1200, 700, true, 2000, 100, 1200, 700, true)]    // on the second screen
    [InlineData(3400, 100, 1200, 700, true, 3400, 100, 1200, 700, false)]   // that screen is gone: centred instead
    [InlineData(100, 1040, 1200, 700, true, 100, 1040, 1200, 700, false)]   // title bar below the screen's bottom
    [InlineData(100, 80, 400, 200, true, 100, 80, 960, 540, true)]          // below the minimum
    [InlineData(0, 0, 5000, 3000, false, 0, 0, 1920, 1050, false)]          // larger than the largest screen
    public void A_kept_placement_is_made_to_fit_the_screens_there_are_now(int x, int y, int w, int h, bool placed,
        int ex, int ey, int ew, int eh, bool keepsPosition)
    {
        var p = new WindowPlacement(x, y, w, h, false, placed).FitTo(TwoScreens);

        Assert.Equal((ew, eh, keepsPosition), (p.W, p.H, p.HasPosition));
        // A dropped position leaves X and Y without meaning, so ex and ey are compared only when
        // it is kept.
        if (keepsPosition) Assert.Equal((ex, ey), (p.X, p.Y));
    }

    [Fact]
    public void The_placement_comes_back_from_the_settings_store_and_a_first_start_has_none()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-placement-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            Assert.Null(WindowPlacement.Load(new SettingsStore(path, new Logs())));

            new WindowPlacement(-30, 40, 1500, 900, true, true).Save(new SettingsStore(path, new Logs()));

            // Save and Load use separate stores, so the values must have passed through the file.
            // The negative x shows that a position left of the origin is stored unchanged.
            Assert.Equal(new WindowPlacement(-30, 40, 1500, 900, true, true), WindowPlacement.Load(new SettingsStore(path, new Logs())));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
