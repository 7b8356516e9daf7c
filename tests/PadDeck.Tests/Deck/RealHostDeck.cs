using System.Numerics;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Deck;

/// <summary>
/// The real app on the play screen of a private virtual desk, its output recorded from the null
/// sink, and music chosen through the system's file dialog (typed into it as a player would).
/// </summary>
internal sealed class RealHostDeck : IDisposable
{
    public const int Rate = 48000;

    public RealHostDeck()
    {
        Desk = VirtualDesk.Start(withSound: true);
        MusicDir = Path.Combine(Desk.Dir, "music");
        Raw = Path.Combine(Desk.Dir, "out.raw");
        Desk.StartCapture(Raw);
        App = Desk.Launch(ScreenMap.Of(1), new Dictionary<string, string> { ["PADDECK_START_SCENE"] = "1" });
        App.WaitForPlayScene();
    }

    public VirtualDesk Desk { get; }
    public RunningApp App { get; }
    public string MusicDir { get; }
    public string Raw { get; }

    public string RecordsDir => Path.Combine(MusicDir, "RECORDS");

    /// <summary>A stereo MP3 of one sine or the average of several, made with sox and lame.</summary>
    public string MakeMp3(string name, double seconds, double amplitude, params double[] hertz)
    {
        var wav = Path.Combine(Desk.Dir, name + ".wav");
        var mp3 = Path.Combine(Desk.Dir, name + ".mp3");
        // One channel per tone, then each side their average.
        var tones = string.Join(" ", hertz.Select(h => FormattableString.Invariant($"sine {h}")));
        var average = string.Join(",", Enumerable.Range(1, hertz.Length));
        Check(Tool("sox", FormattableString.Invariant(
            $"-n -r 44100 -c {hertz.Length} -b 16 \"{wav}\" synth {seconds} {tones} vol {amplitude} remix {average} {average}")), "sox");
        Check(Tool("lame", $"--quiet -b 192 \"{wav}\" \"{mp3}\""), "lame");
        return mp3;
    }

    /// <summary>Presses "Choose music" until the dialog is up, then types the path into it.</summary>
    public void ChooseInDialog(string path) => FileDialog.Choose(Desk, () => App.Click("Click"), "audio", path);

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
        return RawAudio.Left(stereo);
    }

    /// <summary>
    /// The tones' levels over the newest second of the capture: for each, the median over windows
    /// of about 10 ms, so the odd dropout of a loaded machine's sound server spoils a few windows,
    /// not the measure. Each window holds whole periods of every tone, so none leaks into another's level.
    /// </summary>
    public double[] RecentLevels(params double[] hertz)
    {
        long end = CapturedFrames;
        if (end < Rate) return new double[hertz.Length];
        var second = Left(end - Rate, end);
        int common = hertz.Aggregate(Rate, (g, h) => (int)BigInteger.GreatestCommonDivisor(g, (int)h));
        int window = Rate / common * (int)Math.Ceiling(common / 100.0);
        return hertz.Select(h =>
        {
            var levels = new List<double>();
            for (int from = 0; from + window <= second.Length; from += window)
                levels.Add(RawAudio.ToneLevel(second.AsSpan(from, window), h, Rate));
            levels.Sort();
            return levels[levels.Count / 2];
        }).ToArray();
    }

    public double RecentLevel(double hertz) => RecentLevels(hertz)[0];

    /// <summary>Waits until the tone is heard at the level over the newest second of the capture.</summary>
    public void WaitForTone(double hertz, double above, string what, double seconds = 60) =>
        App.WaitFor(() => RecentLevel(hertz) > above, $"{what} ({hertz} Hz above {above}, last {RecentLevel(hertz):F4})", seconds);

    public (int ExitCode, string Output) Tool(string file, string args) => Desk.Run(file, args, new Dictionary<string, string>());

    private static void Check((int ExitCode, string Output) run, string what)
    {
        if (run.ExitCode != 0) throw new InvalidOperationException($"{what} failed: {run.Output}");
    }

    public void Dispose() => Desk.Dispose();
}
