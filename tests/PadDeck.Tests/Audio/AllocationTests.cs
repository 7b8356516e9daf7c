/*
 * Holds the mixer's block rendering, pad voices and spectrum query to zero managed allocations
 * once they are warm. Each test builds its own AudioFixture, runs the work unmeasured first, then
 * hands one stored delegate to AllocationMeter window after window. The meter reads the calling
 * thread's count, so playing, releasing and rendering all happen on the test's thread.
 */
using PadDeck.Platform.Audio;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

public class AllocationTests
{
    /// <summary>
    /// Adding zero to one sample makes the hook path run without changing the sound.
    /// </summary>
    private sealed class Touch : IAudioBlockHook
    {
        public void OnAudioBlock(float[] data, int channels) => data[0] += 0f;
    }

    [Fact]
    public void Steady_state_blocks_allocate_nothing()
    {
        var f = new AudioFixture();
        var low = new LowPassFilter { Enabled = true, CutoffFrequency = 3000f };
        var high = new HighPassFilter { Enabled = true, CutoffFrequency = 100f };
        f.Source.AddBlockHook(new Touch());
        f.Source.AddBlockHook(low);
        f.Source.AddBlockHook(high);
        f.Source.Clip = Sine(440, 0.2, channels: 2);
        f.Source.Play();
        var shortHit = Constant(300, 0.1f);
        var stereoHit = StereoConstant(700, 0.1f, 0.2f);
        var output = new float[Block * 2];

        void Run(int blocks)
        {
            for (int b = 0; b < blocks; b++)
            {
                if (b % 3 == 0) f.Source.PlayOneShot(shortHit);          // voices start and end
                if (b % 5 == 0) f.Source.PlayOneShot(stereoHit);
                if (b % 7 == 0) low.CutoffFrequency = 1000f + b;       // coefficients recomputed
                // The 200 warm-up blocks toggle this 19 times (b = 0, 11, ... 198) and leave the
                // filter off. Each 20-block window then turns it on at b = 0 and off at b = 11, so
                // both crossfades are measured.
                if (b % 11 == 0) high.Enabled = !high.Enabled;          // crossfades
                if (b % 13 == 0) f.Source.Volume = b % 2 == 0 ? 0.5f : 1f; // gain ramps
                if (b % 9 == 0) f.Source.PanStereo = b % 2 == 0 ? -0.3f : 0.3f;
                // Assigned after this pass's hits, so it can only reach those of the next pass:
                // set at b = 8, it comes one block of clock time before the hit at b = 9.
                f.System.CurrentInputTime = b % 4 == 0 ? f.Clock.Now : null; // timed hits
                f.Clock.Advance((double)Block / Rate);
                f.System.RenderBlock(output);
            }
            f.System.CurrentInputTime = null;
        }

        Run(200); // warm up: first calls, JIT
        var meter = new AllocationMeter();
        Action window = () => Run(20);
        for (int i = 0; i < 100; i++) meter.Measure(window); // the current clip ends in here, voices are stolen and freed

        meter.AssertNothingAllocated();
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Pad_voices_tuned_panned_choked_gated_and_ramping_allocate_nothing()
    {
        var f = new AudioFixture(AudioFormat.DefaultBlockFrames);
        // A sawtooth from -10000 up to just below 10000 that wraps about every 540 samples, stored
        // as 16-bit samples, unlike the float clip below.
        var pcm = new AudioClip("pcm16", Enumerable.Range(0, 4000).Select(i => (short)(i * 37 % 20000 - 10000)).ToArray());
        var stereo = Sine(700, 0.05, 0.3f, channels: 2);
        var output = new float[AudioFormat.DefaultBlockFrames * 2];

        void Run(int blocks)
        {
            for (int b = 0; b < blocks; b++)
            {
                var mode = (VoiceMode)(b % 3);
                // The differing remainders mix the settings: the second argument runs from -1 to
                // 1, the third from 0.6 to 2.2.
                var voice = new PadVoice(0.3f + b % 5 * 0.3f, b % 7 / 3f - 1f, 0.6 + b % 9 * 0.2, mode, b % 4);
                if (b % 2 == 0) f.Source.PlayPadHit(b % 4 == 0 ? stereo : pcm, b % 6, voice, 0.9f, hold: b % 6);
                // Hits fall on even b and so use holds 0, 2 and 4. Releases also name 1, 3 and 5
                // (b = 5 gives 5), which covers a release that finds no voice.
                if (b % 5 == 0) f.Source.ReleaseHold(b % 6);
                if (b % 3 == 0) f.Source.UpdatePad(b % 6, voice with { Rate = 1.0 + b % 4 * 0.25 });
                // Called on the test's own thread, so the meter counts this path too. Pad 9 and
                // hold 99 stay clear of the 0 to 5 used above.
                if (b % 11 == 0) f.Source.PlayPadHitFromInputThread(pcm, 9, voice, 0, 0.5f, hold: 99);
                if (b % 13 == 0) f.Source.ReleaseHoldFromInputThread(99, 0);
                f.System.CurrentInputTime = b % 4 == 0 ? f.Clock.Now : null;
                f.Clock.Advance((double)AudioFormat.DefaultBlockFrames / Rate);
                f.System.RenderBlock(output);
            }
            f.System.CurrentInputTime = null;
        }

        Run(500);
        var meter = new AllocationMeter();
        Action window = () => Run(100);
        for (int i = 0; i < 50; i++) meter.Measure(window);
        meter.AssertNothingAllocated();
    }

    [Fact]
    public void The_spectrum_query_allocates_nothing()
    {
        var f = new AudioFixture();
        f.Source.Clip = Sine(1000, 1.0);
        f.Source.Loop = true;
        f.Source.Play();
        var bins = new float[64];
        f.Render(4);
        // An unmeasured query takes the first-call costs, after four rendered blocks have given it
        // sound to analyse.
        f.Source.GetSpectrumData(bins, 0, FftWindow.Rectangular);

        var meter = new AllocationMeter();
        Action window = () =>
        {
            for (int i = 0; i < 10; i++)
            {
                f.Source.GetSpectrumData(bins, 0, FftWindow.Rectangular);
                f.Source.GetSpectrumData(bins, 1, FftWindow.Hanning);
            }
        };
        for (int i = 0; i < 100; i++) meter.Measure(window);

        meter.AssertNothingAllocated();
    }
}
