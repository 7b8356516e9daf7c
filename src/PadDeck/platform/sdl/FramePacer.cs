using System.Diagnostics;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Keeps the loop's frame schedule. After each frame it plans the next one a period later; a
/// frame run early for urgent input keeps the plan, and a loop that fell far behind starts a
/// fresh schedule instead of rushing frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    private long _next = Stopwatch.GetTimestamp();

    /// <summary>Called after every frame.</summary>
    public void Schedule(int framesPerSecond)
    {
        if (framesPerSecond <= 0) framesPerSecond = 60;
        long period = Stopwatch.Frequency / Math.Min(framesPerSecond, 1000);
        long now = Stopwatch.GetTimestamp();
        if (now < _next) return;              // an early frame: the next one stays where it was
        _next += period;
        if (_next < now - period) _next = now;
    }

    /// <summary>After a sleep longer than a frame: the next frame is due now, and the schedule goes on from it.</summary>
    public void DueNow() => _next = Stopwatch.GetTimestamp();

    /// <summary>Nanoseconds until the next frame is due (0 or less: due now).</summary>
    public long RemainingNs => (long)((_next - Stopwatch.GetTimestamp()) * (1_000_000_000.0 / Stopwatch.Frequency));
}
