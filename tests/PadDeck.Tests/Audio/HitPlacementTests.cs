using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Audio;

public class HitPlacementTests
{
    private const int Rate = 48_000;
    private const int Block = 256;

    private static HitPlacement Timed(double clock = 10.0, long frame = 0)
    {
        var p = new HitPlacement(Rate, Block);
        p.OnBlock(clock, frame);
        return p;
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0.0, 0)]
    [InlineData(-3.0, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(9.0, 0)]                         // a second ago: starts at once
    [InlineData(10.0 - 256.0 / Rate, 0)]         // exactly one delay ago: the block's first frame
    [InlineData(10.0 - 56.0 / Rate, 200)]
    [InlineData(10.0, Block)]                    // stamped now: one delay later
    [InlineData(11.0, Block)]                    // in the future: never later than the delay
    public void Maps_a_stamp_to_an_offset_in_the_current_block(double? stamp, int expected)
    {
        Assert.Equal(expected, Timed().StartOffset(stamp));
    }

    [Fact]
    public void A_hit_whose_place_was_already_rendered_is_counted_late_by_how_much()
    {
        var p = Timed();

        p.StartOffset(10.0 - 256.0 / Rate);        // exactly on the block's first frame: on time
        p.StartOffset(10.0 - 56.0 / Rate);         // inside the block: on time
        p.StartOffset(null);                       // no stamp: nothing promised
        Assert.Equal(0, p.LateHits);

        Assert.Equal(0, p.StartOffset(10.0 - 300.0 / Rate)); // 44 frames before the block
        Assert.Equal(0, p.StartOffset(10.0 - 266.0 / Rate)); // 10 frames before it
        Assert.Equal(2, p.LateHits);
        Assert.Equal(44, p.WorstLateFrames);

        // A release placed just as late ends its gate voices at the block's start too, but it is
        // no hit: neither the late count nor the last hit's slack moves.
        int slack = p.LastSlackFrames;
        Assert.Equal(0, p.ReleaseOffset(10.0 - 400.0 / Rate));
        Assert.Equal(2, p.LateHits);
        Assert.Equal(44, p.WorstLateFrames);
        Assert.Equal(slack, p.LastSlackFrames);
        Assert.Equal(p.StartOffset(10.0 - 56.0 / Rate), p.ReleaseOffset(10.0 - 56.0 / Rate));
    }

    [Fact]
    public void Before_any_block_was_timed_every_hit_starts_at_once()
    {
        Assert.Equal(0, new HitPlacement(Rate, Block).StartOffset(5.0));
    }

    [Fact]
    public void Follows_the_clock_across_blocks()
    {
        var p = new HitPlacement(Rate, Block);
        for (int b = 0; b < 10; b++) p.OnBlock(10.0 + b * (double)Block / Rate, b * Block);

        // Stamped 100 frames into block 8: heard 100 frames into block 9.
        Assert.Equal(100, p.StartOffset(10.0 + (8.0 * Block + 100) / Rate));
    }

    [Fact]
    public void Callback_jitter_is_smoothed_so_spacing_survives()
    {
        var p = new HitPlacement(Rate, Block);
        double blockSeconds = (double)Block / Rate;
        // Callbacks arrive alternately 1 ms early and late.
        for (int b = 0; b < 200; b++) p.OnBlock(10.0 + b * blockSeconds + (b % 2 == 0 ? 0.001 : -0.001), (long)b * Block);

        // A tap exactly 50 frames into the last block's period lands within a few frames of 50.
        double stamp = 10.0 + (199.0 * Block + 50 - Block) / Rate;
        int offset = p.StartOffset(stamp);
        Assert.InRange(offset, 50 - 8, 50 + 8);
    }

    [Fact]
    public void A_clock_jump_re_anchors_the_relation()
    {
        var p = new HitPlacement(Rate, Block);
        p.OnBlock(10.0, 0);
        p.OnBlock(10.0 + (double)Block / Rate, Block);
        p.OnBlock(25.0, 2 * Block); // the thread stalled for seconds

        Assert.Equal(Block, p.StartOffset(25.0));
        Assert.Equal(Block - 48, p.StartOffset(25.0 - 0.001));
    }
}

public class HitPlacementDriftTests
{
    private const int Rate = 48_000;
    private const int Block = 256;

