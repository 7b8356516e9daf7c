using PadDeck.Bench.Latency;

namespace PadDeck.Tests.Audio;

/// <summary>
/// The latency report's timeline from the capture's stamped reads: the sink mixes chunks whose
/// pace drifts off nominal and changes (as the null sink's does); each chunk's frames reach the
/// reader together, and every read returns some time after its data arrived, now and then very
/// late (the reader lost the processor). The timeline must follow the mix to within a few tens of
/// microseconds all the same.
/// </summary>
public class CaptureClockTests
{
    private const int Rate = 48000;
    private const int ChunkFrames = 32;
    private const int ReadFrames = 8;
    private const double Seconds = 40;

    // When the chunk that ends at capture frame f was mixed: 1800 ppm fast for 15 s, 900 ppm
    // after, as when a client's latency changed the sink's chunks.
    private static double MixTime(double frame)
    {
        double s = frame / Rate;
        return 500 + Math.Min(s, 15) / (1 + 1800e-6) + Math.Max(0, s - 15) / (1 + 900e-6);
    }

    private static (List<long> Frames, List<double> Times) Reads(int seed)
    {
        var random = new Random(seed);
        var frames = new List<long>();
        var times = new List<double>();
        double readerFree = 0;
        for (long end = ReadFrames; end < Seconds * Rate; end += ReadFrames)
        {
            long chunkEnd = (end + ChunkFrames - 1) / ChunkFrames * ChunkFrames;
            double arrived = MixTime(chunkEnd) + 30e-6;
            // A read that waited for its data is woken a little late; one whose data was there
            // returns at once. One in a thousand is badly late (the reader lost the processor),
            // and holds up the reads behind it.
            double delay = arrived > readerFree ? -Math.Log(1 - random.NextDouble()) * 40e-6 : 0;
            if (random.Next(1000) == 0) delay += 0.004 + random.NextDouble() * 0.02;
            double returned = Math.Max(arrived, readerFree) + delay;
            readerFree = returned + 2e-6;
            frames.Add(end);
            times.Add(returned);
        }
        return (frames, times);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_timeline_follows_the_mix_through_late_reads_and_a_change_of_pace(int seed)
    {
        var (frames, times) = Reads(seed);
        var clock = CaptureClock.Fit(frames, times, Rate)!;

        double worst = 0;
        for (double f = Rate; f < (Seconds - 1) * Rate; f += Rate / 13.0)
        {
            // Frames between chunk ends are mixed with their chunk: the line puts them in between.
            double truth = MixTime(Math.Ceiling(f / ChunkFrames) * ChunkFrames);
            worst = Math.Max(worst, Math.Abs(clock.TimeOf(f) - truth));
            Assert.True(Math.Abs(clock.FrameAt(clock.TimeOf(f)) - f) < 1, "a frame's time maps back to the frame");
        }
        // Arrival 30 µs after the mix, a chunk is 667 µs: the line sits within both of the truth.
        Assert.True(worst < 0.75e-3, $"timeline off the mix by up to {worst * 1e3:F3} ms");
        Assert.InRange(clock.RateErrorPpm, 900, 1800);
    }

    [Fact]
    public void A_chunk_end_is_timed_to_tens_of_microseconds_and_a_sudden_change_of_pace_costs_a_little_more()
    {
        var (frames, times) = Reads(4);
        var clock = CaptureClock.Fit(frames, times, Rate)!;
        // Far from the change of pace the line is on the mix; right at a sudden change it cuts the
        // corner, by what a third of a second's line through both paces gives.
        foreach (var (s, bound) in new[] { (5.0, 0.05e-3), (15.0, 0.15e-3), (15.3, 0.05e-3), (30.0, 0.05e-3) })
        {
            double f = Math.Round(s * Rate / ChunkFrames) * ChunkFrames;
            Assert.True(Math.Abs(clock.TimeOf(f) - MixTime(f)) < bound, $"at {s} s: {(clock.TimeOf(f) - MixTime(f)) * 1e3:F3} ms");
        }
    }

    [Fact]
    public void Fewer_than_two_reads_give_no_clock()
    {
        Assert.Null(CaptureClock.Fit([8], [1.0], Rate));
    }
}
