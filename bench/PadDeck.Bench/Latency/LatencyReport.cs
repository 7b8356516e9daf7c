using System.Globalization;

namespace PadDeck.Bench.Latency;

/// <summary>
/// Reads one measured run (see <see cref="LiveLatencyRun"/>) and reports what the player hears:
/// for each XTest press, the time from the moment it was sent (CLOCK_MONOTONIC) to the first
/// sample of its sound in the null sink's monitor, on the capture's own timeline: when the sound
/// server mixed each frame, from the capture's stamped reads (<see cref="CaptureClock"/>). The run's
/// reference clicks of known latency are set against that timeline to show how far their readings
/// stray; a run recorded without stamped reads takes its timeline from the clicks
/// (<see cref="CaptureTimeline"/>). It also checks
/// the app's own output: every hit must start exactly at the frame the placement promised for it;
/// a hit anywhere else fails the report.
/// </summary>
public static class LatencyReport
{
    private const int Rate = 48000;

    /// <summary>
    /// One run's figures: the latency of each press in the order sent (NaN: not heard), the
    /// capture's timeline from its reference clicks (null when fewer than two were found), the
    /// capture's own clock (null for a run recorded without it) and each click's reading less the
    /// time that clock gives its frame, in ms, in the clicks' order (NaN: not found, or no clock).
    /// </summary>
    public sealed record Result(
        IReadOnlyDictionary<string, string> Facts,
        double[] LatencyPerPressMs,
        int Presses,
        int Missed,
        CaptureTimeline? Calibration,
        PlacementGrid.Outcome Grid,
        CaptureClock? Clock = null,
        double[]? ClickOffsetsMs = null);

    public static Result Analyse(string dir, float[] attack)
    {
        var facts = ReadFacts(Path.Combine(dir, "run.txt"));
        foreach (var (k, v) in ReadFacts(Path.Combine(dir, "app", "meta.txt"))) facts[k] = v;
        var capture = Onsets.ReadLeft(Path.Combine(dir, "capture.raw"));
        var references = ReadTimes(Path.Combine(dir, "references.csv"));
        var presses = ReadTimes(Path.Combine(dir, "presses.csv"));
        var clickFrames = FindClicks(capture, double.Parse(facts["first_reference"], CultureInfo.InvariantCulture), references);
        var timeline = clickFrames == null ? null : CaptureTimeline.Fit(clickFrames, references, Rate);
        var timesPath = Path.Combine(dir, "capture-times.csv");
        CaptureClock? clock = null;
        if (File.Exists(timesPath))
        {
            var (frames, times) = TimedCapture.ReadTimes(timesPath);
            clock = CaptureClock.Fit(frames, times, Rate);
        }
        double[]? clickOffsets = clock == null || clickFrames == null ? null
            : clickFrames.Select((f, i) => f >= 0 ? (references[i] - clock.TimeOf(f)) * 1000 : double.NaN).ToArray();
        Func<double, double>? frameAt = clock != null ? clock.FrameAt : timeline != null ? timeline.FrameAt : null;
        Func<double, double>? timeOf = clock != null ? clock.TimeOf : timeline != null ? timeline.TimeOf : null;

        var latencies = Enumerable.Repeat(double.NaN, presses.Length).ToArray();
        int missed = 0;
        for (int i = 0; i < presses.Length; i++)
        {
            if (frameAt == null || timeOf == null) { missed++; continue; }
            long expected = (long)Math.Round(frameAt(presses[i]));
            long onset = Onsets.Find(capture, attack, expected - Rate / 500, expected + Rate / 20, minMatch: 0.6);
            if (onset < 0) { missed++; continue; }
            latencies[i] = (timeOf(onset) - presses[i]) * 1000;
        }
        return new Result(facts, latencies, presses.Length, missed, timeline, CheckGrid(Path.Combine(dir, "app"), attack), clock, clickOffsets);
    }

    /// <summary>
    /// Hits the app started late because their promised frame had already been rendered when they
    /// reached the mixer: their onset sits where the app recorded it, but not where the press's
    /// stamp and the fixed delay put it, so they break the promise as much as a hit off its frame.
    /// </summary>
    public static int LateHits(Result r) => int.TryParse(r.Facts.GetValueOrDefault("late_hits"), out int n) ? n : 0;

    /// <summary>Every hit checked, started on its promised frame, none late.</summary>
    public static bool Kept(Result r) => r.Grid.Passed && LateHits(r) == 0;

    /// <summary>The hits on their promised frame, of those checked.</summary>
    public static string OnFrame(Result r) => $"{Math.Max(0, r.Grid.Checked - r.Grid.OffGrid - LateHits(r))}/{r.Grid.Checked}";

    /// <summary>The latencies of the presses heard.</summary>
    public static double[] Heard(Result r) => r.LatencyPerPressMs.Where(double.IsFinite).ToArray();

