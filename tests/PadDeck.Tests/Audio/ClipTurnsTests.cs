using PadDeck.Platform.Audio;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Audio;

/// <summary>
/// Round-robin alternates: each plays its own start and then the clip's shared samples, through
/// every way the voices read a clip, and hits take them in turn without allocating.
/// </summary>
public sealed class ClipTurnsTests
{
    private const int Frames = 1000, StartFrames = 300;
    private const float Gain = 0.5f;

    /// <summary>A clip of a rising ramp with two alternates whose starts are constant steps (-1000, -2000).</summary>
    private static AudioClip RampWithTwoAlternates() => new("ramp",
        Enumerable.Range(0, Frames).Select(i => (short)(i * 30)).ToArray(), Gain,
        [Enumerable.Repeat((short)-1000, StartFrames).ToArray(), Enumerable.Repeat((short)-2000, StartFrames).ToArray()]);

    private static float Expected(int turn, int frame) =>
        (turn > 0 && frame < StartFrames ? -1000 * turn : frame * 30) * Gain / 32768f;

    [Theory]
    [InlineData(0, 32)]       // inside the start
    [InlineData(280, 40)]     // across the start's end, within one block
    [InlineData(290, 400)]    // across the start's end and the converter's 256-sample pieces
    [InlineData(600, 400)]    // the shared tail up to the last sample
    public void An_alternate_plays_its_own_start_then_the_clip_s_samples(int from, int count)
    {
        var clip = RampWithTwoAlternates();
        for (int turn = 0; turn < clip.Turns; turn++)
        {
            var render = clip.Turn(turn);
            var added = Enumerable.Repeat(0.25f, count).ToArray();
            render.AddMonoTo(added, from, 2f);
            for (int i = 0; i < count; i++)
            {
                Assert.Equal(0.25f + 2f * Expected(turn, from + i), added[i], 1e-6f);
                Assert.Equal(Expected(turn, from + i), render.SampleAt(from + i), 1e-6f);
            }
            Assert.Equal(Frames, render.Frames);
            Assert.Equal(Expected(turn, from), render.Samples[from], 1e-6f);
        }
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(1.26)]   // a tuned pad: the kernel's taps straddle the start's end
    [InlineData(0.79)]
    public void A_tuned_voice_reads_an_alternate_as_the_plain_voice_does(double rate)
    {
        SincResampler.Prepare();
        var alternate = RampWithTwoAlternates().Turn(2);
        var twin = new AudioClip("twin", alternate.Samples, channels: 1);
        var fromAlternate = Resampled(alternate, rate);
        var fromTwin = Resampled(twin, rate);
        Assert.Equal(fromTwin.Length, fromAlternate.Length);
        for (int i = 0; i < fromTwin.Length; i++) Assert.Equal(fromTwin[i], fromAlternate[i], 1e-5f);
    }

    private static float[] Resampled(AudioClip clip, double rate)
    {
        var left = new float[2000];
        int position = 0;
        uint frac = 0;
        var ramp = new SincResampler.RateRamp { Step = SincResampler.RateRamp.ToFixed(rate) };
        int n = SincResampler.Render(clip, ref position, ref frac, ref ramp, left, new float[left.Length]);
        return left[..n];
    }

    [Fact]
    public void Hits_take_the_clip_and_its_alternates_in_turn_and_the_pick_allocates_nothing()
    {
        var clip = RampWithTwoAlternates();
        var taken = Enumerable.Range(0, 7).Select(_ => clip.NextTurn()).ToList();
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], taken.Select(t => Enumerable.Range(0, 3).Single(i => ReferenceEquals(clip.Turn(i), t))));
        Assert.Equal(StartFrames, clip.Turn(1).OwnStartFrames);

        var plain = new AudioClip("plain", new short[10]);
        Assert.Same(plain, plain.NextTurn());
        Assert.Equal(1, plain.Turns);

        clip.NextTurn();
        var meter = new AllocationMeter();
        Action window = () => clip.NextTurn();
        for (int i = 0; i < 100; i++) meter.Measure(window);
        meter.AssertNothingAllocated();
    }

    [Fact]
    public void Memory_counts_the_store_once_and_each_alternate_s_start()
    {
        var clip = RampWithTwoAlternates();
        Assert.Equal((Frames + 2 * StartFrames) * 2L, clip.SampleBytes);
        Assert.Equal(2L * StartFrames, clip.Turn(1).SampleBytes);
    }

    [Fact]
    public void An_alternate_longer_than_its_clip_is_refused() =>
        Assert.Throws<ArgumentException>(() => new AudioClip("short", new short[10], 1f, [new short[11]]));

    [Fact]
    public void Repeated_pad_hits_play_the_clip_s_renders_in_turn()
    {
        using var play = new PlayScreen();
        play.Runner.clips_4![0] = RampWithTwoAlternates();
        var firstFrames = new List<float>();
        for (int hit = 0; hit < 4; hit++)
        {
            play.Host.Press("PAD_1");
            var output = play.Host.RenderBlocks(64);
            // The ramp starts at 0: the first audible frame's sign and size tell the render apart.
            firstFrames.Add(output.First(v => v != 0));
        }
        Assert.Equal([Expected(0, 1), Expected(1, 0), Expected(2, 0), Expected(0, 1)], firstFrames, (a, b) => Math.Abs(a - b) < 1e-4f);
    }
}
