using PadDeck.Platform.Audio;
using PadDeck.Sounds;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.EndToEnd;

/// <summary>A new player's first sound: the app opens on the menu, Start leads to the pads, a click on pad 1 is heard.</summary>
public class PadHitTests(ITestOutputHelper log)
{
    private const float Silence = 1e-4f;
    private const int QuietFrames = 4800;

    [DeskFact]
    public void Start_on_the_menu_then_a_click_on_pad_1_is_heard_at_the_level_and_length_of_its_clip()
    {
        // The kit on the pads when the play scene starts; pad 1 plays its first clip.
        var clip = RawAudio.Stereo(SoundSet.Shared().Kits[3][0]);
        int playScene = ScreenMap.SceneAfterStart();

        using var desk = VirtualDesk.Start(withSound: true);
        var raw = Path.Combine(desk.Dir, "monitor.raw");
        var monitor = new PlayedAudio(raw, Silence, QuietFrames);
        desk.StartCapture(raw);
        var app = desk.Launch(ScreenMap.Of(0), new Dictionary<string, string>());

        app.WaitForMenu();
        app.ClickUntil("start_button", () => app.Said("starting"), "the start button");
        app.WaitForPlayScene();
        app.Screen = ScreenMap.Of(playScene);

        var beforeClick = RawAudio.ReadAvailable(raw);
        int framesBefore = beforeClick.Length / 2;
        Assert.Empty(RawAudio.Onsets(beforeClick, Silence, QuietFrames));
        int clipStart = RawAudio.Onsets(clip, Silence, 0)[0];
        var clipHit = clip.AsSpan(clipStart * 2).ToArray();
        double clipPeak = RawAudio.Peak(clipHit), clipRms = RawAudio.Rms(clipHit);
        int clipLength = AudibleFrames(clipHit, (float)(clipPeak / 100));

        // A sound server that runs late drops a stretch of the hit it is playing; such a hit
        // says nothing about the app's sound, so the click is made again (three tries at most).
        for (int attempt = 1; ; attempt++)
        {
            int from = RawAudio.FramesIn(raw);
            int onset = monitor.HitAndWaitForOnset(app, () => app.Click("PAD_1"), "the pad hit on the sink's monitor");
            // Quiet as heard: a dropout pushes the rest of the sound later.
            monitor.WaitForRingOut(app, onset, clip.Length / 2 + AudioFormat.SampleRate * 7 / 10, "the hit to ring out");

            var heard = RawAudio.ReadAvailable(raw);
            var onsets = RawAudio.Onsets(heard, Silence, QuietFrames).Where(o => o >= from).ToList();
            // A second sound starts as the clip does, loud and alike; a rise that does not is the
            // tail coming back after a sound-server dropout, however late the dropout pushed it.
            int sounds = 1 + onsets.Skip(1).Count(o =>
                RawAudio.Peak(heard.AsSpan(o * 2, Math.Min(9600, heard.Length - o * 2))) > clipPeak / 2 &&
                RawAudio.Similarity(heard, o, clip, clipStart, 4800, 240) > 0.9);
            Assert.True(sounds == 1, $"one click, {sounds} sounds heard");
            Assert.True(onsets[0] >= framesBefore, "the sound came before the click");

            // From the clip's own first audible frame on, the heard sound and the clip line up.
            var heardHit = heard.AsSpan(onsets[0] * 2, Math.Min(clip.Length - clipStart * 2, heard.Length - onsets[0] * 2));
            double heardPeak = RawAudio.Peak(heardHit), heardRms = RawAudio.Rms(heardHit);
            int heardLength = AudibleFrames(heardHit, (float)(clipPeak / 100));
            bool droppedOut = DropoutFrames(heardHit, (float)(clipPeak / 100)) > 0;
            log.WriteLine($"try {attempt}: peak {heardPeak:F3} (clip {clipPeak:F3}), rms {heardRms:F4} (clip {clipRms:F4}), " +
                          $"audible {heardLength} frames (clip {clipLength}){(droppedOut ? ", with a dropout" : "")}");
            if (droppedOut && attempt < 3) continue;

            // The sink plays at full volume, so the hit arrives at the clip's own level and length;
            // the margins allow for the sound server's rounding and the odd short dropout.
            Assert.True(RawAudio.Similarity(heard, onsets[0], clip, clipStart, 4800, 240) > 0.9, "the sound heard is not pad 1's clip");
            Assert.InRange(heardPeak, 0.8 * clipPeak, 1.25 * clipPeak);
            Assert.InRange(heardRms, 0.8 * clipRms, 1.25 * clipRms);
            Assert.InRange(heardLength, clipLength * 0.9 - 480, clipLength * 1.1 + 480);
            break;
        }
    }

    /// <summary>
    /// Frames from the start to the last frame whose channel 0 is above the level, less the
    /// dropouts in between (see <see cref="DropoutFrames"/>).
    /// </summary>
    private static int AudibleFrames(ReadOnlySpan<float> interleaved, float level) =>
        LastAbove(interleaved, level) - DropoutFrames(interleaved, level);

    private static int LastAbove(ReadOnlySpan<float> interleaved, float level)
    {
        for (int f = interleaved.Length / 2 - 1; f >= 0; f--)
            if (MathF.Abs(interleaved[2 * f]) > level) return f + 1;
        return 0;
    }

    /// <summary>
    /// Frames of digital silence in stretches of 2 ms and more before the sound's audible end: a
    /// sound server that runs late inserts them, which pushes the rest of the sound later.
    /// </summary>
    private static int DropoutFrames(ReadOnlySpan<float> interleaved, float level)
    {
        const int Stretch = 96;
        int last = LastAbove(interleaved, level), silent = 0, run = 0;
        for (int f = 0; f < last; f++)
        {
            if (MathF.Abs(interleaved[2 * f]) < 1e-6f) { run++; continue; }
            if (run >= Stretch) silent += run;
            run = 0;
        }
        return silent;
    }
}
