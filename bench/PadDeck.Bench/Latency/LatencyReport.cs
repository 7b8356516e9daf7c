using System.Globalization;

namespace PadDeck.Bench.Latency;

/// <summary>
/// Reads one measured run (see <see cref="LiveLatencyRun"/>) and reports what the player hears:
/// for each XTest press, the time from the moment it was sent (CLOCK_MONOTONIC) to the first
/// sample of its sound in the null sink's monitor, whose timeline a reference click of known
/// latency just before each press (and the next one after it) calibrates. It also checks the app's own output: every hit must start exactly at
/// the frame the placement promised for it; a hit anywhere else fails the report.
/// </summary>
public static class LatencyReport
{
    private const int Rate = 48000;

    public sealed record Result(
        IReadOnlyDictionary<string, string> Facts,
        double[] LatenciesMs,
        int Presses,
        int Missed,
        double CalibrationDriftMs,
        double CalibrationSpreadMs,
        PlacementGrid.Outcome Grid);

    public static Result Analyse(string dir, float[] attack)
    {
        var facts = ReadFacts(Path.Combine(dir, "run.txt"));
        foreach (var (k, v) in ReadFacts(Path.Combine(dir, "app", "meta.txt"))) facts[k] = v;
        var capture = Onsets.ReadLeft(Path.Combine(dir, "capture.raw"));
        var references = ReadTimes(Path.Combine(dir, "references.csv"));
        var presses = ReadTimes(Path.Combine(dir, "presses.csv"));

        // The capture's timeline near press i: frame f played at t0 + f / rate, from the
        // reference click just before it. The first click anchors the search.
        double t0 = double.NaN;
        var firstClick = Onsets.Clicks(capture, 0.3f, 2400).FirstOrDefault(-1);
        if (firstClick >= 0) t0 = double.Parse(facts["first_reference"], CultureInfo.InvariantCulture) - firstClick / (double)Rate;
        // The reference click before each press, found in the capture: the timeline's offset there.
        var local = new double[references.Length];
        for (int i = 0; i < references.Length && double.IsFinite(t0); i++)
        {
            long guess = (long)Math.Round((references[i] - t0) * Rate);
            long click = Onsets.Find(capture, ReferenceClicker.Shape, guess - Rate / 20, guess + Rate / 20, minMatch: 0.9);
            local[i] = click < 0 ? double.NaN : references[i] - click / (double)Rate;
            if (click >= 0) t0 = local[i];
        }
        var steps = new List<double>();
        for (int i = 1; i < local.Length; i++)
            if (double.IsFinite(local[i]) && double.IsFinite(local[i - 1])) steps.Add(Math.Abs(local[i] - local[i - 1]) * 1000);

        // The press's sound, on the timeline between the clicks around it: the monitor's count and
        // the clock drift apart by a fraction of a percent, which the two clicks take out.
        var latencies = new List<double>();
        int missed = 0;
        for (int i = 0; i < presses.Length && i < references.Length; i++)
        {
            if (!double.IsFinite(local[i])) { missed++; continue; }
            double at = local[i];
            if (i + 1 < references.Length && double.IsFinite(local[i + 1]))
                at += (local[i + 1] - local[i]) * (presses[i] - references[i]) / (references[i + 1] - references[i]);
            long expected = (long)Math.Round((presses[i] - at) * Rate);
            long onset = Onsets.Find(capture, attack, expected - Rate / 500, expected + Rate / 20, minMatch: 0.6);
            if (onset < 0) { missed++; continue; }
            latencies.Add((at + onset / (double)Rate - presses[i]) * 1000);
        }
        double drift = steps.Count > 0 ? steps.OrderBy(x => x).ElementAt(steps.Count / 2) : double.NaN;
        double spread = steps.Count > 0 ? steps.OrderBy(x => x).ElementAt((int)((steps.Count - 1) * 0.95)) : double.NaN;
        return new Result(facts, latencies.ToArray(), presses.Length, missed, drift, spread, CheckGrid(Path.Combine(dir, "app"), attack));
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
        var l = r.LatenciesMs.OrderBy(x => x).ToArray();
        string Cell(double p) => l.Length == 0 ? "-" : Pct(l, p).ToString("F2", CultureInfo.InvariantCulture);
        string F(string k) => r.Facts.TryGetValue(k, out var v) ? v : "?";
        return string.Create(CultureInfo.InvariantCulture,
            $"| {F("period_asked")} | {F("granted_frames")} | {F("block_frames")} | {F("hit_delay_frames")} | {F("music")} | {l.Length}/{r.Presses} | {Cell(0.5)} ms | {Cell(0.05)}–{Cell(0.95)} ms | {(l.Length == 0 ? "-" : (Pct(l, 0.95) - Pct(l, 0.05)).ToString("F2", CultureInfo.InvariantCulture))} ms | {Cell(0.99)} ms | {r.Grid.Checked - r.Grid.OffGrid}/{r.Grid.Checked} |");
    }

    public const string Header =
        "| period asked | granted | block | hit delay (frames) | music + effects | presses heard | median | p5–p95 | spread p5–p95 | p99 | hits on their promised frame |\n" +
        "|---|---|---|---|---|---|---|---|---|---|---|";

    public static string Details(Result r) => string.Create(CultureInfo.InvariantCulture,
        $"calibration: the capture's timeline moved {r.CalibrationDriftMs:F3} ms (median; p95 {r.CalibrationSpreadMs:F3} ms) from one reference click to the next; " +
        $"missed presses {r.Missed}; grid: {r.Grid.Checked} of {r.Grid.Promised} hits checked, {r.Grid.OffGrid} off their promised frame (worst {r.Grid.WorstFrames} frames)");

    internal static double Pct(double[] sorted, double p) => sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];

    private static double[] ReadTimes(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();

    private static Dictionary<string, string> ReadFacts(string path) =>
        File.Exists(path)
            ? File.ReadAllLines(path).Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => p[1].Trim())
            : new Dictionary<string, string>();
}
