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

    private static int _nextDisplay = 140 + Environment.ProcessId % 200;
    private readonly List<Process> _processes = new();
    private int _launches;

    private VirtualDesk(string dir, int display)
    {
        Dir = dir;
        Display = $":{display}";
        PulseSocket = Path.Combine(dir, "pulse-native");
    }

    /// <summary>A scratch folder owned by this desk (data folder, music folder, captures).</summary>
    public string Dir { get; }

    public string Display { get; }

    public string PulseSocket { get; }

    public string PulseServer => "unix:" + PulseSocket;

    /// <summary>The tools a desk runs on.</summary>
    public static readonly string[] Tools = ["Xvfb", "xdotool", "pulseaudio", "parec", "pactl"];

    /// <param name="withSound">Whether to start the desk's sound server with its null sink.</param>
    /// <param name="screen">The virtual screen's size, for tests that grow the window past the usual 1280×720.</param>
    public static VirtualDesk Start(bool withSound = true, string screen = "1280x720")
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-desk-").FullName;
        int display = Interlocked.Increment(ref _nextDisplay);
        while (File.Exists($"/tmp/.X11-unix/X{display}") || File.Exists($"/tmp/.X{display}-lock"))
            display = Interlocked.Increment(ref _nextDisplay);
        var desk = new VirtualDesk(dir, display);
        try
        {
            desk.Spawn("Xvfb", $"{desk.Display} -screen 0 {screen}x24 -nolisten tcp -noreset", new());
            desk.WaitFor(() => File.Exists($"/tmp/.X11-unix/X{display}"), "Xvfb");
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

    /// <summary>Starts the desk's PulseAudio server with its "pads" sink (again, after <see cref="KillSoundServer"/>).</summary>
    public void StartSoundServer()
    {
        var env = PulseEnvironment();
        _soundServerPid = Spawn("pulseaudio",
            "-n --daemonize=no --exit-idle-time=-1 --disable-shm=yes " +
            "--load=\"module-null-sink sink_name=pads rate=48000 format=float32le channels=2\" " +
            $"--load=\"module-native-protocol-unix socket={PulseSocket} auth-anonymous=1\"", env).Id;
        WaitFor(() => Run("pactl", "info", env).ExitCode == 0, "PulseAudio");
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

    /// <summary>Starts the app built next to the tests, on this desk, with extra environment.</summary>
    public Process StartApp(IDictionary<string, string>? extra = null)
    {
        var env = AppEnvironment();
        env["PADDECK_DATA_DIR"] = Path.Combine(Dir, "data");
        env["PADDECK_MUSIC_DIR"] = Path.Combine(Dir, "music");
        // A file per launch, so a second run never reads the first one's widgets.
        env["PADDECK_WIDGET_MAP"] = WidgetMapPath = Path.Combine(Dir, $"widgets-{++_launches}.json");
        if (extra != null)
            foreach (var (k, v) in extra) env[k] = v;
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
                try
                {
                    if (!p.HasExited)
                    {
                        p.Kill(entireProcessTree: true);
                        p.WaitForExit(5000);
                    }
                }
                catch (InvalidOperationException) { }
                p.Dispose();
            }
            _processes.Clear();
        }
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
