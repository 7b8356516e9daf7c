/*
 * Pins how a number of seconds becomes days.hours:minutes:seconds text, with negative and NaN
 * input shown as zero.
 */
using PadDeck.Looper;

namespace PadDeck.Tests.Looper;

public class ElapsedTimeTextTests
{
    /// <summary>
    /// The cases fit rounding to milliseconds, then dropping the fraction: 59.9996 becomes 60.000
    /// and carries into the minute, while 59.9994 becomes 59.999 and shows 59.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00.00:00:00")]
    [InlineData(42.0, "00.00:00:42")]
    [InlineData(65.4, "00.00:01:05")]
    [InlineData(59.9996, "00.00:01:00")]
    [InlineData(59.9994, "00.00:00:59")]
    [InlineData(150.0, "00.00:02:30")]
    [InlineData(90061.0, "01.01:01:01")]
    [InlineData(86399.9999, "01.00:00:00")]
    [InlineData(100 * 86400.0, "100.00:00:00")]
    [InlineData(-3.0, "00.00:00:00")]
    [InlineData(double.NaN, "00.00:00:00")]
    public void Formats_days_hours_minutes_seconds(double seconds, string expected)
    {
        Assert.Equal(expected, ElapsedTimeText.Format(seconds));
    }

    [Theory]
    [InlineData(59.9996, 60)]
    [InlineData(1.4, 1)]
    public void Shown_seconds_follow_the_same_rounding(double seconds, long expected)
    {
        Assert.Equal(expected, ElapsedTimeText.ShownSeconds(seconds));
    }
}
