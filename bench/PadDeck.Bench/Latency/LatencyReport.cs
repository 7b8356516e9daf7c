using System.Globalization;

namespace PadDeck.Bench.Latency;

/// <summary>
/// Reads what one latency-probe run left in a folder and reports, per hit, the time from the
/// input event to the first output sample of its sound.
/// <list type="bullet">
/// <item>output.raw: the audio output as SDL's disk driver wrote it (float32 stereo, 48 kHz).</item>
/// <item>hits.csv: the input event time of each hit, seconds on the app's clock.</item>
/// <item>blocks.csv: for each rendered block, the clock time it was rendered and its first frame.</item>
/// <item>meta.txt: key=value facts of the run (granted device frames, block frames, fixed delay, placement).</item>
/// </list>
/// A sample's output time is taken as the render time of its block plus its offset in the block:
/// with the disk driver the device consumes blocks at a steady real-time pace, so this timeline
/// does not depend on how busy the machine is.
/// </summary>
public static class LatencyReport
{
    public sealed record Result(
        IReadOnlyDictionary<string, string> Meta,
        int Hits,
        int Found,
        double[] LatenciesMs);

    public static Result Analyse(string dir)
    {
        var meta = File.ReadAllLines(Path.Combine(dir, "meta.txt"))
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0].Trim(), p => p[1].Trim());
        var hits = File.ReadAllLines(Path.Combine(dir, "hits.csv"))
            .Where(l => l.Length > 0).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        var blocks = File.ReadAllLines(Path.Combine(dir, "blocks.csv"))
            .Where(l => l.Length > 0)
            .Select(l => l.Split(','))
            .Select(p => (Time: double.Parse(p[0], CultureInfo.InvariantCulture), Frame: long.Parse(p[1], CultureInfo.InvariantCulture)))
            .ToArray();
        var output = ReadFloat32(Path.Combine(dir, "output.raw"));
        var onsets = Onsets(output, threshold: 0.2f, quietFrames: 2400);

        var latencies = new List<double>();
        int o = 0;
        foreach (var t in hits)
        {
            // The first onset whose output time is not before the hit's input time.
            while (o < onsets.Count && OutputTime(blocks, onsets[o]) < t) o++;
            if (o == onsets.Count) break;
            latencies.Add((OutputTime(blocks, onsets[o]) - t) * 1000.0);
            o++;
        }
        return new Result(meta, hits.Length, latencies.Count, latencies.ToArray());
    }

    public static string Format(Result r)
    {
        var l = r.LatenciesMs.OrderBy(x => x).ToArray();
        if (l.Length == 0) return "no hit was found in the output";
        double Pct(double p) => l[(int)Math.Clamp(Math.Round(p * (l.Length - 1)), 0, l.Length - 1)];
        double mean = l.Average();
        double sd = Math.Sqrt(l.Sum(x => (x - mean) * (x - mean)) / l.Length);
        string M(string k) => r.Meta.TryGetValue(k, out var v) ? v : "?";
        return string.Join(Environment.NewLine,
            $"placement={M("placement")} driver={M("driver")} granted_frames={M("granted_frames")} block_frames={M("block_frames")} hit_delay_frames={M("hit_delay_frames")}",
            $"hits={r.Hits} found={r.Found}",
            FormattableString.Invariant($"latency ms: median={Pct(0.5):F3} p5={Pct(0.05):F3} p95={Pct(0.95):F3} min={l[0]:F3} max={l[^1]:F3} spread(p95-p5)={Pct(0.95) - Pct(0.05):F3} sd={sd:F3}"));
    }

    private static double OutputTime((double Time, long Frame)[] blocks, long frame)
    {
        int lo = 0, hi = blocks.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (blocks[mid].Frame <= frame) lo = mid;
            else hi = mid - 1;
        }
        var b = blocks[lo];
        return b.Time + (frame - b.Frame) / 48000.0;
    }

    private static float[] ReadFloat32(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    private static List<long> Onsets(float[] stereo, float threshold, int quietFrames)
    {
        var onsets = new List<long>();
        int quiet = quietFrames;
        for (int f = 0; f < stereo.Length / 2; f++)
        {
            if (MathF.Abs(stereo[2 * f]) >= threshold)
            {
                if (quiet >= quietFrames) onsets.Add(f);
                quiet = 0;
            }
            else quiet++;
        }
        return onsets;
    }
}
