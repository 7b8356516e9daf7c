using System.Globalization;

namespace PadDeck.Platform.Sdl;

/// <summary>How long drawn frames took (draw and present), for measurement runs. Main thread only.</summary>
internal sealed class FrameTimes
{
    private const int Capacity = 1 << 16;
    private readonly double[] _ms = new double[Capacity];
    private int _count;

    public int Count => _count;

    public void Add(double milliseconds)
    {
        if (_count < Capacity) _ms[_count++] = milliseconds;
    }

    public string Summary(long frames)
    {
        if (_count == 0) return $"frames: {frames} run, none drawn";
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double P(double p) => sorted[(int)Math.Round(p * (sorted.Length - 1))];
        return string.Create(CultureInfo.InvariantCulture,
            $"frames: {frames} run, {_count} drawn; draw and present ms: median {P(0.5):F2} p95 {P(0.95):F2} max {sorted[^1]:F2}");
    }
}
