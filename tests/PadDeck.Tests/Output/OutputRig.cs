using System.Diagnostics;
using System.Globalization;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Output;

/// <summary>
/// The real app playing a steady tone (PADDECK_TEST_TONE) into a null sink of the chosen rate on
/// a private desk, with a control beside it: paplay of the same tone into a second null sink of
/// the same server and rate, both monitors recorded by parec. Busy loops load the machine on
/// request. What the app's capture shows, set against the control's, says whether a gap is the
/// app's or the machine's.
/// </summary>
internal sealed class OutputRig : IDisposable
{
    public const double Hertz = 1000;
    public const float Amplitude = 0.25f; // the app's test tone

    private readonly List<Process> _busy = new();
    private Process? _appCapture, _controlCapture;

    public OutputRig(int rate = 48000)
    {
        Rate = rate;
        Desk = VirtualDesk.Start(withSound: true);
        Env = Desk.AppEnvironment();
        string sink = rate == 48000 ? "pads" : $"pads{rate}";
        if (rate != 48000) LoadSink(sink);
        LoadSink("control");
        Pactl($"set-default-sink {sink}");
        AppSink = sink;
        AppRaw = Path.Combine(Desk.Dir, "app.raw");
        ControlRaw = Path.Combine(Desk.Dir, "control.raw");
    }

    public VirtualDesk Desk { get; }
    public int Rate { get; }
    public string AppSink { get; }
    public string AppRaw { get; }
    public string ControlRaw { get; }
    public RunningApp? App { get; private set; }
    private Dictionary<string, string> Env { get; }

    private void LoadSink(string name) =>
        Pactl($"load-module module-null-sink sink_name={name} rate={Rate} format=float32le channels=2");

    public void Pactl(string args)
    {
        var r = Desk.Run("pactl", args, Env);
        if (r.ExitCode != 0) throw new InvalidOperationException($"pactl {args} failed: {r.Output}");
    }

    /// <summary>Starts <paramref name="count"/> shell loops that spin a core each until the rig is disposed.</summary>
    public void Load(int count)
    {
        for (int i = 0; i < count; i++)
            _busy.Add(Desk.Spawn("sh", "-c \"while :; do :; done\"", new()));
    }

    public void StartCaptures()
    {
        _appCapture = Capture(AppSink, AppRaw);
        _controlCapture = Capture("control", ControlRaw);
    }

    /// <summary>Records the app's sink monitor into a new file (after a server restart, say).</summary>
    public void StartAppCapture(string raw) => _appCapture = Capture(AppSink, raw);

    private Process Capture(string sink, string raw) =>
        Desk.Spawn("sh", $"-c \"exec parec -d {sink}.monitor --format=float32le --rate={Rate} --channels=2 --latency-msec=20 > '{raw}'\"", Env);

    /// <summary>The app with its test tone, on the play screen.</summary>
    public RunningApp StartApp(IDictionary<string, string>? extra = null)
    {
        var env = new Dictionary<string, string>
        {
            ["PADDECK_TEST_TONE"] = Hertz.ToString(CultureInfo.InvariantCulture),
            ["PADDECK_START_SCENE"] = "1",
        };
        if (extra != null)
            foreach (var (k, v) in extra) env[k] = v;
        App = Desk.Launch(ScreenMap.Of(1), env);
        return App;
    }

    /// <summary>paplay of the same tone, long enough for the run, into the control sink.</summary>
    public void StartControl(double seconds, int latencyMs = 20)
    {
        var wav = Path.Combine(Desk.Dir, "tone.wav");
        File.WriteAllBytes(wav, ToneWav(seconds));
        // At the app's real-time priority where the system allows it, so the two compare like with like.
        string paplay = $"-d control --latency-msec={latencyMs} \"{wav}\"";
        ControlScheduling = SystemTools.Missing(["chrt"]) == null && Desk.Run("chrt", "--rr 1 true", Env).ExitCode == 0
            ? $"SCHED_RR {PadDeck.Platform.Audio.RealtimePriority.RequestedPriority}" : "normal priority";
        if (ControlScheduling == "normal priority") Desk.Spawn("paplay", paplay, Env);
        else Desk.Spawn("chrt", $"--rr {PadDeck.Platform.Audio.RealtimePriority.RequestedPriority} paplay {paplay}", Env);
    }

    /// <summary>How the control's paplay runs, for the measurement's line.</summary>
    public string ControlScheduling { get; private set; } = "not started";

    /// <summary>The period the app says it was granted, from its log.</summary>
    public int GrantedFrames()
    {
        var line = App!.Output.Split('\n').LastOrDefault(l => l.StartsWith("audio: pulseaudio device, ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"the app opened no PulseAudio device\n{App.Output}");
        return int.Parse(line.Split(' ')[3], CultureInfo.InvariantCulture);
    }

    /// <summary>Waits until both captures hold <paramref name="seconds"/> of steady tone, then tracks its phase in each.</summary>
    public (ToneTracker.Result App, ToneTracker.Result Control) Measure(double seconds, double timeout)
    {
        var sw = Stopwatch.StartNew();
        ToneTracker.Result app, control;
        while (true)
        {
            app = Track(AppRaw, seconds);
            control = Track(ControlRaw, seconds);
            if (app.SteadySeconds >= seconds - 0.05 && control.SteadySeconds >= seconds - 0.05) return (app, control);
            if (App is { HasExited: true }) throw new InvalidOperationException($"the app quit\n{App.Output}");
            if (sw.Elapsed.TotalSeconds > timeout)
                throw new TimeoutException($"no {seconds} s of steady tone within {timeout} s: app {app}, control {control}\n{App?.Output}");
            Thread.Sleep(500);
        }
    }

    public ToneTracker.Result Track(string raw, double seconds = double.MaxValue)
    {
        var all = RawAudio.ReadAvailable(raw);
        long from = raw == AppRaw ? _appFrom : raw == ControlRaw ? _controlFrom : 0;
        var left = RawAudio.Left(all.AsSpan((int)Math.Min(all.Length, from * 2)));
        return ToneTracker.Track(left, Rate, Hertz, seconds: seconds);
    }

    private long _appFrom, _controlFrom;

    /// <summary>
    /// The app's capture is judged from here on: once the app has started, the way a player
    /// hears it after the play screen opened (start-up, which builds the sound set on every
    /// core, is not what the test is about).
    /// </summary>
    public void MeasureAppFromNow() => _appFrom = FramesIn(AppRaw);

    /// <summary>Both captures are judged from here on: a fresh stretch, side by side.</summary>
    public void MeasureBothFromNow()
    {
        _appFrom = FramesIn(AppRaw);
        _controlFrom = FramesIn(ControlRaw);
    }

    private static long FramesIn(string raw) => File.Exists(raw) ? new FileInfo(raw).Length / 8 : 0;

    /// <summary>A float WAV of the tone at the sink's rate: what the control plays.</summary>
    private byte[] ToneWav(double seconds)
    {
        int frames = (int)(seconds * Rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = frames * 8;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)2); w.Write(Rate); w.Write(Rate * 8); w.Write((short)8); w.Write((short)32);
        w.Write("data"u8); w.Write(data);
        for (int f = 0; f < frames; f++)
        {
            float s = (float)(Amplitude * Math.Sin(2 * Math.PI * Hertz * f / Rate));
            w.Write(s); w.Write(s);
        }
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        Desk.Dispose(); // ends every process it started, the captures too
        _appCapture?.Dispose();
        _controlCapture?.Dispose();
    }
}
