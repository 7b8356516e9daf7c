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
/// A sample's output time is when the device took it: periods.csv records every device request.
/// SDL's disk driver takes its periods at a steady pace whatever the machine's load, so the
/// figure does not depend on it. voices.csv (the frame at which the mixer started each impulse)
/// aligns the file with the mixer's frames and checks that every onset is where the mixer put it.
/// </summary>
public static class LatencyReport
{
    public sealed record Result(
        IReadOnlyDictionary<string, string> Meta,
        int Hits,
        int Found,
        double[] LatenciesMs,
        double[] LeadFrames,
        long FileOffsetFrames,
        int OnsetsOffGrid,
        double TimelineResidualMs);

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
        var voices = File.ReadAllLines(Path.Combine(dir, "voices.csv"))
            .Where(l => l.Length > 0).Select(l => long.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        var output = ReadFloat32(Path.Combine(dir, "output.raw"));
        var onsets = Onsets(output, threshold: 0.2f, quietFrames: 2400);

        // The file may begin with frames the device wrote before the first block; the mixer's
        // own record of where each impulse started tells how many.
        int pairs = Math.Min(onsets.Count, voices.Length);
        var shifts = Enumerable.Range(0, pairs).Select(i => onsets[i] - voices[i]).ToArray();
        long offset = shifts.Length == 0 ? 0 : shifts.OrderBy(x => x).ElementAt(shifts.Length / 2);
        int offGrid = shifts.Count(x => x != offset);

        var periods = File.ReadAllLines(Path.Combine(dir, "periods.csv"))
            .Where(l => l.Length > 0)
            .Select(l => l.Split(','))
            .Select(p => (Time: double.Parse(p[0], CultureInfo.InvariantCulture), Frames: int.Parse(p[1], CultureInfo.InvariantCulture)))
            .ToArray();
        var timeline = new DeviceTimeline(periods);
        // The mixer starts one impulse per press, in order, and every onset found in the file sits
        // where the mixer started one (checked above), so press i sounds at file frame voice i + offset.
        var latencies = new List<double>();
        var leads = new List<double>();
        for (int i = 0; i < Math.Min(hits.Length, voices.Length); i++)
        {
            latencies.Add((timeline.TimeOf(voices[i] + offset) - hits[i]) * 1000.0);
            // Where the sound starts, in frames after the one the device was playing at the event.
            leads.Add(voices[i] + offset - timeline.FrameAt(hits[i]));
        }
        return new Result(meta, hits.Length, onsets.Count, latencies.ToArray(), leads.ToArray(), offset, offGrid, new BlockTimeline(blocks).ResidualSd * 1000);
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
            $"hits={r.Hits} onsets_in_output={r.Found} file_offset_frames={r.FileOffsetFrames} onsets_not_where_the_mixer_started_them={r.OnsetsOffGrid}",
            FormattableString.Invariant($"block render times vs. a straight line: sd={r.TimelineResidualMs:F3} ms"),
            FormattableString.Invariant($"latency ms: median={Pct(0.5):F3} p5={Pct(0.05):F3} p95={Pct(0.95):F3} min={l[0]:F3} max={l[^1]:F3} sd={sd:F3}"),
            FormattableString.Invariant($"onset spread ms: p25..p75={Pct(0.75) - Pct(0.25):F3} p5..p95={Pct(0.95) - Pct(0.05):F3} p1..p99={Pct(0.99) - Pct(0.01):F3}"),
            LeadLine(r.LeadFrames));
    }

    /// <summary>The onsets against the device's position at each event: what placement controls, without the device's later pace.</summary>
    private static string LeadLine(double[] leads)
    {
        var f = leads.OrderBy(x => x).ToArray();
        double P(double p) => f[(int)Math.Clamp(Math.Round(p * (f.Length - 1)), 0, f.Length - 1)];
        return FormattableString.Invariant(
            $"onset after the device's frame at the event: median={P(0.5):F0} frames, spread p25..p75={(P(0.75) - P(0.25)) / 48:F3} ms p5..p95={(P(0.95) - P(0.05)) / 48:F3} ms p1..p99={(P(0.99) - P(0.01)) / 48:F3} ms");
    }

    /// <summary>
    /// The device's timeline: the time at which it consumed a frame, from a straight line fitted by
    /// least squares to the render times of the blocks around that frame (about half a second each
    /// side). The disk driver consumes at a steady pace over such spans; single callbacks jitter
    /// around it by a device period.
    /// </summary>
    private sealed class BlockTimeline
    {
        private const int Window = 48;
        private readonly (double Time, long Frame)[] _blocks;

        public BlockTimeline((double Time, long Frame)[] blocks)
        {
            _blocks = blocks;
            double ss = 0;
            int n = 0;
            for (int i = 0; i < blocks.Length; i += 7, n++)
                ss += Math.Pow(blocks[i].Time - TimeOf(blocks[i].Frame), 2);
            ResidualSd = Math.Sqrt(ss / Math.Max(1, n));
        }

        public double ResidualSd { get; }

        public double TimeOf(long frame)
        {
            int k = Array.FindLastIndex(_blocks, x => x.Frame <= frame);
            int lo = Math.Max(0, k - Window), hi = Math.Min(_blocks.Length - 1, Math.Max(k, 0) + Window);
            double mf = 0, mt = 0;
            for (int i = lo; i <= hi; i++) { mf += _blocks[i].Frame; mt += _blocks[i].Time; }
            int n = hi - lo + 1;
            mf /= n; mt /= n;
            double sff = 0, sft = 0;
            for (int i = lo; i <= hi; i++)
            {
                sff += (_blocks[i].Frame - mf) * (_blocks[i].Frame - mf);
                sft += (_blocks[i].Frame - mf) * (_blocks[i].Time - mt);
            }
            double b = sff > 0 ? sft / sff : 1.0 / 48000;
            return mt + b * (frame - mf);
        }
    }

    /// <summary>
    /// When the device took each frame of the file: periods.csv holds every device request in
    /// order (time, frames), and the disk driver writes exactly what it takes, so file frame f
    /// leaves in the request that covers it, at that request's time plus its place in the period.
    /// </summary>
    private sealed class DeviceTimeline
    {
        private readonly double[] _times;
        private readonly long[] _starts;

        public DeviceTimeline((double Time, int Frames)[] periods)
        {
            _times = periods.Select(p => p.Time).ToArray();
            _starts = new long[periods.Length];
            long c = 0;
            for (int i = 0; i < periods.Length; i++)
            {
                _starts[i] = c;
                c += periods[i].Frames;
            }
        }

        /// <summary>The file frame the device was at, at clock time <paramref name="t"/> (between two requests, in proportion).</summary>
        public double FrameAt(double t)
        {
            int j = Array.BinarySearch(_times, t);
            if (j < 0) j = ~j - 1;
            j = Math.Clamp(j, 0, _times.Length - 2);
            double frac = (t - _times[j]) / (_times[j + 1] - _times[j]);
            return _starts[j] + frac * (_starts[j + 1] - _starts[j]);
        }

        public double TimeOf(long fileFrame)
        {
            int j = Array.BinarySearch(_starts, fileFrame);
            if (j < 0) j = ~j - 1;
            j = Math.Clamp(j, 0, _starts.Length - 1);
            return _times[j] + (fileFrame - _starts[j]) / 48000.0;
        }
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
