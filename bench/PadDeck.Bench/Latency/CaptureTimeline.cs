namespace PadDeck.Bench.Latency;

/// <summary>
/// When each frame of the sink monitor's capture played, on CLOCK_MONOTONIC, from the reference
/// clicks of a run taken together rather than one by one: each click's own reading (the reference
/// stream's reported latency) jitters by tenths of a millisecond and more under load, so the
/// timeline at any moment is a robust line (Theil–Sen: the median of the pairwise slopes, then the
/// median intercept) through the clicks of the seconds around it. Not one line for the whole run:
/// the null sink advances its clock by whole microseconds per chunk it renders, so its frames run
/// some hundred to a few thousand ppm fast, by an amount that changes with the chunk sizes its
/// clients' latencies give it. Each click's distance from the line of its neighbours (without it)
/// shows how noisy the clicks were.
/// </summary>
public sealed class CaptureTimeline
{
    /// <summary>The clicks each side of a moment that its line goes through.</summary>
    public const double WindowSeconds = 2.5;

    private const int MinClicks = 6;
    private readonly double[] _frames;
    private readonly double[] _times;
    private readonly int _rate;

    private CaptureTimeline(double[] frames, double[] times, int rate)
    {
        _frames = frames;
        _times = times;
        _rate = rate;
    }

    /// <summary>Each click's distance from the line of its neighbours, in ms, in the clicks' order (NaN: not found).</summary>
    public double[] ResidualsMs { get; private init; } = [];

    /// <summary>How far the capture's pace over the whole run is from the nominal rate, in parts per million.</summary>
    public double RateErrorPpm => (1 / (Line(0, _frames.Length, -1).Slope * _rate) - 1) * 1e6;

    /// <summary>How far the clicks stray, at most, from one line through the whole run, in ms: what a single line would get wrong.</summary>
    public double OneLineErrorMs
    {
        get
        {
            var (origin, slope) = Line(0, _frames.Length, -1);
            return Enumerable.Range(0, _frames.Length).Max(i => Math.Abs(_times[i] - origin - slope * _frames[i])) * 1000;
        }
    }

    /// <summary>CLOCK_MONOTONIC at which capture frame <paramref name="frame"/> played.</summary>
    public double TimeOf(double frame)
    {
        // The same clicks as FrameAt takes for that moment, so that the two agree.
        int nearest = 0;
        for (int i = 1; i < _frames.Length; i++)
            if (Math.Abs(_frames[i] - frame) < Math.Abs(_frames[nearest] - frame)) nearest = i;
        var (origin, slope) = Around(_times, _times[nearest] + (frame - _frames[nearest]) / _rate, WindowSeconds, -1);
        return origin + slope * frame;
    }

    /// <summary>The capture frame that played at <paramref name="time"/>.</summary>
    public double FrameAt(double time)
    {
        var (origin, slope) = Around(_times, time, WindowSeconds, -1);
        return (time - origin) / slope;
    }

    /// <summary>
    /// The timeline through the clicks found (<paramref name="frames"/>, negative or NaN where a
    /// click was not found) and the times they played (<paramref name="times"/>); null with fewer
    /// than two clicks.
    /// </summary>
    public static CaptureTimeline? Fit(IReadOnlyList<double> frames, IReadOnlyList<double> times, int nominalRate)
    {
        var found = new List<int>();
        for (int i = 0; i < frames.Count && i < times.Count; i++)
            if (frames[i] >= 0 && double.IsFinite(frames[i]) && double.IsFinite(times[i])) found.Add(i);
        if (found.Count < 2) return null;
        var line = new CaptureTimeline(found.Select(i => frames[i]).ToArray(), found.Select(i => times[i]).ToArray(), nominalRate);
        var residuals = Enumerable.Repeat(double.NaN, Math.Min(frames.Count, times.Count)).ToArray();
        for (int k = 0; k < found.Count; k++)
        {
            var (origin, slope) = line.Around(line._times, line._times[k], WindowSeconds, leaveOut: k);
            residuals[found[k]] = (line._times[k] - origin - slope * line._frames[k]) * 1000;
        }
        return new CaptureTimeline(line._frames, line._times, nominalRate) { ResidualsMs = residuals };
    }

    /// <summary>The line through the clicks within <paramref name="half"/> of <paramref name="at"/> on <paramref name="axis"/> (at least a few, the nearest), without click <paramref name="leaveOut"/>.</summary>
    private (double Origin, double Slope) Around(double[] axis, double at, double half, int leaveOut)
    {
        int first = 0, last = axis.Length; // the clicks are in order on both axes
        while (first < axis.Length && axis[first] < at - half) first++;
        while (last > first && axis[last - 1] > at + half) last--;
        while (last - first - (leaveOut >= first && leaveOut < last ? 1 : 0) < MinClicks && (first > 0 || last < axis.Length))
        {
            if (first == 0) last++;
            else if (last == axis.Length) first--;
            else if (at - axis[first - 1] < axis[last] - at) first--;
            else last++;
        }
        return Line(first, last, leaveOut);
    }

    private (double Origin, double Slope) Line(int first, int last, int leaveOut)
    {
        var slopes = new List<double>();
        for (int i = first; i < last; i++)
            for (int j = i + 1; j < last; j++)
                if (i != leaveOut && j != leaveOut && _frames[j] > _frames[i]) slopes.Add((_times[j] - _times[i]) / (_frames[j] - _frames[i]));
        double slope = slopes.Count > 0 ? Median(slopes) : 1.0 / _rate;
        var origins = new List<double>();
        for (int i = first; i < last; i++)
            if (i != leaveOut) origins.Add(_times[i] - slope * _frames[i]);
        return (origins.Count > 0 ? Median(origins) : 0, slope);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