    [Theory]
    [InlineData(1.0)]
    [InlineData(1.05)]    // a device that consumes 5 % slower than its nominal rate
    [InlineData(0.8)]     // or faster, as SDL's disk driver does with rounded periods
    public void Follows_a_device_whose_pace_is_not_the_nominal_rate(double paceFactor)
    {
        var p = new HitPlacement(Rate, Block);
        double blockSeconds = (double)Block / Rate * paceFactor;
        var jitter = new Random(7);
        int last = 2000;
        for (int b = 0; b <= last; b++)
            p.OnBlock(10.0 + b * blockSeconds + jitter.NextDouble() * 0.0015, (long)b * Block);

        // A tap 100 frames' worth of device time into the previous block lands about 100 frames into this one.
        double stamp = 10.0 + (last - 1) * blockSeconds + 100.0 / Block * blockSeconds + 0.00075;
        Assert.InRange(p.StartOffset(stamp), 100 - 12, 100 + 12);
        Assert.InRange(p.EstimatedRate, Rate / paceFactor * 0.99, Rate / paceFactor * 1.01);
    }
}

public class HitPlacementDeviceReadTests
{
    private const int Rate = 48_000;
    private const int Block = 256;
    private const int Period = 96;

    [Theory]
    [InlineData(1.0, 0)]
    [InlineData(1.05, 0)]      // a writer that sleeps a little longer than each period lasts
    [InlineData(1.0, 40)]      // the stream holds 40 frames more than usual: blocks lead the device
    public void Places_hits_after_the_frame_the_device_was_playing(double paceFactor, int extraLead)
    {
        var p = new HitPlacement(Rate, delayFrames: Block + 2 * Period);
        double periodSeconds = Period / (double)Rate * paceFactor;
        long played = 0, rendered = 0;
        double now = 5.0;
        for (int i = 0; i < 3000; i++)
        {
            p.OnDeviceRead(now, played);
            // Render whenever the stream runs short of a period, as the SDL stream callback does.
            while (rendered - played < Period + extraLead)
            {
                p.OnBlock(now, rendered);
                rendered += Block;
            }
            played += Period;
            now += periodSeconds;
        }

        // An event 30 frames of device time after the last read, while block B is rendered:
        // it belongs at played + 30 + delay.
        double stamp = now - periodSeconds + 30.0 / Rate * paceFactor;
        long lastPlayed = played - Period;
        long blockStart = rendered - Block;
        p.OnBlock(now, blockStart);
        int expected = (int)Math.Clamp(lastPlayed + 30 + p.DelayFrames - blockStart, 0, p.DelayFrames);
        Assert.InRange(p.StartOffset(stamp), expected - 6, expected + 6);
    }
}

public class HitPlacementDelayTests
{
    private const int Rate = 48_000;

    [Theory]
    [InlineData(32, 32, 32 + 0 + HitPlacement.JitterFrames)]   // a period of whole blocks leaves nothing over
    [InlineData(96, 32, 96 + 0 + HitPlacement.JitterFrames)]
    [InlineData(24, 32, 24 + 24 + HitPlacement.JitterFrames)]  // 32-frame blocks into 24-frame requests leave up to 24 over
    [InlineData(40, 32, 40 + 24 + HitPlacement.JitterFrames)]
    [InlineData(25, 32, 25 + 31 + HitPlacement.JitterFrames)]
    [InlineData(0, 32, 32 + HitPlacement.JitterFrames)]        // no device period: block by block
    public void The_delay_covers_one_period_what_a_block_leaves_over_and_the_jitter(int period, int block, int expected)
    {
        Assert.Equal(expected, HitPlacement.DelayFor(period, block));
    }

    [Fact]
    public void The_delay_follows_the_period_the_device_really_takes_and_only_grows()
    {
        var p = new HitPlacement(Rate, delayFrames: 500, followPeriodWithBlock: 32);
        long played = 0;
        double now = 5.0;
        void Reads(int period, int count)
        {
            for (int i = 0; i < count; i++)
            {
                p.OnDeviceRead(now, played);
                played += period;
                now += period / (double)Rate;
            }
        }

        Reads(24, 20);       // said it granted more; takes 24 at each request
        Assert.Equal((24, HitPlacement.DelayFor(24, 32)), (p.DevicePeriodFrames, p.DelayFrames));

        Reads(96, 1);        // one late request that took more
        Reads(24, 20);
        Reads(16, 20);       // shorter requests do not pull the hits earlier
        Assert.Equal((24, HitPlacement.DelayFor(24, 32)), (p.DevicePeriodFrames, p.DelayFrames));

        Reads(48, 20);       // the period was raised
        Assert.Equal((48, HitPlacement.DelayFor(48, 32)), (p.DevicePeriodFrames, p.DelayFrames));
    }
}
