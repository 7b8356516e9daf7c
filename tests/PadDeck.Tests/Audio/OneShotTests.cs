/*
 * Plays clips through an AudioFixture's source and checks the mixed output sample by sample.
 * Constant clips make the arithmetic readable: the level at a frame tells how many hits sound
 * there, and a count of sounding frames tells how long they lasted. Each test builds its own
 * fixture, queues hits, then renders whole blocks, so a hit is heard only in blocks rendered after
 * it. The last two tests also set the input time and the clock, which decide the frame a hit
 * starts on.
 */
using PadDeck.Platform.Audio;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

public class OneShotTests
{
    [Fact]
    public void Overlapping_hits_add_up_and_a_new_hit_never_cuts_an_earlier_one()
    {
        var f = new AudioFixture();
        var clip = Constant(3 * Block, 0.25f);

        f.Source.PlayOneShot(clip);
        var first = f.Render(1);
        f.Source.PlayOneShot(clip);
        var rest = f.Render(4);

        Assert.All(Enumerable.Range(0, Block), i => Assert.Equal(0.25f, Left(first, i)));
        // Blocks 2 and 3: both hits sound; block 4: only the second one is left.
        Assert.Equal(0.5f, Left(rest, 0), 6);
        Assert.Equal(0.5f, Left(rest, 2 * Block - 1), 6);
        Assert.Equal(0.25f, Left(rest, 2 * Block), 6);
        Assert.Equal(0.25f, Left(rest, 3 * Block - 1), 6);
        // Each hit plays all of its frames, then the source is quiet.
        Assert.Equal(-1, FirstSound(rest[(6 * Block)..]));
    }

    [Fact]
    public void Hits_in_the_same_block_all_sound()
    {
        var f = new AudioFixture();
        var clip = Constant(100, 0.1f);
        for (int i = 0; i < 5; i++) f.Source.PlayOneShot(clip);

        var output = f.Render(1);

        // Five hits of 0.1 sum to 0.5 from the first frame to frame 99, the last of the 100-frame
        // clip, and the next frame is already silent.
        Assert.Equal(0.5f, Left(output, 0), 5);
        Assert.Equal(0.5f, Left(output, 99), 5);
        Assert.Equal(0f, Left(output, 100));
    }

    [Fact]
    public void A_clip_longer_than_a_block_plays_to_its_end_and_then_stops()
    {
        var f = new AudioFixture();
        f.Source.PlayOneShot(Constant(Block * 2 + 10, 0.3f));

        var output = f.Render(4);

        Assert.Equal(Block * 2 + 10, SoundingFrames(output));
        Assert.Equal(0, f.Source.ActiveVoices);
    }

    [Fact]
    public void Mono_clips_play_on_both_sides_and_stereo_clips_keep_their_sides()
    {
        var f = new AudioFixture();
        f.Source.PlayOneShot(Constant(10, 0.2f));
        f.Source.PlayOneShot(StereoConstant(10, 0.1f, -0.3f));

        var output = f.Render(1);

        // The mono 0.2 goes to both sides, so left is 0.2 + 0.1 = 0.3 and right is 0.2 - 0.3 =
        // -0.1.
        Assert.Equal(0.3f, Left(output, 5), 6);
        Assert.Equal(-0.1f, Right(output, 5), 6);
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_is_replaced()
    {
        var f = new AudioFixture();
        var oldest = Constant(Rate, 1f, "oldest");
        var other = Constant(Rate, 0.01f, "other");
        f.Source.PlayOneShot(oldest);
        f.Render(1);
        // With the first hit this makes one more than MaxVoices, and one-second clips cannot end
        // by themselves here, so exactly one voice has to give way. Had the oldest survived, its
        // level of 1 would swamp the sum of 0.01s.
        for (int i = 0; i < AudioSource.MaxVoices; i++) f.Source.PlayOneShot(other);

        var output = f.Render(1);

        Assert.Equal(AudioSource.MaxVoices, f.Source.ActiveVoices);
        Assert.Equal(AudioSource.MaxVoices * 0.01f, Left(output, Block / 2), 4);
    }

    [Fact]
    public void Empty_and_missing_clips_are_ignored()
    {
        var f = new AudioFixture();
        f.Source.PlayOneShot(null);
        f.Source.PlayOneShot(new AudioClip("empty", [], 1));

        Assert.Equal(-1, FirstSound(f.Render(1)));
        Assert.Equal(0, f.Source.ActiveVoices);
    }

    [Fact]
    public void A_timestamped_hit_starts_at_its_offset_inside_the_block_and_hits_keep_their_spacing()
    {
        var f = new AudioFixture();
        f.System.HitDelayFrames = Block;
        double blockSeconds = (double)Block / Rate;
        f.Render(1); // block 0 rendered at 1.0 s: the mixer now knows the clock
        var clip = Constant(20, 0.5f);

        // Two taps during block 0's period, 100 frames apart; with one block of delay they land
        // in block 1 at the same frames.
        f.System.CurrentInputTime = 1.0 + 40.0 / Rate;
        // The stamp is taken when the hit is made: the input time changes before the block is
        // rendered, yet each hit keeps its own offset.
        f.Source.PlayOneShot(clip);
        f.System.CurrentInputTime = 1.0 + 140.0 / Rate;
        f.Source.PlayOneShot(clip);
        f.System.CurrentInputTime = null;
        f.Clock.Now = 1.0 + blockSeconds;

        var output = f.Render(1);

        Assert.Equal(Block, f.System.HitDelayFrames);
        Assert.Equal(40, FirstSound(output));
        // The first hit covers frames 40 to 59 and the second 140 to 159, so 40 frames sound in
        // all and frame 139 is silent.
        Assert.Equal(0.5f, Left(output, 140));
        Assert.Equal(0f, Left(output, 139));
        Assert.Equal(40, SoundingFrames(output));
    }

    [Fact]
    public void A_hit_whose_place_has_passed_starts_at_the_next_block()
    {
        var f = new AudioFixture();
        f.Render(1);
        f.System.CurrentInputTime = 0.5; // half a second before the last block: long gone
        f.Source.PlayOneShot(Constant(10, 0.5f));
        f.System.CurrentInputTime = null;

        Assert.Equal(0, FirstSound(f.Render(1)));
    }
}
