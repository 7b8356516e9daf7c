using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace PadDeck.Bench.Latency;

/// <summary>
/// One measured run of the real app, as a player meets it: a private Xvfb screen and PulseAudio
/// server with a null sink whose monitor is recorded, the app on its play screen (music chosen
/// through the system's file dialog and the effects panel open, when asked), and XTest presses
/// on a pad, each stamped on CLOCK_MONOTONIC as it is sent. The capture stamps its own reads, which
/// gives its timeline (<see cref="CaptureClock"/>); a reference click of known latency 100 ms before
/// each press checks that timeline there. Everything lands in one folder for
/// <see cref="LatencyReport"/>.
/// </summary>
public sealed class LiveLatencyRun
{
    private const int Rate = 48000;

    /// <summary>The pad pressed, and the kit clip it plays: short and sharp, so hits never overlap.</summary>
    public const string Pad = "PAD_5";
    public const int PadIndex = 4;

    /// <summary>The kit the play screen opens with (the first preset kit).</summary>
    public const int KitIndex = 3;
    private readonly string _app;
    private readonly string _dir;
    private readonly List<Process> _processes = new();
    private readonly Dictionary<string, string> _env;
    private readonly string _display;
    private string _serverScheduling = "?";

    public LiveLatencyRun(string app, string dir)
    {
        _app = app;
        _dir = dir;
        Directory.CreateDirectory(dir);
        int display = 180 + Random.Shared.Next(60);
        while (File.Exists($"/tmp/.X11-unix/X{display}") || File.Exists($"/tmp/.X{display}-lock")) display++;
        _display = $":{display}";
        _env = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "pulse-native"),
            ["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "pulse-run"),
            ["XDG_RUNTIME_DIR"] = dir,
            ["HOME"] = dir,
            ["DISPLAY"] = _display,
            ["SDL_AUDIO_DRIVER"] = "pulseaudio",
            ["SDL_VIDEO_DRIVER"] = "x11",
        };
    }

    /// <summary>
    /// Runs it: <paramref name="periodFrames"/> asked of the device (null: the app's default),
    /// <paramref name="presses"/> presses, or as many note-ons from <paramref name="midi"/> when given.
    /// </summary>
    public void Run(int? periodFrames, bool musicAndEffects, int presses, MidiNoteSender? midi = null)
    {
        try
        {
            Spawn("Xvfb", $"{_display} -screen 0 1280x720x24 -nolisten tcp -noreset");
            WaitFor(() => File.Exists($"/tmp/.X11-unix/X{_display[1..]}"), "Xvfb");
            // Shared memory on, as on a desktop: clients are served from the sink's real-time thread.
            var server = Spawn("pulseaudio", "-n --daemonize=no --exit-idle-time=-1 " +
                "--load=\"module-null-sink sink_name=pads rate=48000 format=float32le channels=2\" " +
                $"--load=\"module-native-protocol-unix socket={Path.Combine(_dir, "pulse-native")} auth-anonymous=1\"");
            WaitFor(() => Tool("pactl", "info") == 0, "PulseAudio");
            // As a desktop's sound server runs: its sink threads make themselves real-time, its main
            // thread (which serves the clients' requests) is raised too where the system allows.
            _serverScheduling = Tool("chrt", $"--rr --pid 5 {server.Id}") == 0 ? "SCHED_RR 5" : "normal (chrt refused)";
            Tool("pactl", "set-default-sink pads");
            using var capture = new TimedCapture(_env["PULSE_SERVER"], "pads.monitor", Path.Combine(_dir, "capture.raw"), Path.Combine(_dir, "capture-times.csv"));
            // A second of capture first: the anchoring click must land in it.
            WaitFor(() => capture.Frames > Rate, "the capture");

            using var clicker = new ReferenceClicker(_env["PULSE_SERVER"]);
            Thread.Sleep(1000);            // the new stream settles: its first chunks may not be heard
            var first = clicker.Click();   // where the capture's timeline starts, roughly
            Thread.Sleep(500);

            var pads = Layout();
            var env = new Dictionary<string, string>(_env)
            {
                ["PADDECK_START_SCENE"] = "1",
                ["PADDECK_DATA_DIR"] = Path.Combine(_dir, "data"),
                ["PADDECK_MUSIC_DIR"] = Path.Combine(_dir, "music"),
                ["PADDECK_LATENCY_PROBE"] = Path.Combine(_dir, "app"),
                ["PADDECK_LOG_STDOUT"] = "1",
            };
            foreach (var (k, v) in midi?.AppEnvironment ?? new Dictionary<string, string>()) env[k] = v;
            if (periodFrames is { } p) env["PADDECK_AUDIO_FRAMES"] = p.ToString(CultureInfo.InvariantCulture);
            var log = Path.Combine(_dir, "app-log.txt");
            var app = Spawn(_app, "", env, log);
            WaitFor(() => File.ReadAllText(log).Contains("Loading Ad: "), "the play scene", 90);
            if (midi != null) WaitFor(() => File.ReadAllText(log).Contains($"midi: input {midi.AppPortName} ({midi.Backend}) open"), "the app's MIDI input", 30);
            Thread.Sleep(1500);
            if (musicAndEffects)
            {
                ChooseMusic(pads["Click"]);
                Click(pads["pannelcontrol"]);
                Thread.Sleep(1000);
            }

            var times = new List<double>();
            var references = new List<double>();
            using (var pointer = new XTestPointer(_display))
            {
                var (x, y) = pads[Pad];
                pointer.MoveTo(x, y);
                var random = new Random(1234);
                Thread.Sleep(300);
                for (int i = 0; i < presses; i++)
                {
                    // Gaps off any grid, long enough for the hit to fall well below the next one.
                    Thread.Sleep(300 + random.Next(120));
                    references.Add(clicker.Click());
                    Thread.Sleep(100);
                    times.Add(midi?.NoteOn() ?? pointer.Button(down: true));
                    Thread.Sleep(30);
                    if (midi != null) midi.NoteOff();
                    else pointer.Button(down: false);
                }
            }
            Thread.Sleep(700);
            Tool("kill", $"-TERM {app.Id}");
            if (!app.WaitForExit(30_000)) throw new InvalidOperationException("the app did not leave after SIGTERM");
            Thread.Sleep(300);

            File.WriteAllLines(Path.Combine(_dir, "presses.csv"), times.Select(t => t.ToString("R", CultureInfo.InvariantCulture)));
            File.WriteAllLines(Path.Combine(_dir, "references.csv"), references.Select(t => t.ToString("R", CultureInfo.InvariantCulture)));
            File.WriteAllLines(Path.Combine(_dir, "run.txt"),
            [
                $"period_asked={(periodFrames?.ToString(CultureInfo.InvariantCulture) ?? "default")}",
                $"music={(musicAndEffects ? "yes" : "no")}",
                string.Create(CultureInfo.InvariantCulture, $"first_reference={first:R}"),
                $"load={File.ReadAllText("/proc/loadavg").Trim()}",
                $"sound_server_main_thread={_serverScheduling}",
                .. midi?.Facts ?? ["input=pointer (XTest)"],
            ]);
        }
        finally
        {
            for (int i = _processes.Count - 1; i >= 0; i--)
            {
                try { if (!_processes[i].HasExited) _processes[i].Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
            }
        }
    }

    /// <summary>Where the play screen's controls are: a short run of the app with its live widget map.</summary>
    private Dictionary<string, (int X, int Y)> Layout()
    {
        var map = Path.Combine(_dir, "map.json");
        var env = new Dictionary<string, string>(_env)
        {
            ["PADDECK_START_SCENE"] = "1",
            ["PADDECK_DATA_DIR"] = Path.Combine(_dir, "data"),
            ["PADDECK_WIDGET_MAP"] = map,
            ["PADDECK_EXIT_AFTER_FRAMES"] = "240",
            ["SDL_AUDIO_DRIVER"] = "dummy",
        };
        var app = Spawn(_app, "", env, Path.Combine(_dir, "map-log.txt"));
        if (!app.WaitForExit(90_000)) throw new InvalidOperationException("the layout run did not end");
        var spots = new Dictionary<string, (int, int)>();
        foreach (var w in JsonDocument.Parse(File.ReadAllBytes(map)).RootElement.EnumerateArray())
        {
            var name = w.GetProperty("name").GetString()!;
            if (name is Pad or "Click" or "pannelcontrol")
                spots[name] = ((int)(w.GetProperty("x").GetDouble() + w.GetProperty("w").GetDouble() / 2),
                               (int)(w.GetProperty("y").GetDouble() + w.GetProperty("h").GetDouble() / 2));
        }
        return spots;
    }

    private void ChooseMusic((int X, int Y) button)
    {
        var music = Path.Combine(_dir, "music.wav");
        if (Tool("sox", $"-n -r 48000 -c 1 -b 16 \"{music}\" synth 240 sine 110 vol 0.1") != 0) throw new InvalidOperationException("sox failed");
        string window = "";
        WaitFor(() =>
        {
            Click(button);
            Thread.Sleep(1500);
            window = Output("xdotool", "search --name audio").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "";
            return window.Length > 0;
        }, "the file dialog", 60);
        Thread.Sleep(700);
        Tool("xdotool", $"windowfocus --sync {window} key --window {window} ctrl+l");
        Thread.Sleep(400);
        Tool("xdotool", $"type --delay 15 \"{music}\"");
        Thread.Sleep(300);
        Tool("xdotool", "key Return");
        Thread.Sleep(2500);
    }

    private void Click((int X, int Y) at) => Tool("xdotool", $"mousemove {at.X + 5} {at.Y + 3} mousemove {at.X} {at.Y} sleep 0.05 click 1");

    private Process Spawn(string file, string args, Dictionary<string, string>? env = null, string? logPath = null)
    {
        var psi = new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = logPath != null, RedirectStandardError = logPath != null };
        foreach (var (k, v) in env ?? _env) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}");
        if (logPath != null)
        {
            var writer = new StreamWriter(logPath) { AutoFlush = true };
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (writer) writer.WriteLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (writer) writer.WriteLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }
        _processes.Add(p);
        return p;
    }

    private int Tool(string file, string args) => Exec(file, args).ExitCode;

    private string Output(string file, string args) => Exec(file, args).Output;

    private (int ExitCode, string Output) Exec(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in _env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(true); return (-1, ""); }
        return (p.ExitCode, output.Result);
    }

    private static void WaitFor(Func<bool> condition, string what, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not come up");
            Thread.Sleep(50);
        }
    }
}
