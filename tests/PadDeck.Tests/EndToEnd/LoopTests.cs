using PadDeck.Platform.Audio;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.EndToEnd;

/// <summary>
/// The looper in the real app: a layer recorded from two pad clicks plays back over and over
/// with the recorded length as its period. SDL's disk driver writes every sample the device
/// plays, so periods are measured to the frame, free of a sound server's gaps.
/// </summary>
public class LoopTests(ITestOutputHelper log)
{
    private const float Silence = 1e-4f;
    private const int QuietFrames = 4800;
    private const int Block = AudioFormat.DefaultBlockFrames;
    private const int Rate = AudioFormat.SampleRate;

    [DeskFact]
    public void A_recorded_layer_repeats_with_the_recorded_length_as_its_period_to_the_frame()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        var played = new PlayedAudio(Path.Combine(desk.Dir, "out.raw"), Silence, QuietFrames);
        var app = desk.Launch(ScreenMap.Of(1), new Dictionary<string, string>
        {
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = played.Path,
            ["PADDECK_START_SCENE"] = "1",
        });
        app.WaitForPlayScene();

        // Layer 1: record, pad 1 after 0.3 s, pad 2 0.4 s later, loop it 0.5 s after that. The
        // disk driver is paced by sleeps, not by a clock, so the output file's length is how far
        // the device got: the steps are paced by it, and each waits until the app is seen to have
        // taken the one before (the hint, the onset, the pressed look), so a loaded machine
        // cannot bunch them into a pass that starts without silence.
        long startFrom = played.Frames;
        app.Click("ROLLING");
        app.Widgets!.WaitForText("looperHint", "Recording layer 1 - tap to loop");
        long startedBy = played.Frames;
        played.WaitForFrames(app, startedBy + Rate * 3 / 10, "0.3 s of recording");
        int pad1 = played.HitAndWaitForOnset(app, () => app.Click("PAD_1"), "pad 1 in the output");
        played.WaitForFrames(app, pad1 + Rate * 4 / 10, "0.4 s of pad 1");
        app.PressUntilShown("PAD_2");
        played.WaitForFrames(app, Math.Max(played.Frames + Rate / 2, startedBy + Rate * 12 / 10), "pad 2 to ring into the layer");
        long stopFrom = played.Frames;
        app.Click("ROLLING");
        app.Widgets.WaitForText("looperHint", "Looping 1 layer - tap to add");
        long stoppedBy = played.Frames;

        // Each pass starts with pad 1 out of silence. The first repeat may be heard as no new
        // onset: pad 2 of the live pass rings on into it. From the second repeat on, nothing else sounds.
        app.WaitFor(() => played.Onsets().Count >= 5, "repeats of the loop", 30);
        var output = played.Read();
        var onsets = RawAudio.Onsets(output, Silence, QuietFrames);
        var periods = onsets.Zip(onsets.Skip(1), (a, b) => b - a).ToList();
        log.WriteLine($"looped after {stopFrom - startedBy} to {stoppedBy - startFrom} frames of output; onsets {string.Join(", ", onsets)}; periods {string.Join(", ", periods)} frames");

        int period = periods[^1];
        Assert.All(periods.Skip(1), p => Assert.Equal(period, p));
        Assert.True(period % Block == 0, $"a period of {period} frames is not a whole number of {Block}-frame blocks");
        // The file trails the device by its buffering; the presses reach the audio thread a frame late.
        Assert.InRange(period, stopFrom - startedBy - Rate / 20, stoppedBy - startFrom + Rate / 20);
        // The live hit and its copies line up: the layer's first pass starts right after the press.
        Assert.True(periods[0] % period == 0, $"the live hit is {periods[0]} frames before the next copy, not a whole number of periods");

        // Two later passes are the same sound, sample for sample.
        var passA = output.AsSpan(onsets[^3] * 2, period * 2);
        var passB = output.AsSpan(onsets[^2] * 2, period * 2);
        float difference = 0;
        for (int i = 0; i < passA.Length; i++) difference = MathF.Max(difference, MathF.Abs(passA[i] - passB[i]));
        Assert.True(difference < 1e-6f, $"two passes of the loop differ by up to {difference}");
        Assert.True(RawAudio.Peak(passA) > 0.1f, "the loop is silent");
    }
}
