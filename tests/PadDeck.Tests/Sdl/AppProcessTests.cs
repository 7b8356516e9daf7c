/*
 * Launches the built executable with environment overrides, waits for it to leave by itself, and
 * judges it by exit code, output streams and a screenshot. Every run goes through RunApp, which
 * points the data, music and home folders at a temporary directory that Dispose removes. Runs
 * meant to succeed rely on the exit-after-frames override, since nothing here closes the window.
 */
using System.Diagnostics;
using PadDeck.Platform.Engine;
using PadDeck.Scenes.Menu;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Sdl;

/// <summary>Runs the real app as a child process on SDL's offscreen video and dummy audio drivers.</summary>
[Collection(SdlCollection.Name)]
public class AppProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so tests don't share this directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("paddeck-app-").FullName;

    private (int ExitCode, string Out, string Err) RunApp(Dictionary<string, string> extra)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "PadDeck"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        psi.Environment["PADDECK_DATA_DIR"] = Path.Combine(_dir, "data");
        psi.Environment["PADDECK_MUSIC_DIR"] = Path.Combine(_dir, "music");
        psi.Environment["HOME"] = _dir;
        psi.Environment["PADDECK_LOG_STDOUT"] = "1";
        // Applied last so that a test can replace a default above, as the missing-display test
        // does with the video driver.
        foreach (var (k, v) in extra) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the app runs. Waiting for exit first could deadlock once
        // the child fills a pipe nobody is reading.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // The whole tree is killed so that no child process outlives the failed test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not leave after its frames");
        }
        // The process has exited by now, so these results only wait for the remaining buffered
        // text.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [SdlFact]
    public void The_app_draws_the_menu_with_its_start_button_and_title()
    {
        var shot = Path.Combine(_dir, "menu.png");

        var (code, output, errors) = RunApp(new()
        {
            ["PADDECK_SCREENSHOT"] = shot,
            ["PADDECK_SCREENSHOT_FRAME"] = "3",
            ["PADDECK_EXIT_AFTER_FRAMES"] = "6",
        });

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Contains("audio: dummy device", output);
        var (w, h, rgba) = PngWriterTests.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (w, h));
        var px = new Pixels(w, h, rgba);

        // Where the menu puts them, from the same scene builder the app used.
        using var host = new HeadlessHost();
        var menu = MenuScene.Build(new SceneBuildContext(host.Engine, 0, new SceneLoadOperation(0))).Root;
        var start = menu.Find("start_button")!.CanvasRect;
        var title = menu.Find("title")!.CanvasRect;
        // More than half of the button's area must differ from the background: for a 200 by 60
        // button, over 6000 of its 12000 pixels.
        Assert.True(px.CountDiffering(start, menu.Background) > start.W * start.H / 2, "no start button where the menu has one");
        // A flat fill would give a single colour, so many shades are taken as evidence of drawn
        // text.
        Assert.True(px.DistinctColours(title) > 20, "no text where the title is");
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_exits_cleanly()
    {
        var (code, _, errors) = RunApp(new() { ["SDL_VIDEO_DRIVER"] = "no-such-display", ["PADDECK_EXIT_AFTER_FRAMES"] = "2" });

        Assert.Equal(1, code);
        Assert.Contains("could not open its window", errors);
        Assert.DoesNotContain("Unhandled exception", errors);
    }

    [SdlFact]
    public void Broken_overrides_are_reported_and_the_menu_still_opens()
    {

        // All three bad values go into one run, so each must be reported without stopping the
        // handling of the others.
        var (code, output, errors) = RunApp(new()
        {
            ["PADDECK_START_SCENE"] = "77",
            ["PADDECK_AUDIO_FRAMES"] = "many",
            ["PADDECK_SCREENSHOT"] = "/proc/paddeck/cannot/write.png",
            ["PADDECK_SCREENSHOT_FRAME"] = "2",
            ["PADDECK_EXIT_AFTER_FRAMES"] = "4",
        });

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Contains("PADDECK_AUDIO_FRAMES", errors);
        Assert.Contains("no scene numbered 77", errors);
        Assert.Contains("screenshot: could not write", errors);
        // The unparsable frame count must fall back to the default period.
        Assert.Contains($"requested {PadDeck.Platform.Audio.AudioPeriod.Default}", output);
    }

    public void Dispose()
    {
        // A failed clean-up must not turn a passing test into a failing one.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
