using System.Diagnostics;

namespace PadDeck.Tests.RealHost;

/// <summary>
/// A private virtual desk for tests that drive the real app: its own Xvfb screen and its own
/// PulseAudio server with a null sink named "pads" whose monitor a test can record. Nothing is
/// shared with other tests or with the user's session, so tests may run in parallel.
/// </summary>
public sealed class VirtualDesk : IDisposable
{
    /// <summary>The screen's size: the app's window fills it at its start size.</summary>
    public const int Width = 1280, Height = 720;

    private readonly List<Process> _processes = new();
    private int _launches;

    private VirtualDesk(string dir)
    {
        Dir = dir;
        PulseSocket = Path.Combine(dir, "pulse-native");
    }

    /// <summary>A scratch folder owned by this desk (data folder, music folder, captures).</summary>
    public string Dir { get; }

    public string Display { get; private set; } = "";

    public string PulseSocket { get; }

    public string PulseServer => "unix:" + PulseSocket;

    /// <summary>The tools a desk runs on.</summary>
    public static readonly string[] Tools = ["Xvfb", "xdotool", "pulseaudio", "parec", "pactl"];

    /// <param name="withSound">Whether to start the desk's sound server with its null sink.</param>
    /// <param name="screen">The virtual screen's size, for tests that grow the window past the usual 1280×720.</param>
    public static VirtualDesk Start(bool withSound = true, string screen = "1280x720")
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-desk-").FullName;
        var desk = new VirtualDesk(dir);
        try
        {
            desk.StartScreen(screen);
            if (withSound) desk.StartSoundServer();
            return desk;
        }
        catch
        {
            desk.Dispose();
            throw;
        }
    }

    private int _soundServerPid; // the process itself is among those the desk disposes

    /// <summary>How the sound server's main thread is scheduled, for measurements to report.</summary>
    public string SoundServerScheduling { get; private set; } = "not started";

    /// <summary>Starts the desk's PulseAudio server with its "pads" sink (again, after <see cref="KillSoundServer"/>).</summary>
    public void StartSoundServer()
    {
        var env = PulseEnvironment();
        // As a desktop runs it: shared memory on, so each client's requests go between the sink
        // thread and the client directly, not through the server's main thread; that thread raised
        // too. PADDECK_DESK_PULSE=plain starts it as it used to be, for comparing measurements.
        bool plain = Environment.GetEnvironmentVariable("PADDECK_DESK_PULSE") == "plain";
        _soundServerPid = Spawn("pulseaudio",
            "-n --daemonize=no --exit-idle-time=-1 " + (plain ? "--disable-shm=yes " : "") +
            "--load=\"module-null-sink sink_name=pads rate=48000 format=float32le channels=2\" " +
            $"--load=\"module-native-protocol-unix socket={PulseSocket} auth-anonymous=1\"", env).Id;
        WaitFor(() => Run("pactl", "info", env).ExitCode == 0, "PulseAudio");
        if (!plain) SoundServerScheduling = SoundServerPriority.Raise(this, _soundServerPid);
        Run("pactl", "set-default-sink pads", env);
    }

    /// <summary>Kills the sound server outright, as a crash would; clients see their connection drop.</summary>
    public void KillSoundServer()
    {
        Process? server;
        lock (_processes) server = _processes.FirstOrDefault(p => p.Id == _soundServerPid && !p.HasExited);
        if (server == null) return;
        server.Kill();
        server.WaitForExit(5000);
        // A stale socket would make the next server refuse to start.
        try { File.Delete(PulseSocket); }
        catch (IOException) { }
    }

    /// <summary>
    /// Starts Xvfb on a display it finds free itself and reports once it listens: test runs of
    /// other processes start screens too, and a number picked here could be taken meanwhile.
    /// </summary>
    private void StartScreen(string screen)
    {
        var xvfb = Spawn("Xvfb", $"-displayfd 1 -screen 0 {screen}x24 -nolisten tcp -noreset", new(), captureOutput: true);
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, out int display))
            throw new TimeoutException($"Xvfb did not report a display (exited: {xvfb.HasExited})");
        Display = $":{display}";
    }

    /// <summary>The environment that points a child process at this desk's screen and sound server.</summary>
    public Dictionary<string, string> AppEnvironment()
    {
        var env = PulseEnvironment();
        env["DISPLAY"] = Display;
        env["SDL_AUDIO_DRIVER"] = "pulseaudio";
        env["SDL_VIDEO_DRIVER"] = "x11";
        return env;
    }

    private Dictionary<string, string> PulseEnvironment() => new()
    {
        ["PULSE_SERVER"] = PulseServer,
        ["PULSE_RUNTIME_PATH"] = Path.Combine(Dir, "pulse-run"),
        ["XDG_RUNTIME_DIR"] = Dir,
        ["HOME"] = Dir,
    };

    /// <summary>
    /// The cache folder of the apps this test process starts: built sounds are kept there once and
    /// read by the desks after, never shared with the user or another test run. Removed at exit.
    /// </summary>
    private static readonly Lazy<string> TestCache = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-test-cache-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        };
        return dir;
    });

    /// <summary>Starts the app built next to the tests, on this desk, with extra environment.</summary>
    public Process StartApp(IDictionary<string, string>? extra = null)
    {
        var env = AppEnvironment();
        env["PADDECK_DATA_DIR"] = Path.Combine(Dir, "data");
        env["PADDECK_LOG_STDOUT"] = "1";                          // the tests read the app's messages as it prints them
        env["PADDECK_MUSIC_DIR"] = Path.Combine(Dir, "music");
        env["XDG_CACHE_HOME"] = TestCache.Value;
        // A file per launch, so a second run never reads the first one's widgets.
        env["PADDECK_WIDGET_MAP"] = WidgetMapPath = Path.Combine(Dir, $"widgets-{++_launches}.json");
        if (extra != null)
            foreach (var (k, v) in extra) env[k] = v;
        // On the sound server a roomy period rides out a loaded machine without dropouts; a test
        // that measures timing through the server asks for its own.
        if (env["SDL_AUDIO_DRIVER"] == "pulseaudio") env.TryAdd("PADDECK_AUDIO_FRAMES", "4096");
        var exe = Path.Combine(AppContext.BaseDirectory, "PadDeck");
        return Spawn(exe, "", env, captureOutput: true);
    }

    /// <summary>Starts the app as <see cref="StartApp"/> does, to be driven through widgets on <paramref name="screen"/>.</summary>
    public RunningApp Launch(ScreenMap screen, IDictionary<string, string>? extra = null) =>
        new(this, StartApp(extra), screen) { Widgets = new LiveWidgetMap(WidgetMapPath!) };

    /// <summary>The widget map file of the app started last.</summary>
    public string? WidgetMapPath { get; private set; }

    /// <summary>Starts recording the null sink's monitor as raw float32 stereo at 48 kHz.</summary>
    public Process StartCapture(string rawPath) =>
        Spawn("sh", $"-c \"exec parec -d pads.monitor --format=float32le --rate=48000 --channels=2 --latency-msec=5 > '{rawPath}'\"", PulseEnvironment());

    public void Xdo(string args)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = Display };
        var r = Run("xdotool", args, env);
        if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool {args} failed: {r.Output}");
    }

    public void Screenshot(string pngPath) =>
        Run("import", $"-window root {pngPath}", new Dictionary<string, string> { ["DISPLAY"] = Display });

    /// <summary>The screen as 8-bit RGB triplets, row by row (1280×720).</summary>
    public byte[] ScreenPixels()
    {
        var path = Path.Combine(Dir, "screen.rgb");
        var r = Run("import", $"-window root -depth 8 rgb:{path}", new Dictionary<string, string> { ["DISPLAY"] = Display });
        if (r.ExitCode != 0) throw new InvalidOperationException($"import failed: {r.Output}");
        return File.ReadAllBytes(path);
    }

    public void WaitFor(Func<bool> condition, string what, double seconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not come up within {seconds} s");
            Thread.Sleep(50);
        }
    }

    public Process Spawn(string file, string args, Dictionary<string, string> env, bool captureOutput = false)
    {
        var psi = new ProcessStartInfo(file, args)
        {
            UseShellExecute = false,
            RedirectStandardOutput = captureOutput,
            RedirectStandardError = captureOutput,
            RedirectStandardInput = false,
        };
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}");
        lock (_processes) _processes.Add(p);
        return p;
    }

    public (int ExitCode, string Output) Run(string file, string args, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo(file, args)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15_000))
        {
            p.Kill(true);
            return (-1, "timed out");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    public void Dispose()
    {
        lock (_processes)
        {
            for (int i = _processes.Count - 1; i >= 0; i--)
            {
                var p = _processes[i];
                Stop(p);
                p.Dispose();
            }
            _processes.Clear();
        }
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Kills a process with its children (the app's file dialog). Finding the children reads every
    /// process of the machine, which fails now and then when one ends meanwhile: then again, and at
    /// last the process alone.
    /// </summary>
    private static void Stop(Process p)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            try
            {
                if (!p.HasExited) p.Kill(entireProcessTree: attempt < 2);
                p.WaitForExit(5000);
                return;
            }
            catch (InvalidOperationException) { return; }
            catch (Exception ex) when (ex is UnauthorizedAccessException or IOException or System.ComponentModel.Win32Exception) { }
        }
    }
}
