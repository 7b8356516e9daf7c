/*
 * Collects frame timings in three parallel arrays sharing one count; Summary then sorts copies and
 * formats their percentiles as one line.
 */
using System.Globalization;

namespace PadDeck.Platform.Sdl;

/// <summary>How long drawn frames took (draw and present together, and each on its own), for measurement runs. Main thread only.</summary>
internal sealed class FrameTimes
{
    private const int Capacity = 1 << 16;
    private readonly double[] _ms = new double[Capacity];
    private readonly double[] _draw = new double[Capacity];
    private readonly double[] _present = new double[Capacity];
    private int _count;

    public int Count => _count;

    /// <summary>
    /// A part left out is stored as NaN, which Array.Sort places before all numbers.
    /// </summary>
    public void Add(double milliseconds, double drawMs = double.NaN, double presentMs = double.NaN)
    {
        // Once 65,536 frames are stored, later ones are dropped and the drawn count stops rising.
        if (_count >= Capacity) return;
        _ms[_count] = milliseconds;
        _draw[_count] = drawMs;
        _present[_count] = presentMs;
        _count++;
    }

    public string Summary(long frames)
    {
        if (_count == 0) return $"frames: {frames} run, none drawn";
        var all = Sorted(_ms);
        var draw = Sorted(_draw);
        var present = Sorted(_present);
        return string.Create(CultureInfo.InvariantCulture,
            $"frames: {frames} run, {_count} drawn; draw and present ms: median {P(all, 0.5):F2} p95 {P(all, 0.95):F2} max {all[^1]:F2}; " +
            $"draw alone median {P(draw, 0.5):F2} p95 {P(draw, 0.95):F2}, present alone median {P(present, 0.5):F2} p95 {P(present, 0.95):F2}");
    }

    private double[] Sorted(double[] values)
    {
        // Copies just the filled part, so unused zeros stay out of the percentiles and the stored
        // frame order is kept.
        var sorted = values.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    /// <summary>
    /// Picks the nearest rank without interpolating: 101 values at 0.95 give index 95. Needs at
    /// least one value, hence Summary's early return.
    /// </summary>
    private static double P(double[] sorted, double p) => sorted[(int)Math.Round(p * (sorted.Length - 1))];
}
