using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Output;

public class UnderrunDetectorTests
{
    private const int Rate = 48000;

    /// <summary>
    /// A device that takes <paramref name="period"/> frames at a time with the callback's timing
    /// jittered by up to <paramref name="jitterMs"/>, running <paramref name="ppm"/> fast or slow,
    /// with an event at <paramref name="eventAt"/> seconds that shifts what it takes by
    /// <paramref name="shiftFrames"/> (negative: silence played, our sound taken later) until
    /// <paramref name="shiftEnds"/> seconds (a reader that was late and caught up), and for its
    /// first <paramref name="earlySeconds"/> at <paramref name="earlyPpm"/> instead (a start-up burst).
    /// </summary>
    private static int Run(double seconds, int period = 384, double jitterMs = 1.5, double ppm = 0, double eventAt = -1, int shiftFrames = 0,
        double shiftEnds = double.MaxValue, double earlySeconds = 0, double earlyPpm = 0)
    {
        var detector = new UnderrunDetector(Rate);
        detector.Reset(period);
        var random = new Random(7);
        double ideal = 0;
        for (long n = 0; ideal <= seconds; n++)
        {
            long shift = eventAt >= 0 && ideal >= eventAt && ideal < shiftEnds ? shiftFrames : 0;
            double late = random.NextDouble() * jitterMs / 1000;
            detector.Note(100 + ideal + late, n * period + shift);
            ideal += period / (Rate * (1 + (ideal < earlySeconds ? earlyPpm : ppm) * 1e-6));
        }
        return detector.Underruns;
    }

    [Theory]
    [InlineData(96, 0.5, 0)]
    [InlineData(384, 2.0, 0)]
    [InlineData(1536, 3.0, 0)]
    [InlineData(384, 1.0, 150)]   // a crystal far off nominal
    [InlineData(384, 1.0, -150)]
    [InlineData(96, 0.5, -40000)] // SDL's disk driver, paced by sleeps, runs 4 % slow
    public void A_steady_device_shows_no_underrun_in_a_minute(int period, double jitterMs, double ppm)
    {
        Assert.Equal(0, Run(60, period, jitterMs, ppm));
    }

    [Theory]
    [InlineData(384, -480)]  // 10 ms of silence, the rest played late
    [InlineData(96, -48)]    // 1 ms at a short period
    [InlineData(384, 480)]   // the device skipped 10 ms and took more to catch up
    public void A_dropout_counts_once(int period, int shiftFrames)
    {
        Assert.Equal(1, Run(20, period, jitterMs: 0.5, eventAt: 7.3, shiftFrames: shiftFrames));
        Assert.Equal(1, Run(20, period, jitterMs: 0.5, ppm: -40000, eventAt: 7.3, shiftFrames: shiftFrames));
    }

    [Theory]
    [InlineData(384, -300, 1.0, 0)]    // late by less than the buffer holds: nothing ran dry
    [InlineData(3009, -3009, 1.2, 0)]  // a long period's reader, a period late
    [InlineData(384, -4000, 1.0, 1)]   // 83 ms late with 8 ms buffered: silence, then the late sound
    [InlineData(96, -240, 0.3, 1)]     // 5 ms late at the default period
    public void A_reader_late_for_a_while_that_catches_up_counts_only_when_the_buffer_ran_dry(int period, int shiftFrames, double forSeconds, int expected)
    {
        Assert.Equal(expected, Run(20, period, jitterMs: 0.5, eventAt: 7.3, shiftFrames: shiftFrames, shiftEnds: 7.3 + forSeconds));
        Assert.Equal(expected, Run(20, period, jitterMs: 0.5, ppm: -40000, eventAt: 7.3, shiftFrames: shiftFrames, shiftEnds: 7.3 + forSeconds));
    }

    [Theory]
    [InlineData(40000)]    // buffers filled in bursts
    [InlineData(-200000)]  // the app starting beside the stream, the device fed late
    public void A_start_up_off_the_steady_pace_counts_nothing_once_the_pace_settles(double earlyPpm)
    {
        // The first windows teach a drift the device does not keep; every window after would step by it.
        Assert.Equal(0, Run(30, 3009, jitterMs: 0.5, earlySeconds: 2.6, earlyPpm: earlyPpm));
    }

    [Fact]
    public void Dropouts_in_windows_one_after_another_are_each_heard()
    {
        // 5 ms lost every half second for three seconds: not a drift, however regular.
        var detector = new UnderrunDetector(Rate);
        detector.Reset(384);
        long lost = 0;
        for (long n = 0; n * 384.0 / Rate < 20; n++)
        {
            double t = n * 384.0 / Rate;
            if (t is > 7 and < 10 && n % 62 == 0) lost += 240;
            detector.Note(100 + t, n * 384 - lost);
        }
        Assert.InRange(detector.Underruns, 1, 6);
        Assert.InRange(detector.LostFrames, 6 * 240 * 0.8, 6 * 240 * 1.2);
    }

    [Fact]
    public void The_start_of_a_stream_is_not_counted()
    {
        Assert.Equal(0, Run(5, eventAt: 0.4, shiftFrames: 2000));
    }
}
