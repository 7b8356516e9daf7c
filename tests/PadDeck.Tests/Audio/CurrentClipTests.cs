/*
 * Exercises the source's current clip: starting, stopping, swapping, looping and pitch. The tests
 * drive a fixture by hand: they set the clip and its options, call Play, render whole blocks, then
 * read IsPlaying, Time and the rendered samples. Nothing advances between Render calls, so state
 * read right after Play or Stop shows what the call itself changed. Constant clips serve to count
 * sounding frames, while the ramp clip shows which sample was read.
 */
using PadDeck.Platform.Audio;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

public class CurrentClipTests
{
    [Fact]
    public void Play_reports_playing_at_once_advances_the_position_and_ends_with_the_clip()
    {
        var f = new AudioFixture();
        // Three full blocks plus 20 frames make the end fall inside the fourth block, so the last
        // Render(2) holds Block + 20 sounding frames and then silence.
        f.Source.Clip = Constant(Block * 3 + 20, 0.5f);
        Assert.False(f.Source.IsPlaying);

        f.Source.Play();
        Assert.True(f.Source.IsPlaying);       // before any block rendered
        Assert.Equal(0f, f.Source.Time);

        f.Render(2);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(2.0 * Block / Rate, f.Source.Time, 5);

        var tail = f.Render(2);
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(Block + 20, SoundingFrames(tail));
    }

    [Fact]
    public void A_clip_that_ends_exactly_on_a_block_edge_is_over_after_that_block()
    {
        var f = new AudioFixture();
        // The clip fills the block with no frame left over. The end has to be noticed in that same
        // block, or IsPlaying would stay true for one block too long.
        f.Source.Clip = Constant(Block, 0.5f);
        f.Source.Play();

        f.Render(1);

        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Stop_silences_at_the_next_block_and_reads_stopped_at_once()
    {
        var f = new AudioFixture();
        f.Source.Clip = Constant(Rate, 0.5f);
        f.Source.Play();
        f.Render(1);

        f.Source.Stop();

        Assert.False(f.Source.IsPlaying);
        // A result of -1 means no sounding frame was found, so the stop cuts the clip from the
        // first frame of the next block.
        Assert.Equal(-1, FirstSound(f.Render(1)));
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Setting_the_clip_stops_the_old_one_and_play_starts_the_new_one_from_its_beginning()
    {
        var f = new AudioFixture();
        f.Source.Clip = Constant(Rate, 0.5f);
        f.Source.Play();
        f.Render(3);

        // The new level differs from the old one, so the 0.25 read below can only come from the
        // new clip.
        f.Source.Clip = Constant(Rate, 0.25f);
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(-1, FirstSound(f.Render(1)));

        f.Source.Play();
        var output = f.Render(1);
        Assert.Equal(0.25f, Left(output, 0));
        // One block's worth of time shows that the position was reset and did not carry on from
        // the three blocks of the old clip.
        Assert.Equal((float)Block / Rate, f.Source.Time, 5);
    }

    [Fact]
    public void Play_again_restarts_from_the_beginning()
    {
        var f = new AudioFixture();
        f.Source.Clip = Ramp(Rate);
        f.Source.Play();
        f.Render(10);

        f.Source.Play();
        var output = f.Render(1);

        // Output frame 0 must be ramp sample 0 and frame 1 must be 1 / Rate. Had the clip carried
        // on, the first value would be 10 * Block / Rate.
        Assert.Equal(0f, Left(output, 0));
        Assert.Equal(1f / Rate, Left(output, 1), 6);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        var f = new AudioFixture();
        f.Source.Clip = Ramp(300);
        f.Source.Loop = true;
        f.Source.Play();

        // Four blocks must hold more than 300 frames, or the wrap would not be reached. Frame 299
        // is the last ramp sample and frame 300 is sample 0 again, with no gap between.
        var output = f.Render(4);

        Assert.True(f.Source.IsPlaying);
        Assert.Equal(0f, Left(output, 300));
        Assert.Equal(299f / Rate, Left(output, 299), 6);
        Assert.Equal((4 * Block % 300) / (double)Rate, f.Source.Time, 5);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        var f = new AudioFixture();
        f.Source.Play();

        Assert.False(f.Source.IsPlaying);
        Assert.Equal(-1, FirstSound(f.Render(1)));
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(2.0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void Pitch_scales_the_duration(float pitch)
    {
        var f = new AudioFixture();
        const int frames = 4800;
        f.Source.Clip = Constant(frames, 0.5f);
        f.Source.Pitch = pitch;
        f.Source.Play();

        // The slowest row needs 4800 / 0.5 = 9600 frames, so 80 blocks must cover at least that
        // many for the clip to end. At pitch 1.5 about 3200 frames sound; the two frames of slack
        // allow for rounding at the end.
        var output = f.Render(80);

        Assert.False(f.Source.IsPlaying);
        Assert.InRange(SoundingFrames(output), frames / pitch - 2, frames / pitch + 2);
    }

    [Fact]
    public void Pitch_interpolates_between_samples()
    {
        var f = new AudioFixture();
        f.Source.Clip = Ramp(Rate);
        f.Source.Pitch = 0.5f;
        f.Source.Play();

        var output = f.Render(1);

        // Half speed: every second output sample lies halfway between two input samples.
        for (int i = 0; i < Block; i++) Assert.Equal(i * 0.5f / Rate, Left(output, i), 6);
    }

    [Fact]
    public void Pitch_does_not_change_one_shots()
    {
        var f = new AudioFixture();
        f.Source.Pitch = 2f;
        // If pitch applied here, the 400 frames would shrink to about 200.
        f.Source.PlayOneShot(Constant(400, 0.5f));

        Assert.Equal(400, SoundingFrames(f.Render(3)));
    }

    /// <summary>
    /// Sample i holds i / Rate, so an output value multiplied by Rate gives the clip position it
    /// was read from, fractions included.
    /// </summary>
    private static AudioClip Ramp(int frames) =>
        new("ramp", Enumerable.Range(0, frames).Select(i => (float)i / Rate).ToArray(), channels: 1);
}
