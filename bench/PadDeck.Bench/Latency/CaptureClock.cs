namespace PadDeck.Bench.Latency;

/// <summary>
/// When each frame of the sink monitor's capture was mixed, on CLOCK_MONOTONIC, from the capture's
/// own arrivals: the reader takes the monitor a few frames at a time and stamps each read as it
/// returns. A read never returns before its frames were mixed, only after (the reader was
/// scheduled late, or the data waited in the client), so the earliest returns of each short stretch
/// lie on the mix's timeline and the late ones above it. The timeline at a frame is a robust line
/// (Theil–Sen) through the earliest return of each stretch in the third of a second around it: the null
/// sink's pace drifts by hundreds of ppm over seconds, which a line that short follows to a few
/// microseconds. Unlike the reference clicks' reported latency, nothing here is smoothed by the
/// sound server's client library, whose estimate trails a change of the sink's pace by many seconds.
/// </summary>
public sealed class CaptureClock
{
    /// <summary>The stretch whose earliest return counts once.</summary>
    public const double StretchSeconds = 0.025;

    /// <summary>The stretches each side of a moment that its line goes through.</summary>
    public const int StretchesEachSide = 6;

    private readonly double[] _frames; // the last frame of each stretch's earliest read
    private readonly double[] _times;  // and when it returned
    private readonly int _rate;

    private CaptureClock(double[] frames, double[] times, int rate)
    {
        _frames = frames;
        _times = times;
        _rate = rate;
    }

    /// <summary>
    /// The clock from reads that ended at frame <paramref name="frames"/>[i] (frames read so far,
    /// rising) at <paramref name="times"/>[i]; null with fewer than two stretches.
    /// </summary>
    public static CaptureClock? Fit(IReadOnlyList<long> frames, IReadOnlyList<double> times, int nominalRate)
    {
        int n = Math.Min(frames.Count, times.Count);
        if (n < 2) return null;
        var earliestFrames = new List<double>();
        var earliestTimes = new List<double>();
        double stretchStart = times[0], best = double.PositiveInfinity;
        int bestAt = -1;
        for (int i = 0; i < n; i++)
        {
            if (times[i] >= stretchStart + StretchSeconds && bestAt >= 0)
            {
                earliestFrames.Add(frames[bestAt]);
                earliestTimes.Add(times[bestAt]);
                stretchStart += Math.Floor((times[i] - stretchStart) / StretchSeconds) * StretchSeconds;
                best = double.PositiveInfinity;
                bestAt = -1;
            }
            // Earliest against the nominal pace: within a stretch the pace's error moves this by a
            // few microseconds at most.
            double lead = times[i] - frames[i] / (double)nominalRate;
            if (lead < best)
            {
                best = lead;
                bestAt = i;
            }
        }
        if (bestAt >= 0)
        {
            earliestFrames.Add(frames[bestAt]);
            earliestTimes.Add(times[bestAt]);
        }
        return earliestFrames.Count < 2 ? null : new CaptureClock(earliestFrames.ToArray(), earliestTimes.ToArray(), nominalRate);
    }

    /// <summary>How far the capture's pace over the whole run is from the nominal rate, in parts per million.</summary>
    public double RateErrorPpm => ((_frames[^1] - _frames[0]) / (_times[^1] - _times[0]) / _rate - 1) * 1e6;

    /// <summary>CLOCK_MONOTONIC at which capture frame <paramref name="frame"/> was mixed.</summary>
    public double TimeOf(double frame)
    {
        var (origin, slope) = Around(Nearest(_frames, frame));
        return origin + slope * frame;
    }

    /// <summary>The capture frame mixed at <paramref name="time"/>.</summary>
    public double FrameAt(double time)
    {
        var (origin, slope) = Around(Nearest(_times, time));
        return (time - origin) / slope;
    }

    private static int Nearest(double[] axis, double at)
    {
        int i = Array.BinarySearch(axis, at);
        if (i >= 0) return i;
        i = ~i;
        if (i == 0) return 0;
        if (i == axis.Length) return axis.Length - 1;
        return at - axis[i - 1] < axis[i] - at ? i - 1 : i;
    }

    private (double Origin, double Slope) Around(int centre)
    {
        int first = Math.Max(0, centre - StretchesEachSide), last = Math.Min(_frames.Length, centre + StretchesEachSide + 1);
        var slopes = new List<double>();
        for (int i = first; i < last; i++)
            for (int j = i + 1; j < last; j++)
                if (_frames[j] > _frames[i]) slopes.Add((_times[j] - _times[i]) / (_frames[j] - _frames[i]));
        double slope = slopes.Count > 0 ? Median(slopes) : 1.0 / _rate;
        var origins = new List<double>();
        for (int i = first; i < last; i++) origins.Add(_times[i] - slope * _frames[i]);
        return (Median(origins), slope);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
