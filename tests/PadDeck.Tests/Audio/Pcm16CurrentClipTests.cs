using PadDeck.Platform.Audio;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

/// <summary>
/// A built-in (16-bit) sound played as the current clip, as a library pick's preview is: it sounds
/// as its samples say, an alternate's own start and a shared store's gain included, and the audio
/// thread makes no float copy of it.
/// </summary>
public sealed class Pcm16CurrentClipTests
{
    [Fact]
    public void A_16_bit_alternate_previewed_plays_its_samples_and_allocates_no_float_copy()
    {
        const int StartFrames = 500;
        const float Gain = 0.5f;
        var store = Enumerable.Range(0, Rate).Select(i => (short)(Math.Sin(i * 0.05) * 12000)).ToArray();
        var clip = new AudioClip("pcm", store, Gain, [Enumerable.Repeat((short)3000, StartFrames).ToArray()]).Turn(1);
        float Expected(int frame) => (frame < StartFrames ? 3000 : store[frame]) * Gain / 32768f;

        var f = new AudioFixture();
        f.Source.Clip = clip;
        f.Source.Play();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var output = f.Render(8);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A float copy of the clip would be 4 bytes a frame: 192 KB (the first blocks take a few KB of their own).
        Assert.True(allocated < 64_000, $"{allocated} bytes allocated while it played");
        for (int frame = 0; frame < 8 * Block; frame++)
        {
            Assert.Equal(Expected(frame), Left(output, frame), 1e-6f);
            Assert.Equal(Expected(frame), Right(output, frame), 1e-6f);
        }
    }
}
