using PadDeck.Bench.Latency;

namespace PadDeck.Tests.Audio;

/// <summary>
/// The latency report's calibration: a capture whose pace is off nominal and changes (as the null sink's does) and
/// reference clicks that each jitter, one of them badly. The timeline must follow the pace, stay
/// far closer to the truth than any click, and show the bad click in its residuals.
/// </summary>
public class CaptureTimelineTests
{
    private const int Rate = 48000;
    private const int Clicks = 80;
    private const int BadClick = 37;

    // The true timeline: 1500 ppm fast for the first 20 s, 600 ppm after, as when a client's
    // latency changed the sink's chunks.
    private const double KinkSeconds = 20;

    private static double TrueTime(double frame)
    {
        double s = frame / Rate;
        return 1000 + Math.Min(s, KinkSeconds) / (1 + 1500e-6) + Math.Max(0, s - KinkSeconds) / (1 + 600e-6);
    }

    private static (double[] Frames, double[] Heard) Run()
    {
        var random = new Random(5);
        var frames = new double[Clicks];
        var heard = new double[Clicks];
        double frame = Rate;
        for (int i = 0; i < Clicks; i++)
        {
            frame += Rate * (0.4 + random.NextDouble() * 0.12);
            frames[i] = Math.Round(frame);
            // Each click's reported time is off by a tenth of a millisecond or so, one in eight by
            // up to a millisecond (as the reference stream's latency reads under load), the bad one by 3 ms.
            double noise = (random.NextDouble() + random.NextDouble() - 1) * 0.25e-3;
            if (random.Next(8) == 0) noise += random.NextDouble() * 1e-3;
            heard[i] = TrueTime(frames[i]) + noise + (i == BadClick ? 3e-3 : 0);
        }
        frames[12] = -1; // a click not found in the capture
        return (frames, heard);
    }

    [Fact]
    public void The_timeline_follows_a_changing_pace_closer_than_any_click_and_shows_the_bad_one()
    {
        var (frames, heard) = Run();
        var timeline = CaptureTimeline.Fit(frames, heard, Rate)!;

        double worst = 0, worstAtKink = 0, squares = 0;
        int n = 0;
        for (double f = frames[2]; f < frames[^3]; f += Rate / 7.0)
        {
            double off = Math.Abs(timeline.TimeOf(f) - TrueTime(f)) * 1000;
            if (Math.Abs(f / Rate - KinkSeconds) < CaptureTimeline.WindowSeconds) worstAtKink = Math.Max(worstAtKink, off);
            else
            {
                worst = Math.Max(worst, off);
                squares += off * off;
                n++;
            }
            Assert.True(Math.Abs(timeline.FrameAt(timeline.TimeOf(f)) - f) < 1, "a frame's time maps back to the frame");
        }
        double rms = Math.Sqrt(squares / n);
        // Single clicks stray by up to a millisecond; a few bad ones in a row still move the line a little.
        Assert.True(rms < 0.1 && worst < 0.3, $"timeline off the truth by {rms:F3} ms (rms), up to {worst:F3} ms");
        Assert.True(worstAtKink < 0.8, $"timeline off the truth by up to {worstAtKink:F3} ms where the pace changed");
        Assert.True(timeline.OneLineErrorMs > 2, $"one line for the run: {timeline.OneLineErrorMs:F2} ms off, a changing pace needs more");

        Assert.True(double.IsNaN(timeline.ResidualsMs[12]));
        Assert.InRange(timeline.ResidualsMs[BadClick], 2.4, 3.6);
        var others = timeline.ResidualsMs.Where((r, i) => i != BadClick && double.IsFinite(r)).Select(Math.Abs).ToArray();
        Assert.True(others.Max() < 0.7, $"a good click's residual: {others.Max():F3} ms");
    }

    [Fact]
    public void Fewer_than_two_clicks_give_no_timeline()
    {
        Assert.Null(CaptureTimeline.Fit([-1, 48000, double.NaN], [1, 2, 3], Rate));
    }
}