    /// <summary>
    /// Where each reference click is in the capture (−1: not found): each is looked for near where
    /// the clicks found so far put it, the first anchoring the search; null when not even that one is there.
    /// </summary>
    internal static double[]? FindClicks(float[] capture, double firstReference, double[] references)
    {
        var firstClick = Onsets.Clicks(capture, 0.3f, 2400).FirstOrDefault(-1);
        if (firstClick < 0) return null;
        double t0 = firstReference - firstClick / (double)Rate;
        var frames = new double[references.Length];
        for (int i = 0; i < references.Length; i++)
        {
            long guess = (long)Math.Round((references[i] - t0) * Rate);
            long click = Onsets.Find(capture, ReferenceClicker.Shape, guess - Rate / 20, guess + Rate / 20, minMatch: 0.9);
            frames[i] = click;
            if (click >= 0) t0 = references[i] - click / (double)Rate;
        }
        return frames;
    }

    /// <summary>Every hit in the app's output must start where the placement promised it (voices.csv, mixer frames).</summary>
    public static PlacementGrid.Outcome CheckGrid(string appDir, float[] attack)
    {
        var facts = ReadFacts(Path.Combine(appDir, "meta.txt"));
        long first = facts.TryGetValue("output_first_frame", out var v) ? long.Parse(v, CultureInfo.InvariantCulture) : 0;
        var promised = File.ReadAllLines(Path.Combine(appDir, "voices.csv")).Where(l => l.Length > 0)
            .Select(l => long.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        return PlacementGrid.Check(Onsets.ReadLeft(Path.Combine(appDir, "output.raw")), first, promised, attack);
    }

    public static string Row(Result r)
    {
        var l = Heard(r).OrderBy(x => x).ToArray();
        string Cell(double p) => l.Length == 0 ? "-" : Pct(l, p).ToString("F2", CultureInfo.InvariantCulture);
        string F(string k) => r.Facts.TryGetValue(k, out var v) ? v : "?";
        return string.Create(CultureInfo.InvariantCulture,
            $"| {F("period_asked")} | {F("granted_frames")} | {F("block_frames")} | {F("hit_delay_frames")} | {F("music")} | {l.Length}/{r.Presses} | {Cell(0.5)} ms | {Cell(0.05)}–{Cell(0.95)} ms | {(l.Length == 0 ? "-" : (Pct(l, 0.95) - Pct(l, 0.05)).ToString("F2", CultureInfo.InvariantCulture))} ms | {Cell(0.99)} ms | {OnFrame(r)} |");
    }

    public const string Header =
        "| period asked | granted | block | hit delay (frames) | music + effects | presses heard | median | p5–p95 | spread p5–p95 | p99 | hits on their promised frame |\n" +
        "|---|---|---|---|---|---|---|---|---|---|---|";

    public static string Details(Result r)
    {
        string calibration = "calibration: no reference clicks found";
        if (r.Calibration is { } c)
        {
            var found = c.ResidualsMs.Where(double.IsFinite).Select(Math.Abs).OrderBy(x => x).ToArray();
            calibration = string.Create(CultureInfo.InvariantCulture,
                $"calibration: {found.Length} of {c.ResidualsMs.Length} reference clicks found, each one's distance from the line of its neighbours median {Pct(found, 0.5):F3} ms, p95 {Pct(found, 0.95):F3} ms, max {found[^1]:F3} ms " +
                $"(the capture ran {c.RateErrorPpm:+0;-0} ppm off nominal; one line for the whole run would be up to {c.OneLineErrorMs:F2} ms off)");
        }
        if (r.Clock is { } clock)
        {
            calibration = string.Create(CultureInfo.InvariantCulture,
                $"timeline: the capture's stamped reads (the capture ran {clock.RateErrorPpm:+0;-0} ppm off nominal); reference clicks against it: {ClickOffsets(r.ClickOffsetsMs)}");
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{calibration}; missed presses {r.Missed}; grid: {r.Grid.Checked} of {r.Grid.Promised} hits checked, {r.Grid.OffGrid} off their promised frame (worst {r.Grid.WorstFrames} frames), {LateHits(r)} started late (worst {r.Facts.GetValueOrDefault("late_worst_frames", "0")} frames)");
    }

    /// <summary>How far the clicks' readings stray from the capture's clock: all of them, and the first ten (a sound server's client estimate settles over seconds).</summary>
    private static string ClickOffsets(double[]? offsets)
    {
        var found = offsets?.Where(double.IsFinite).ToArray() ?? [];
        if (found.Length == 0) return "none found";
        var all = found.OrderBy(x => x).ToArray();
        var first = found.Take(10).OrderBy(x => x).ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{found.Length} found, reading less clock median {Pct(all, 0.5):+0.000;-0.000} ms, p5–p95 {Pct(all, 0.05):+0.00;-0.00}–{Pct(all, 0.95):+0.00;-0.00} ms, the first ten {first[0]:+0.00;-0.00}–{first[^1]:+0.00;-0.00} ms");
    }

    internal static double Pct(double[] sorted, double p) => sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];

    private static double[] ReadTimes(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();

    private static Dictionary<string, string> ReadFacts(string path) =>
        File.Exists(path)
            ? File.ReadAllLines(path).Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => p[1].Trim())
            : new Dictionary<string, string>();
}
