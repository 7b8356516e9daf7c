using System.Diagnostics.Tracing;
using System.Globalization;

namespace PadDeck.Platform.Engine;

/// <summary>
/// Listens to the runtime's own GC events for a measurement run: every pause (from the moment
/// the runtime starts suspending threads to the moment it lets them go again, which is what the
/// audio thread feels), and the runtime's allocation samples (one about every 100 kB, with the
/// type that crossed the mark), so a run can tell which type keeps the collector busy. The
/// runtime delivers the events on a thread of its own; the figures are read at the end.
/// </summary>
public sealed class GcWatch : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly object _gate = new();
    private readonly List<(double AtSeconds, double PauseMs, int Generation)> _pauses = new();
    private readonly List<(double AtSeconds, long Bytes, string Type)> _samples = new();
    private readonly DateTime _start = DateTime.UtcNow;
    private DateTime _suspendBegan;
    private int _generation = -1;

    /// <summary>Every pause seen so far: when (seconds after the watch began), how long, and the collection's generation.</summary>
    public IReadOnlyList<(double AtSeconds, double PauseMs, int Generation)> Pauses
    {
        get { lock (_gate) return _pauses.ToArray(); }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (_gate)
        {
            switch (e.EventName)
            {
                case "GCSuspendEEBegin_V1":
                    _suspendBegan = e.TimeStamp;
                    _generation = -1;
                    break;
                case "GCStart_V2":
                    _generation = Convert.ToInt32(e.Payload?[1] ?? -1, CultureInfo.InvariantCulture);
                    break;
                case "GCRestartEEEnd_V1" when _suspendBegan != default:
                    _pauses.Add(((_suspendBegan - _start).TotalSeconds, (e.TimeStamp - _suspendBegan).TotalMilliseconds, _generation));
                    _suspendBegan = default;
                    break;
                case "GCAllocationTick_V4":
                    long bytes = Convert.ToInt64(e.Payload?[0] ?? 0L, CultureInfo.InvariantCulture);
                    var type = e.Payload?[5] as string ?? "?";
                    _samples.Add(((e.TimeStamp - _start).TotalSeconds, bytes, type));
                    break;
            }
        }
    }

    /// <summary>
    /// The run's figures as plain lines, from <paramref name="fromSeconds"/> on (start-up, which
    /// builds the sound set, is left out): pauses, the longest ones, allocation by type.
    /// </summary>
    public string[] Summary(double fromSeconds, double toSeconds)
    {
        var lines = new List<string>();
        lock (_gate)
        {
            double span = Math.Max(1e-3, toSeconds - fromSeconds);
            var pauses = _pauses.Where(p => p.AtSeconds >= fromSeconds).OrderByDescending(p => p.PauseMs).ToArray();
            double longest = pauses.Length > 0 ? pauses[0].PauseMs : 0;
            lines.Add(FormattableString.Invariant(
                $"gc: {pauses.Length} pauses in {span:F0} s after the first {fromSeconds:F0} s, longest {longest:F3} ms, over 1 ms: {pauses.Count(p => p.PauseMs > 1)}"));
            foreach (var p in pauses.Take(5))
                lines.Add(FormattableString.Invariant($"gc: pause {p.PauseMs:F3} ms at {p.AtSeconds:F1} s (gen {p.Generation})"));
            var samples = _samples.Where(a => a.AtSeconds >= fromSeconds).ToArray();
            lines.Add(FormattableString.Invariant($"gc: sampled allocation {samples.Sum(a => a.Bytes) / 1024.0 / span:F1} kB/s ({samples.Length} samples)"));
            var perWindow = samples.GroupBy(a => (int)(a.AtSeconds / 10)).OrderBy(g => g.Key)
                .Select(g => FormattableString.Invariant($"{g.Key * 10}s: {g.Sum(a => a.Bytes) / 10240.0:F0}"));
            lines.Add("gc: sampled allocation in kB/s by 10-second window: " + string.Join(", ", perWindow));
            foreach (var g in samples.GroupBy(a => a.Type).OrderByDescending(g => g.Sum(a => a.Bytes)).Take(8))
                lines.Add(FormattableString.Invariant($"gc: allocated {g.Sum(a => a.Bytes) / 1024.0:F0} kB of {g.Key}"));
            var all = _pauses.OrderByDescending(p => p.PauseMs).FirstOrDefault();
            lines.Add(FormattableString.Invariant($"gc: whole run (start-up included): {_pauses.Count} pauses, longest {all.PauseMs:F3} ms"));
        }
        return lines.ToArray();
    }
}
