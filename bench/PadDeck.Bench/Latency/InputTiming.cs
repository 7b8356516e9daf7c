using System.Globalization;

namespace PadDeck.Bench.Latency;

/// <summary>
/// Splits a press's way into the app, from what a run recorded (the app's inputs.csv and its clock's
/// origin on CLOCK_MONOTONIC): from the moment the press was sent to the stamp the placement uses,
/// from that stamp to the moment the main loop took it from SDL's queue, and from the stamp to the
/// sink. A stamp that follows the send by milliseconds means the press was timed when it was
/// taken, not when it came.
/// </summary>
public static class InputTiming
{
    /// <summary>Per press, in the order sent (NaN where the app saw no press within 50 ms of the sending).</summary>
    public sealed record Split(double[] StampAfterSendMs, double[] TakenAfterStampMs);

    /// <summary>The split for every press sent; null when the run has no input record.</summary>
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
        var stampAfter = Enumerable.Repeat(double.NaN, sent.Length).ToArray();
        var takenAfter = Enumerable.Repeat(double.NaN, sent.Length).ToArray();
        int k = 0;
        for (int i = 0; i < sent.Length; i++)
        {
            // The first press the app stamped no earlier than a little before the sending (clock readings differ by microseconds).
            while (k < seen.Length && seen[k].Stamp < sent[i] - 0.001) k++;
            if (k >= seen.Length) break;
            if (seen[k].Stamp > sent[i] + 0.05) continue;
            stampAfter[i] = (seen[k].Stamp - sent[i]) * 1000;
            takenAfter[i] = (seen[k].Taken - seen[k].Stamp) * 1000;
            k++;
        }
        return new Split(stampAfter, takenAfter);
    }

    public static string Describe(Split s) =>
        $"input: the app's stamp after the sending {Spread(s.StampAfterSendMs)}; taken by the main loop after the stamp {Spread(s.TakenAfterStampMs)} ({s.StampAfterSendMs.Count(double.IsFinite)} presses)";

    /// <summary>
    /// The rest of each press's way: from the app's stamp to the sink, less the fixed hit delay, so
    /// what the output adds beyond the placement's promise (SDL's stream, the sound server's
    /// buffers up to its mix), and how much it varies.
    /// </summary>
    public static string DescribeOutput(Split s, IReadOnlyList<double> latencyPerPressMs, double hitDelayMs)
    {
        var rest = new double[Math.Min(s.StampAfterSendMs.Length, latencyPerPressMs.Count)];
        for (int i = 0; i < rest.Length; i++) rest[i] = latencyPerPressMs[i] - s.StampAfterSendMs[i] - hitDelayMs;
        return string.Create(CultureInfo.InvariantCulture,
            $"output: from the stamp to the sink less the hit delay ({hitDelayMs:F2} ms) {Spread(rest)} ({rest.Count(double.IsFinite)} presses)");
    }

    /// <summary>Each press's figures, one line each, for a closer look: the stamp after the sending, taken after the stamp, the latency (ms; empty where unknown).</summary>
    public static void WritePresses(string path, Split s, IReadOnlyList<double> latencyPerPressMs)
    {
        static string F(double v) => double.IsFinite(v) ? v.ToString("F3", CultureInfo.InvariantCulture) : "";
        File.WriteAllLines(path, ["press,stamp_after_send_ms,taken_after_stamp_ms,latency_ms",
            .. Enumerable.Range(0, s.StampAfterSendMs.Length).Select(i =>
                $"{i},{F(s.StampAfterSendMs[i])},{F(s.TakenAfterStampMs[i])},{F(i < latencyPerPressMs.Count ? latencyPerPressMs[i] : double.NaN)}")]);
    }

    private static string Spread(double[] values)
    {
        var v = values.Where(double.IsFinite).OrderBy(x => x).ToArray();
        if (v.Length == 0) return "-";
        double P(double p) => v[(int)Math.Round(p * (v.Length - 1))];
        return string.Create(CultureInfo.InvariantCulture, $"median {P(0.5):F2} ms, p5–p95 {P(0.05):F2}–{P(0.95):F2} ms (spread {P(0.95) - P(0.05):F2} ms), p99 {P(0.99):F2} ms, max {v[^1]:F2} ms");
    }
}
