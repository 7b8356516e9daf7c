/*
 * Tests SoftLimiter on plain sample arrays, then the mixer's master stage built by AudioFixture.
 * Shape is checked on single levels, and Process on interleaved stereo, which it changes in place.
 * The later tests render whole blocks through System.Master, where volume, limiting and metering
 * come together. LastGain and the peak of the output are the main evidence.
 */
using PadDeck.Platform.Audio;
using PadDeck.Tests.Audio;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Output;

public class LimiterTests
{
    private static readonly float Ceiling = SoftLimiter.Ceiling;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(-0.5f)]
    [InlineData(0.68f)]
    public void Levels_below_the_knee_pass_bit_for_bit(float level)
    {
        var samples = Enumerable.Range(0, 4000).Select(i => level * MathF.Sin(i * 0.05f)).ToArray();
        // Process overwrites its input, so the untouched samples are kept for an exact comparison.
        var limited = (float[])samples.Clone();
        new SoftLimiter().Process(limited, 2);
        Assert.Equal(samples, limited);
        Assert.Equal(level, SoftLimiter.Shape(level));
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(2.54f)]
    [InlineData(1000f)]
    [InlineData(-3e38f)]
    public void Nothing_passes_the_ceiling_however_loud(float level)
    {
        // The last level, -3e38, is close to the lowest finite float, so a step that overflowed on
        // the way would show up here.
        var samples = Enumerable.Range(0, 9600).Select(i => level * MathF.Sin(i * 0.031f)).ToArray();
        new SoftLimiter().Process(samples, 2);
        Assert.True(RealHost.RawAudio.Peak(samples) <= Ceiling);
        // The lower bound matters too: a level above the knee must not come out quieter than the
        // knee itself.
        Assert.InRange(MathF.Abs(SoftLimiter.Shape(level)), SoftLimiter.KneeStart, Ceiling);
    }

    [Fact]
    public void The_knee_is_smooth_and_keeps_the_order_of_levels()
    {
        // Monotonic and with no corner at the knee: the slope just above it is about 1.
        float previous = 0f;
        for (float x = 0f; x < 4f; x += 0.001f)
        {
            float y = SoftLimiter.Shape(x);
            Assert.True(y >= previous, $"the curve falls at {x}");
            previous = y;
        }
        float k = SoftLimiter.KneeStart;
        // A forward difference over 0.001, compared at two decimals. A corner at the knee would
        // give a slope clearly below 1.
        Assert.Equal(1f, (SoftLimiter.Shape(k + 1e-3f) - SoftLimiter.Shape(k)) / 1e-3f, 2);
    }

    [Fact]
    public void Broken_samples_become_silence_and_do_not_stick()
    {
        // As stereo frames these are (NaN, 0.3), (+∞, -∞) and (0.3, 0.3). The good sample beside
        // the NaN must survive, and a final gain of 1 shows that the infinities did not pull the
        // gain down.
        var samples = new[] { float.NaN, 0.3f, float.PositiveInfinity, float.NegativeInfinity, 0.3f, 0.3f };
        var limiter = new SoftLimiter();
        limiter.Process(samples, 2);
        Assert.Equal(new[] { 0f, 0.3f, 0f, 0f, 0.3f, 0.3f }, samples);
        Assert.Equal(1f, limiter.LastGain);
    }

    [Fact]
    public void After_a_loud_peak_the_gain_recovers_within_the_release()
    {
        var limiter = new SoftLimiter();
        var loud = Enumerable.Repeat(2f, 200).ToArray();
        limiter.Process(loud, 2);
        // A gain of 0.5 would bring 2 to exactly full scale, so staying under it takes less.
        Assert.True(limiter.LastGain < 0.5f);

        var quiet = Enumerable.Repeat(0.5f, Rate).ToArray(); // half a second of stereo frames
        limiter.Process(quiet, 2);
        // Index 2 is the left sample of the second frame, where the gain must still be held down.
        Assert.True(quiet[2] < 0.5f, "the gain jumped back at once");
        // Exact equality: the gain has to return to 1 itself, not just come near it.
        Assert.Equal(0.5f, quiet[^1]);
        Assert.Equal(1f, limiter.LastGain);
    }

    [Fact]
    public void Sixty_four_full_scale_hits_on_full_scale_music_stay_under_the_ceiling()
    {
        var f = new AudioFixture();
        var music = f.System.CreateSource("music");
        music.Clip = StereoConstant(Rate, 1f, -1f);
        music.Loop = true;
        music.Play();
        var hit = Constant(Rate / 10, 1f, "hit");
        var stereoHit = StereoConstant(Rate / 10, -1f, 1f);
        var output = new float[Block * 2];
        float peak = 0f, pre = 0f;
        var bare = new float[Block * 2];
        for (int b = 0; b < 200; b++)
        {
            // Ten bursts over the 200 blocks, each filling all voices. Mono and stereo hits
            // alternate, so the two channels get different sums.
            if (b % 20 == 0)
                for (int i = 0; i < AudioSource.MaxVoices; i++) f.Source.PlayOneShot(i % 2 == 0 ? hit : stereoHit);
            f.System.Master.RenderBlock(output);
            // Keeps the largest peak of all blocks, so one overshoot in any of them fails the
            // test.
            peak = MathF.Max(peak, RealHost.RawAudio.Peak(output));
        }
        // The same mix without the master stage reaches far past full scale.
        var g = new AudioFixture();
        // Only the positive hit is used here, so the voices add up and do not cancel: 64 of them
        // reach about 64.
        for (int i = 0; i < AudioSource.MaxVoices; i++) g.Source.PlayOneShot(hit);
        g.System.RenderBlock(bare);
        pre = RealHost.RawAudio.Peak(bare);

        Assert.True(pre >= 60f, $"the bare mix peaked at {pre}");
        Assert.True(peak <= Ceiling, $"the output peaked at {peak}, past {Ceiling}");
        // Without this lower bound, a silent or far too quiet output would pass as well.
        Assert.True(peak > 0.9f, $"the output peaked at only {peak}");
        Assert.True(f.System.Master.Meter.ClippedBlocks > 0);
    }

    [Fact]
    public void Master_volume_scales_the_mix_and_ramps_without_a_step()
    {
        var f = new AudioFixture();
        f.Source.Clip = Constant(Rate, 0.5f);
        f.Source.Play();
        var output = new float[Block * 2];
        f.System.Master.RenderBlock(output);
        Assert.Equal(0.5f, output[^1]);

        f.System.Master.Volume = 0.5f;
        f.System.Master.RenderBlock(output);
        // The ramp takes one block: it starts near the old 0.5 and ends at 0.5 × 0.5 = 0.25. The
        // block after it must be flat.
        Assert.True(output[0] > 0.49f, $"the volume jumped to {output[0]}");
        Assert.Equal(0.25f, output[^1], 5);
        f.System.Master.RenderBlock(output);
        Assert.All(output, s => Assert.Equal(0.25f, s, 5));

        // A NaN volume is stored as 0, so it cannot reach the samples.
        f.System.Master.Volume = float.NaN;
        Assert.Equal(0f, f.System.Master.Volume);
    }

    [Fact]
    public void The_master_stage_allocates_nothing_per_block()
    {
        var f = new AudioFixture();
        f.Source.Clip = Constant(Rate, 1.5f);
        f.Source.Loop = true;
        f.Source.Play();
        var output = new float[Block * 2];
        // Renders some blocks first, so that allocations made on first use are not counted.
        for (int b = 0; b < 50; b++) f.System.Master.RenderBlock(output);
        var meter = new AllocationMeter();
        int block = 0;
        // The delegate is created once, outside the measured calls. Changing the volume on each
        // call makes every measured block ramp.
        Action window = () =>
        {
            f.System.Master.Volume = block++ % 2 == 0 ? 0.7f : 1f;
            f.System.Master.RenderBlock(output);
        };
        for (int b = 0; b < 500; b++) meter.Measure(window);
        meter.AssertNothingAllocated();
    }
}
