namespace PadDeck.Platform.Sdl;

/// <summary>
/// Overrides that tests and measurements pass through the environment. Everything is optional;
/// a value that does not parse is ignored with a warning, so a typo never stops the app.
/// <list type="bullet">
/// <item>PADDECK_DATA_DIR: the data folder (settings, save file) instead of SDL's preference path.</item>
/// <item>PADDECK_MUSIC_DIR: the music folder (recordings) instead of the user's music folder.</item>
/// <item>PADDECK_AUDIO_FRAMES: frames per device period to ask the audio device for.</item>
/// <item>PADDECK_SCREENSHOT=path.png with PADDECK_SCREENSHOT_FRAME=n: write the drawn window at frame n (default 30).</item>
/// <item>PADDECK_EXIT_AFTER_FRAMES=n: leave the loop after n frames.</item>
/// <item>PADDECK_START_SCENE=n: open scene n first instead of the menu.</item>
/// <item>PADDECK_LATENCY_PROBE=folder: a latency measurement run: the output and the hits' promised frames are written there at exit.</item>
/// <item>PADDECK_WINDOW_SIZE=WxH: open the window at this size instead of the remembered one.</item>
/// <item>PADDECK_WIDGET_MAP=file.json: keep the shown widgets' names, texts and window-pixel rectangles in this file.</item>
/// <item>PADDECK_HIT_PLACEMENT=off: start hits with the next block instead of at their timestamps (for comparison).</item>
/// <item>PADDECK_TEST_TONE=hertz: a steady sine under everything, for measuring gaps at the output.</item>
/// <item>PADDECK_FRAME_STATS=1: log at exit how long drawing took and how many frames were drawn.</item>
/// <item>PADDECK_SOUND_CACHE=off: build the sound set at every start instead of keeping it in the cache folder.</item>
/// <item>PADDECK_GC_REPORT=path: watch the runtime's GC pauses and allocation, and write a summary there at exit.</item>
/// </list>
/// </summary>
public sealed record HostOptions
{
    public const int DefaultScreenshotFrame = 30;

    public string? DataDir { get; init; }
    public string? MusicDir { get; init; }
    public int? AudioFrames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = DefaultScreenshotFrame;
    public int? ExitAfterFrames { get; init; }
    public int StartScene { get; init; }

    /// <summary>Folder for a latency measurement run (the app's output and its hits' promised frames).</summary>
    public string? LatencyProbeDir { get; init; }

    /// <summary>Window size in points to start with instead of the remembered placement.</summary>
    public (int W, int H)? WindowSize { get; init; }

    /// <summary>File that the drawn scene's widget map is kept in, for tools that drive the app from outside.</summary>
    public string? WidgetMapPath { get; init; }

    /// <summary>Whether hits are placed by their input timestamps; off only to compare in measurements.</summary>
    public bool HitPlacement { get; init; } = true;

    /// <summary>A steady tone to play from the start (gap measurements); null for none.</summary>
    public double? TestToneHertz { get; init; }

    /// <summary>Whether the loop times its draws and logs the figures at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Whether the built sound set is kept in the user's cache folder between runs.</summary>
    public bool SoundCache { get; init; } = true;

    /// <summary>Where to write the GC pauses and allocation seen during the run, if anywhere.</summary>
    public string? GcReportPath { get; init; }

    public static HostOptions FromEnvironment(List<string> warnings) =>
        Parse(Environment.GetEnvironmentVariable, warnings);

    public static HostOptions Parse(Func<string, string?> env, List<string> warnings)
    {
        int? Positive(string name)
        {
            var text = env(name);
            if (string.IsNullOrWhiteSpace(text)) return null;
            if (int.TryParse(text.Trim(), out var v) && v > 0) return v;
            warnings.Add($"{name}={text} is not a positive whole number; ignored");
            return null;
        }

        string? PathOf(string name)
        {
            var text = env(name);
            return string.IsNullOrWhiteSpace(text) ? null : text.Trim();
        }

        int startScene = 0;
        var sceneText = env("PADDECK_START_SCENE");
        if (!string.IsNullOrWhiteSpace(sceneText))
        {
            if (int.TryParse(sceneText.Trim(), out var s) && s >= 0) startScene = s;
            else warnings.Add($"PADDECK_START_SCENE={sceneText} is not a scene number; opening the menu");
        }

        double? tone = null;
        var toneText = env("PADDECK_TEST_TONE");
        if (!string.IsNullOrWhiteSpace(toneText))
        {
            if (double.TryParse(toneText.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var hz) && hz is > 0 and < 20000)
                tone = hz;
            else warnings.Add($"PADDECK_TEST_TONE={toneText} is not a frequency in hertz; no tone");
        }

        (int, int)? windowSize = null;
        var sizeText = env("PADDECK_WINDOW_SIZE");
        if (!string.IsNullOrWhiteSpace(sizeText))
        {
            var parts = sizeText.Trim().Split('x', 'X');
            if (parts.Length == 2 && int.TryParse(parts[0], out var sw) && int.TryParse(parts[1], out var sh) && sw > 0 && sh > 0)
                windowSize = (sw, sh);
            else warnings.Add($"PADDECK_WINDOW_SIZE={sizeText} is not a size like 1280x720; ignored");
        }

        return new HostOptions
        {
            TestToneHertz = tone,
            WindowSize = windowSize,
            DataDir = PathOf("PADDECK_DATA_DIR"),
            MusicDir = PathOf("PADDECK_MUSIC_DIR"),
            AudioFrames = Positive("PADDECK_AUDIO_FRAMES"),
            ScreenshotPath = PathOf("PADDECK_SCREENSHOT"),
            ScreenshotFrame = Positive("PADDECK_SCREENSHOT_FRAME") ?? DefaultScreenshotFrame,
            ExitAfterFrames = Positive("PADDECK_EXIT_AFTER_FRAMES"),
            StartScene = startScene,
            LatencyProbeDir = PathOf("PADDECK_LATENCY_PROBE"),
            WidgetMapPath = PathOf("PADDECK_WIDGET_MAP"),
            HitPlacement = !string.Equals(env("PADDECK_HIT_PLACEMENT")?.Trim(), "off", StringComparison.OrdinalIgnoreCase),
            GcReportPath = PathOf("PADDECK_GC_REPORT"),
            SoundCache = !string.Equals(env("PADDECK_SOUND_CACHE")?.Trim(), "off", StringComparison.OrdinalIgnoreCase),
            FrameStats = env("PADDECK_FRAME_STATS")?.Trim() == "1",
        };
    }
}
