/*
 * Verifies how volume and pan scale a source's two channels, how a volume change is spread over a
 * block, and how sources add up. Constant clips make the expected output a plain product of clip
 * level and gain. Because gains ramp over a block, tests of settled levels render one block before
 * the one they measure.
 */
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

public class GainTests
{
    /// <summary>
    /// Pan lowers only the side it moves away from. With volume 0.5 and pan -0.5 the left side
    /// gives 0.5 × 0.5 = 0.25, and the right is halved again to 0.125.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0f, 0.25f, 0.25f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, -1f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0f, 0.5f)]
    [InlineData(1f, 0.5f, 0.25f, 0.5f)]
    [InlineData(0.5f, -0.5f, 0.25f, 0.125f)]
    [InlineData(2f, 0f, 0.5f, 0.5f)]      // volume stops at 1
    [InlineData(1f, -7f, 0.5f, 0f)]       // pan stops at -1
    public void Volume_and_balance_scale_each_side(float volume, float pan, float left, float right)
    {
        var f = new AudioFixture();
        f.Source.Volume = volume;
        f.Source.PanStereo = pan;
        f.Source.Clip = Constant(Rate, 0.5f);
        f.Source.Play();

        var output = f.Render(2)[(2 * Block)..]; // the second block: past the first block's ramp

        for (int i = 0; i < Block; i++)
        {
            Assert.Equal(left, Left(output, i), 5);
            Assert.Equal(right, Right(output, i), 5);
        }
    }

    [Fact]
    public void Volume_changes_ramp_across_one_block_instead_of_jumping()
    {
        var f = new AudioFixture();
        f.Source.Clip = Constant(Rate, 1f);
        f.Source.Play();
        f.Render(1);

        f.Source.Volume = 0f;
        var output = f.Render(2);

        for (int i = 1; i < Block; i++)
        {
            Assert.True(Left(output, i) < Left(output, i - 1));
            // An even ramp from 1 to 0 falls by about 1 / Block per frame, so twice that leaves
            // room for rounding but catches a jump.
            Assert.True(Left(output, i - 1) - Left(output, i) < 2f / Block);
        }
        Assert.Equal(0f, Left(output, Block - 1), 5);
        Assert.Equal(-1, FirstSound(output[(2 * Block)..]));
    }

    [Fact]
    public void Volume_and_pan_apply_to_one_shots_too()
    {
        var f = new AudioFixture();
        f.Source.Volume = 0.5f;
        f.Source.PanStereo = 1f;
        // An empty block lets the gains reach their new values; otherwise the short sound would
        // play during the ramp.
        f.Render(1);
        f.Source.PlayOneShot(Constant(10, 1f));

        var output = f.Render(1);

        Assert.Equal(0f, Left(output, 3), 6);
        Assert.Equal(0.5f, Right(output, 3), 6);
    }

    [Fact]
    public void Sources_are_mixed_together_and_a_removed_source_falls_silent()
    {
        var f = new AudioFixture();
        var second = f.System.CreateSource("second");
        f.Source.PlayOneShot(Constant(Rate, 0.25f));
        second.PlayOneShot(Constant(Rate, 0.5f));
        Assert.Equal(0.75f, Left(f.Render(1), 0), 6);

        f.System.RemoveSource(second);

        // Read at frame 0, so the removed source must be gone from the very start of the next
        // block, with no fade.
        Assert.Equal(0.25f, Left(f.Render(1), 0), 6);
    }
}
