using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Output;

public class UnderrunDetectorTests
{
    private const int Rate = 48000;

    /// <summary>
    /// A device that takes <paramref name="period"/> frames at a time with the callback's timing
    /// jittered by up to <paramref name="jitterMs"/>, running <paramref name="ppm"/> fast or slow,
    /// with an event at <paramref name="eventAt"/> seconds that shifts what it takes by
    /// <paramref name="shiftFrames"/> (negative: silence played, our sound taken later).
    /// </summary>
    private static int Run(double seconds, int period = 384, double jitterMs = 1.5, double ppm = 0, double eventAt = -1, int shiftFrames = 0)
    {
        var detector = new UnderrunDetector(Rate);
        detector.Reset(period);
        var random = new Random(7);
        double rate = Rate * (1 + ppm * 1e-6);
        long shift = 0;
        for (long n = 0; ; n++)
        {
            double ideal = n * (double)period / rate;
            if (ideal > seconds) break;
            if (eventAt >= 0 && ideal >= eventAt) shift = shiftFrames;
            double late = random.NextDouble() * jitterMs / 1000;
            detector.Note(100 + ideal + late, n * period + shift);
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

    [Fact]
    public void The_start_of_a_stream_is_not_counted()
    {
        Assert.Equal(0, Run(5, eventAt: 0.4, shiftFrames: 2000));
    }
}
