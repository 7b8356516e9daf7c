using System.Diagnostics;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Deck;

/// <summary>A test that needs the virtual desk, the system file dialog and the audio tools; skipped with the reason when one is missing.</summary>
public sealed class RealHostFactAttribute : FactAttribute
{
    private static readonly string[] Tools = ["zenity", "lame", "sox", "soxi"];

    public RealHostFactAttribute()
    {
        var missing = VirtualDesk.Missing() ?? Tools.Where(t => !OnPath(t)).Select(t => $"{t} is not installed").FirstOrDefault();
        if (missing != null) Skip = missing;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>
/// The real app on the play screen of a private virtual desk, its output recorded from the null
/// sink, and music chosen through the system's file dialog (typed into it as a player would).
/// </summary>
internal sealed class RealHostDeck : IDisposable
{
    public const int Rate = 48000;

    // Points of the play screen in the 1280×720 window.
    public static readonly (int X, int Y) ChooseMusic = (166, 178), Effects = (166, 360), Record = (166, 436),
        LowPassToggle = (1000, 340), DialogRight = (763, 440);

    /// <summary>x of the low-pass slider for a cutoff (20..20000 Hz over 268 px from x = 980).</summary>
    public static int LowPassX(float hertz) => 980 + (int)MathF.Round((hertz - 20f) / 19980f * 268f);

    private readonly Process _app;
    private readonly Process _capture;

    public RealHostDeck()
    {
        Desk = VirtualDesk.Start(withSound: true);
        MusicDir = Path.Combine(Desk.Dir, "music");
        Raw = Path.Combine(Desk.Dir, "out.raw");
        _capture = Desk.StartCapture(Raw);
        _app = Desk.StartApp(new Dictionary<string, string> { ["PADDECK_START_SCENE"] = "1" });
        _app.OutputDataReceived += (_, e) => { if (e.Data != null) lock (Output) Output.Add(e.Data); };
        _app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (Output) Output.Add(e.Data); };
        _app.BeginOutputReadLine();
        _app.BeginErrorReadLine();
    }

    public VirtualDesk Desk { get; }
    public string MusicDir { get; }
    public string Raw { get; }
    public List<string> Output { get; } = new();

    public string RecordsDir => Path.Combine(MusicDir, "RECORDS");

    // A synced move to where the pointer already is never returns, so step aside first.
    public void Click((int X, int Y) at) => Click(at.X, at.Y);

    public void Click(int x, int y) => Desk.Xdo($"mousemove --sync {x + 7} {y + 3} mousemove --sync {x} {y} click 1");

    /// <summary>A stereo MP3 of a sine, made with sox and lame.</summary>
    public string MakeMp3(string name, double hertz, double seconds, double amplitude = 0.5)
    {
        var wav = Path.Combine(Desk.Dir, name + ".wav");
        var mp3 = Path.Combine(Desk.Dir, name + ".mp3");
        var none = new Dictionary<string, string>();
        Check(Desk.Run("sox", $"-n -r 44100 -c 2 -b 16 \"{wav}\" synth {seconds} sine {hertz} vol {amplitude}", none), "sox");
        Check(Desk.Run("lame", $"--quiet -b 192 \"{wav}\" \"{mp3}\"", none), "lame");
        return mp3;
    }

    /// <summary>Presses "Choose music" until the dialog is up, then types the path into it.</summary>
    public void ChooseInDialog(string path) => FileDialog.Choose(Desk, () => Click(ChooseMusic), "audio", path);

    /// <summary>Frames captured so far.</summary>
    public long CapturedFrames => File.Exists(Raw) ? new FileInfo(Raw).Length / 8 : 0;

    /// <summary>Channel 0 of the captured frames [from, to).</summary>
    public float[] Left(long from, long to)
    {
        using var f = new FileStream(Raw, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[(to - from) * 8];
        f.Position = from * 8;
        f.ReadExactly(bytes);
        var stereo = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, stereo, 0, bytes.Length);
        var left = new float[stereo.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = stereo[2 * i];
        return left;
    }

    /// <summary>Level of one frequency in a stretch of samples (a single-bin Fourier sum, as amplitude).</summary>
    public static double ToneLevel(ReadOnlySpan<float> samples, double hertz) => RawAudio.ToneLevel(samples, hertz, Rate);

    /// <summary>
    /// The tone's level over the newest second of the capture: the median over windows of ten
    /// periods, so the odd dropout of a loaded machine's sound server spoils a few windows, not the measure.
    /// </summary>
    public double RecentLevel(double hertz)
    {
        long end = CapturedFrames;
        if (end < Rate) return 0;
        var second = Left(end - Rate, end);
        int window = (int)Math.Round(10 * Rate / hertz);
        var levels = new List<double>();
        for (int from = 0; from + window <= second.Length; from += window)
            levels.Add(ToneLevel(second.AsSpan(from, window), hertz));
        levels.Sort();
        return levels[levels.Count / 2];
    }

    /// <summary>Waits until the tone is heard over the newest second of the capture.</summary>
    public void WaitForTone(double hertz, double above, string what, double seconds = 30) =>
        Desk.WaitFor(() => RecentLevel(hertz) > above, what, seconds);

    public (int ExitCode, string Output) Tool(string file, string args) => Desk.Run(file, args, new Dictionary<string, string>());

    public string AppOutput()
    {
        lock (Output) return string.Join("\n", Output);
    }

    private static void Check((int ExitCode, string Output) run, string what)
    {
        if (run.ExitCode != 0) throw new InvalidOperationException($"{what} failed: {run.Output}");
    }

    public void Dispose()
    {
        try
        {
            if (!_app.HasExited) _app.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        try
        {
            if (!_capture.HasExited) _capture.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        Desk.Dispose();
    }
}
