using System.Globalization;

namespace PadDeck.Bench.Latency;

/// <summary>
/// Splits a press's way into the app, from what a run recorded (the app's inputs.csv and its clock's
/// origin on CLOCK_MONOTONIC): from the moment the press was sent to the stamp SDL gave it, and
/// from that stamp to the moment the main loop took it from SDL's queue. A stamp that follows the
/// send by milliseconds means the main thread was busy when the press arrived and the stamp says
/// when it was taken, not when it came.
/// </summary>
public static class InputTiming
{
    public sealed record Split(double[] StampAfterSendMs, double[] TakenAfterStampMs);

    /// <summary>The split for every press that the app saw within 50 ms of its sending; null when the run has no input record.</summary>
    public static Split? Read(string dir)
    {
        var inputs = Path.Combine(dir, "app", "inputs.csv");
        var meta = Path.Combine(dir, "app", "meta.txt");
        var pressesPath = Path.Combine(dir, "presses.csv");
        if (!File.Exists(inputs) || !File.Exists(meta) || !File.Exists(pressesPath)) return null;
        var origin = File.ReadAllLines(meta).Select(l => l.Split('=', 2)).FirstOrDefault(p => p.Length == 2 && p[0] == "clock_origin_monotonic");
        if (origin == null) return null;
        double zero = double.Parse(origin[1], CultureInfo.InvariantCulture);
        var seen = File.ReadAllLines(inputs).Where(l => l.Length > 0).Select(l => l.Split(','))
            .Select(p => (Stamp: zero + double.Parse(p[0], CultureInfo.InvariantCulture), Taken: zero + double.Parse(p[1], CultureInfo.InvariantCulture)))
            .OrderBy(x => x.Stamp).ToArray();
        var sent = File.ReadAllLines(pressesPath).Where(l => l.Length > 0).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        var stampAfter = new List<double>();
        var takenAfter = new List<double>();
        int k = 0;
        foreach (var t in sent)
        {
            // The first press the app stamped no earlier than a little before the sending (clock readings differ by microseconds).
            while (k < seen.Length && seen[k].Stamp < t - 0.001) k++;
            if (k >= seen.Length) break;
            if (seen[k].Stamp > t + 0.05) continue;
            stampAfter.Add((seen[k].Stamp - t) * 1000);
            takenAfter.Add((seen[k].Taken - seen[k].Stamp) * 1000);
            k++;
        }
        return new Split(stampAfter.ToArray(), takenAfter.ToArray());
    }

    public static string Describe(Split s) =>
        $"input: SDL's stamp after the sending {Spread(s.StampAfterSendMs)}; taken by the main loop after the stamp {Spread(s.TakenAfterStampMs)} ({s.StampAfterSendMs.Length} presses)";

    private static string Spread(double[] values)
    {
        if (values.Length == 0) return "-";
        var v = values.OrderBy(x => x).ToArray();
        double P(double p) => v[(int)Math.Round(p * (v.Length - 1))];
        return string.Create(CultureInfo.InvariantCulture, $"median {P(0.5):F2} ms, p5–p95 {P(0.05):F2}–{P(0.95):F2} ms, p99 {P(0.99):F2} ms, max {v[^1]:F2} ms");
    }
}
