using System.Globalization;

namespace PadDeck.Looper;

/// <summary>
/// Seconds shown as days.hh:mm:ss, two digits at least per field, e.g. 00.00:01:05. The seconds
/// are first rounded to whole milliseconds (halves away from zero); the milliseconds are not
/// shown, so 59.9996 s reads 00.00:01:00.
/// </summary>
public static class ElapsedTimeText
{
    private const long MsPerSecond = 1000, MsPerMinute = 60 * MsPerSecond, MsPerHour = 60 * MsPerMinute, MsPerDay = 24 * MsPerHour;

    /// <summary>The whole number of seconds that <see cref="Format"/> shows for <paramref name="seconds"/>; lets callers skip re-formatting an unchanged text.</summary>
    public static long ShownSeconds(double seconds) => ToMilliseconds(seconds) / MsPerSecond;

    public static string Format(double seconds)
    {
        long ms = ToMilliseconds(seconds);
        long days = ms / MsPerDay;
        int hours = (int)(ms % MsPerDay / MsPerHour);
        int minutes = (int)(ms % MsPerHour / MsPerMinute);
        int secs = (int)(ms % MsPerMinute / MsPerSecond);
        return string.Create(CultureInfo.InvariantCulture, $"{days:00}.{hours:00}:{minutes:00}:{secs:00}");
    }

    // A clock that went backwards (or a start set in the future) shows zero rather than a negative time.
    private static long ToMilliseconds(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0) return 0;
        double ms = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        return ms >= long.MaxValue ? long.MaxValue : (long)ms;
    }
}
