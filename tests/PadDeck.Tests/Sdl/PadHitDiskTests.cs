using PadDeck.Platform.Audio;
using PadDeck.Sounds;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Sdl;

/// <summary>
/// The real app on a virtual screen, with SDL's disk audio driver writing what the device plays
/// to a file: a mouse press on a pad must put that pad's clip into the output, sample for sample,
/// and a second press while it still sounds must add to it rather than cut it.
/// </summary>
public class PadHitDiskTests
{
    private const float Threshold = 1e-4f;
    private const int QuietFrames = 4800;
    private const int Channels = AudioFormat.Channels;

    [DeskFact]
    public void A_pad_press_plays_its_clip_and_a_second_press_overlaps_the_first()
    {
        // The first preset kit is on the pads when the scene starts; pad 1 plays its first clip.
        var clip = SoundSet.Shared().Kits[3][0];
        var expected = RawAudio.Stereo(clip);
        int gapFrames = (int)(0.06 * AudioFormat.SampleRate);
        Assert.True(clip.Frames > 3 * gapFrames, "the test needs a clip that sounds well beyond the gap between the presses");

        using var desk = VirtualDesk.Start(withSound: false);
        var raw = Path.Combine(desk.Dir, "out.raw");
        var app = desk.Launch(ScreenMap.Of(1), new Dictionary<string, string>
        {
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = raw,
            ["PADDECK_START_SCENE"] = "1",
        });
        app.WaitForPlayScene();

        // A first hit, let ring out; then two presses 60 ms apart, also let ring out.
        HitAndRingOut(app, raw, () => app.Click("PAD_1"), clip.Frames, "a first pad hit");
        int before = Onsets(raw).Count;
        var (x, y) = app.Screen.Centre("PAD_1");
        HitAndRingOut(app, raw, () => desk.Xdo($"mousemove {x} {y} sleep 0.05 click 1 sleep 0.06 click 1"), clip.Frames + gapFrames, "the double hit");

        // The double hit plays the pad's next two round-robin renders.
        var pair1 = RawAudio.Stereo(clip.Turn(1 % clip.Turns));
        var pair2 = RawAudio.Stereo(clip.Turn(2 % clip.Turns));
        var output = RawAudio.ReadAvailable(raw);
        int first = RawAudio.Onsets(output, Threshold, QuietFrames)[before];
        int start1 = first - FirstAbove(pair1, 0);

        // Take the first hit away: what is left before the second hit is silence, and the second
        // hit is the clip again, started while the first was still sounding.
        var residue = new float[2 * expected.Length];
        for (int i = 0; i < residue.Length; i++)
        {
            int o = start1 * Channels + i;
            float playedBack = o < output.Length ? output[o] : 0f;
            residue[i] = playedBack - (i < pair1.Length ? pair1[i] : 0f);
        }
        int second = FirstAbove(residue, 0);
        Assert.True(second > 0, "no second hit after the first");
        int start2 = second - FirstAbove(pair2, 0);
        // The presses are 60 ms apart; event delivery and frame pacing may spread them further.
        Assert.InRange(start2, gapFrames / 4, clip.Frames - 1);
        Assert.True(RawAudio.Peak(pair1.AsSpan(start2 * Channels)) > 0.01f, "the first hit had ended before the second began");

        // The two hits as the mixer sums them, through the master stage's limiter: where the
        // overlap rises past its knee the sum is bent, exactly as a fresh limiter bends it.
        var both = new float[residue.Length];
        for (int i = 0; i < both.Length; i++)
        {
            if (i < pair1.Length) both[i] += pair1[i];
            int j = i - start2 * Channels;
            if (j >= 0 && j < pair2.Length) both[i] += pair2[j];
        }
        new SoftLimiter().Process(both, Channels);
        float worst = 0f;
        for (int i = 0; i < both.Length; i++)
        {
            int o = start1 * Channels + i;
            float playedBack = o < output.Length ? output[o] : 0f;
            worst = MathF.Max(worst, MathF.Abs(playedBack - both[i]));
        }
        Assert.True(worst < 1e-3f, $"the output differs from two overlapping clips by {worst}");
    }

    [DeskFact]
    public void Pads_clicked_with_the_mouse_are_heard_on_the_sound_server()
    {
        var expected = RawAudio.Stereo(SoundSet.Shared().Kits[3][0]);
        using var desk = VirtualDesk.Start(withSound: true);
        var raw = Path.Combine(desk.Dir, "monitor.raw");
        desk.StartCapture(raw);
        var app = desk.Launch(ScreenMap.Of(1), new Dictionary<string, string> { ["PADDECK_START_SCENE"] = "1" });
        app.WaitForPlayScene();

        int before = Onsets(raw).Count;
        HitAndRingOut(app, raw, () => app.Click("PAD_1"), expected.Length / Channels, "a pad hit on the sink's monitor");

        // The sink plays at full volume, so the hit arrives at the clip's own level.
        var heard = RawAudio.ReadAvailable(raw);
        int onset = RawAudio.Onsets(heard, Threshold, QuietFrames)[before];
        float peak = RawAudio.Peak(heard.AsSpan(onset * Channels, Math.Min(expected.Length, heard.Length - onset * Channels)));
        Assert.InRange(peak, 0.8f * RawAudio.Peak(expected), 1.25f * RawAudio.Peak(expected));
    }

    /// <summary>Makes a hit, waits for it in the output, then for the output to have played <paramref name="frames"/> and a little silence after it.</summary>
    private static void HitAndRingOut(RunningApp app, string raw, Action hit, int frames, string what)
    {
        int count = Onsets(raw).Count;
        hit();
        app.WaitFor(() => Onsets(raw).Count > count, what);
        int onset = Onsets(raw)[count];
        app.WaitFor(() => RawAudio.FramesIn(raw) > onset + frames + AudioFormat.SampleRate / 2, $"{what} to ring out");
    }

    private static List<int> Onsets(string raw) =>
        File.Exists(raw) ? RawAudio.Onsets(RawAudio.ReadAvailable(raw), Threshold, QuietFrames) : new List<int>();

    /// <summary>Frame index of the first frame whose channel 0 rises above the threshold, or −1.</summary>
    private static int FirstAbove(float[] interleaved, int fromFrame)
    {
        for (int f = fromFrame; f * Channels < interleaved.Length; f++)
            if (Math.Abs(interleaved[f * Channels]) > Threshold) return f;
        return -1;
    }
}
