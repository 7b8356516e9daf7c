using System.Diagnostics;

namespace PadDeck.Platform.Engine;

/// <summary>Seconds since the app started, as a 64-bit float. Injectable so tests control time.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The real clock: a monotonic stopwatch started with the app.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }

    public void Advance(double seconds) => Now += seconds;
}
