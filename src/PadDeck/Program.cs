using System.Runtime;
using System.Runtime.InteropServices;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;
using PadDeck.Platform.Midi;
using PadDeck.Platform.Midi.RtMidi;
using PadDeck.Platform.Sdl;
using PadDeck.Platform.Services;
using PadDeck.Platform.Storage;
using PadDeck.Scenes;

namespace PadDeck;

/// <summary>
/// The composition root: clock, logs, settings, the SDL window, audio device and file dialog,
/// the engine with its scenes, and the main loop.
///
/// Environment overrides, for tests and measurements (all optional):
///   PADDECK_DATA_DIR           data folder (settings, save file) instead of SDL's preference path
///   PADDECK_MUSIC_DIR          music folder (recordings) instead of the user's music folder
///   PADDECK_AUDIO_FRAMES       frames per device period to request, 16..4096 (default 128)
///   PADDECK_SCREENSHOT         write the drawn window to this PNG file ...
///   PADDECK_SCREENSHOT_FRAME   ... at this frame (default 30)
///   PADDECK_EXIT_AFTER_FRAMES  leave after this many frames
///   PADDECK_START_SCENE        open this scene number first instead of the menu (0)
///   PADDECK_LATENCY_PROBE      a latency measurement run: writes the output and the hits' promised frames here at exit
///   PADDECK_MORE_APPS_URL, PADDECK_TUTORIALS_URL, PADDECK_STORE_URL  the outside links (hidden when unset)
///   PADDECK_WINDOW_SIZE        open the window at this size (e.g. 1920x1080) instead of the remembered one
///   PADDECK_WIDGET_MAP         keep the shown widgets' names and window-pixel rectangles in this JSON file
///   PADDECK_HIT_PLACEMENT=off  start hits with the next block instead of at their timestamps
///   PADDECK_TEST_TONE          play a steady sine of this many hertz under everything (gap measurements)
///   PADDECK_FRAME_STATS=1      log at exit how long the drawn frames took
///   PADDECK_SOUND_CACHE=off  build the sound set at every start instead of keeping it in the cache folder
///   PADDECK_GC_REPORT          write the run's GC pauses and allocation to this file at exit
/// SDL's own variables apply too, e.g. SDL_VIDEO_DRIVER=offscreen, SDL_AUDIO_DRIVER=dummy.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = CommandLine.Parse(args);
        if (!command.Run)
        {
            Console.Out.Write(command.Output);
            Console.Error.Write(command.Error);
            return command.ExitCode;
        }

        // Short, concurrent collections: a long pause would stall the audio callback too.
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;

        var clock = new SystemClock();
        // The log file has every line (see SessionLog); the terminal gets only errors, unless a
        // tool that drives the app reads its messages (PADDECK_LOG_STDOUT=1).
        bool echoDebug = Environment.GetEnvironmentVariable("PADDECK_LOG_STDOUT") == "1";
        var log = new Logs
        {
            Sink = (isError, line) =>
            {
                if (isError) Console.Error.WriteLine(line);
                else if (echoDebug) Console.Out.WriteLine(line);
            },
        };
        var warnings = new List<string>();
        var options = HostOptions.FromEnvironment(warnings);
        foreach (var w in warnings) log.Error(w);
        using var gcWatch = options.GcReportPath != null ? WatchCollections(options.GcReportPath, log) : null;

        var folders = SdlPlatform.ResolveFolders(options.DataDir, options.MusicDir);
        // The log file, and what a crash or a kill of the last run left: its takes are repaired now.
        using var session = SessionLog.Open(folders.Data, log);
        LastRun.Recover(folders, session, log);
        if (options.SoundCache) Sounds.SoundSet.UseCache(new Sounds.Cache.SoundSetCache(CacheFolder.ForThisUser(), log));
        var settings = new SettingsStore(DataFile(folders.Data, "settings.json", log), log);
        // A size asked for by name is taken as it stands (screenshots at sizes larger than the screen).
        using var window = options.WindowSize is { } size
            ? SdlWindow.TryOpen(log, out var error, size.W, size.H, version: CommandLine.Version)
            : SdlWindow.TryOpen(log, out error, version: CommandLine.Version, placement: WindowPlacement.Load(settings), followDesktopScale: true);
        if (window == null)
        {
            log.Error($"PadDeck needs a display and could not open its window: {error}");
            return 1;
        }
        if (options.WidgetMapPath != null) window.KeepWidgetMap(options.WidgetMapPath);

        var config = new AppConfig
        {
            AudioDeviceFrames = DevicePeriod(options, settings, log),
            DeveloperPageUrl = Environment.GetEnvironmentVariable("PADDECK_MORE_APPS_URL")?.Trim() ?? "",
            TutorialsUrl = Environment.GetEnvironmentVariable("PADDECK_TUTORIALS_URL")?.Trim() ?? "",
            StoreReviewUrl = Environment.GetEnvironmentVariable("PADDECK_STORE_URL")?.Trim() ?? "",
        };
        var audio = new AudioSystem(clock, config.AudioBlockFrames) { PlaceHitsByTimestamp = options.HitPlacement };
        audio.Output.SetStartChoice(AudioSettings.Device(settings), config.AudioDeviceFrames);
        audio.Output.Measured = MeasuredLatency.Load(settings);
        using var device = new SdlAudioDevice(audio.Master, log, config.AudioDeviceFrames, audio.Output)
        {
            // A period the player asked for is kept, underruns or not.
            RaisesByItself = options.AudioFrames == null && !settings.HasKey(AudioSettings.PeriodKey),
        };
        if (options.TestToneHertz is double tone) TestTone.Start(audio, tone);
        var picker = new SdlMediaPicker(window, log);
        var store = new LocalStoreServices(config);
        var midi = new MidiHub(clock);
        using var midiPorts = RtMidiSystem.Start(midi, log);

        using var engine = new Engine(new EngineServices
        {
            Clock = clock,
            Log = log,
            Settings = settings,
            Host = new SdlPlatform(window, folders, log),
            Audio = audio,
            Loader = new AudioFileLoader(log),
            Picker = picker,
            Config = config,
            Adverts = store.Adverts,
            Review = store.Review,
            Midi = midi,
        });
        picker.Attach(engine);
        store.Attach(engine);
        AppScenes.RegisterAll(engine);

        AudioWarmUp.CompileVoicePaths(config.AudioBlockFrames);
        device.Start();
        audio.UseDevicePeriod(device.GrantedFrames);
        // A period raised after underruns moves the hit delay with it.
        device.GrantedChanged = audio.UseDevicePeriod;
        // A measurement run is ended with SIGTERM: it leaves through the loop, so its figures get written.
        using var termination = options.GcReportPath != null || options.FrameStats
            || options.LatencyProbeDir != null
            ? PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; engine.Post(engine.Quit); })
            : null;
        int exitCode = new SdlMainLoop(window, engine, options, device).Run(options.StartScene);
        // Quit, a closed window, Escape then Quit: a recording still running is finished and named first.
        foreach (var take in RecordingTake.FinishAll(TimeSpan.FromSeconds(10)))
            log.Debug(take.SavedPath != null ? $"recording finished at exit: {take.SavedPath}" : $"recording finished at exit, kept as {take.PartialPath}");
        KitSetup.PadSettingsKeeper.FlushAll();
        window.SavePlacement(settings);
        return exitCode;
    }

    /// <summary>
    /// Frames per device period: PADDECK_AUDIO_FRAMES, else the settings' choice, else the
    /// default; a value outside 16..4096 is refused with a message.
    /// </summary>
    private static int DevicePeriod(HostOptions options, SettingsStore settings, Logs log)
    {
        int frames = AudioSettings.Period(settings, log, new AppConfig().AudioDeviceFrames);
        if (options.AudioFrames is not int asked) return frames;
        if (AudioPeriod.Refusal(asked) is { } refusal)
        {
            log.Error($"PADDECK_AUDIO_FRAMES: {refusal}; using {frames} frames");
            return frames;
        }
        return asked;
    }

    private const double GcStartUpSeconds = 10;

    /// <summary>Watches the collector for the whole run; the summary is written at exit, also when the app is told to stop.</summary>
    private static GcWatch WatchCollections(string path, Logs log)
    {
        var watch = new GcWatch();
        var started = System.Diagnostics.Stopwatch.StartNew();
        int written = 0;
        void Write()
        {
            if (Interlocked.Exchange(ref written, 1) != 0) return;
            try { File.WriteAllLines(path, watch.Summary(GcStartUpSeconds, started.Elapsed.TotalSeconds)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Error($"gc report: could not write {path}: {ex.Message}");
            }
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Write();
        return watch;
    }

    /// <summary>A file in the data folder; null (settings kept in memory) when the folder cannot be made.</summary>
    private static string? DataFile(string folder, string name, Logs log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return Path.Combine(folder, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The store still tries each save there, and the first failure is told to the player.
            log.Error($"data folder {folder} cannot be used ({ex.Message}); settings will not be kept after this run");
            return Path.Combine(folder, name);
        }
    }
}
