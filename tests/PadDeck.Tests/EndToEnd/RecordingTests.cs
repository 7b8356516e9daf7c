using System.Globalization;
using PadDeck.Sounds;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.EndToEnd;

/// <summary>
/// The performance recorder in the real app, its file checked with sox alone: Record, Yes,
/// three pad clicks, Record again leaves a WAV file that sox reads as 48 kHz stereo 16-bit,
/// as long as the recording ran, holding the three hits just as the device played them.
/// SDL's disk driver keeps what the device played, to compare the file with.
/// </summary>
public class RecordingTests(ITestOutputHelper log)
{
    private const float Silence = 1e-3f;
    private const int QuietFrames = 4800;
    private const int Rate = 48000;
    private const int Hits = 3;
    private static readonly Dictionary<string, string> NoEnv = new();

    [DeskFact("sox", "soxi")]
    public void A_recording_of_three_hits_is_a_48_kilohertz_16_bit_stereo_wav_of_what_the_device_played()
    {
        var clip = RawAudio.Stereo(SoundSet.Shared().Kits[3][0]);
        using var desk = VirtualDesk.Start(withSound: false);
        var played = new PlayedAudio(Path.Combine(desk.Dir, "out.raw"), Silence, QuietFrames);
        var app = desk.Launch(ScreenMap.Of(1), new Dictionary<string, string>
        {
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = played.Path,
            ["PADDECK_START_SCENE"] = "1",
        });
        app.WaitForPlayScene();
        var file = Path.Combine(desk.Dir, "music", "RECORDS", "recode 0.wav");

        app.ClickAndWaitForChange("Do_you_want_to_recode", "RECODE_STATE_CHACKER");
        // The disk driver is paced by sleeps, not by a clock: the frames it has written tell how
        // far the device got. The recording ran from between the frames before its start click and
        // those once its indicator showed, to between the same around its stop.
        long startFrom = played.Frames;
        app.Click("RECODE_STATE_CHACKER");
        app.Widgets!.WaitUntil(m => m.Any(w => w.Name == "recoding_image"), "the recording indicator");
        long startedBy = played.Frames;
        // Each hit waits until the one before has sounded and rung out on the device (under the
        // silence level for the quiet stretch, a little more), so however late a loaded machine
        // runs the clicks, the hits stay apart.
        int clipStart = RawAudio.Onsets(clip, Silence, 0)[0];
        int ringOut = LastAbove(clip, Silence) - clipStart + QuietFrames + Rate / 5;
        long next = startedBy + Rate * 4 / 10;
        for (int hit = 1; hit <= Hits; hit++)
        {
            played.WaitForFrames(app, next, $"the device to play on to hit {hit}");
            int onset = played.HitAndWaitForOnset(app, () => app.Click("PAD_1"), $"hit {hit} on the device");
            next = onset + ringOut;
        }
        played.WaitForFrames(app, next, "the last hit to ring out");
        long stopFrom = played.Frames;
        app.Click("Do_you_want_to_recode");
        app.Widgets.WaitUntil(m => m.All(w => w.Name != "recoding_image"), "the recording indicator to go");
        long stoppedBy = played.Frames;

        // Written on the main thread once stopped; wait until its size holds and sox reads all of it.
        long size = -1;
        app.WaitFor(() =>
        {
            if (!File.Exists(file)) return false;
            long now = new FileInfo(file).Length;
            bool steady = now == size && desk.Run("soxi", $"-D \"{file}\"", NoEnv).ExitCode == 0;
            size = now;
            return steady;
        }, "the recording file", 60);

        var info = desk.Run("soxi", $"\"{file}\"", NoEnv);
        Assert.True(info.ExitCode == 0, info.Output);
        Assert.Contains("Sample Rate    : 48000", info.Output);
        Assert.Contains("Channels       : 2", info.Output);
        Assert.Contains("Precision      : 16-bit", info.Output);
        double seconds = double.Parse(desk.Run("soxi", $"-D \"{file}\"", NoEnv).Output.Trim(), CultureInfo.InvariantCulture);
        log.WriteLine($"the device played {(stopFrom - startedBy) / (double)Rate:F3} to {(stoppedBy - startFrom) / (double)Rate:F3} s " +
                      $"between the clicks; the file lasts {seconds:F3} s");
        // The disk file trails the device by its buffering; a click reaches the recorder a frame late.
        Assert.InRange(seconds, (stopFrom - startedBy) / (double)Rate - 0.05, (stoppedBy - startFrom) / (double)Rate + 0.05);

        // sox decodes the file on its own to float samples: three hits of pad 1's clip ...
        var decoded = Path.Combine(desk.Dir, "recording.f32");
        var convert = desk.Run("sox", $"\"{file}\" -t raw -e floating-point -b 32 \"{decoded}\"", NoEnv);
        Assert.True(convert.ExitCode == 0, convert.Output);
        var recording = RawAudio.ReadFloat32(decoded);
        var onsets = RawAudio.Onsets(recording, Silence, QuietFrames);
        log.WriteLine($"onsets at {string.Join(", ", onsets.Select(o => (o / (double)Rate).ToString("F3", CultureInfo.InvariantCulture)))} s");
        Assert.Equal(Hits, onsets.Count);
        foreach (int onset in onsets)
            Assert.True(RawAudio.Similarity(recording, onset, clip, clipStart, 4800, 240) > 0.9, $"the sound at frame {onset} is not pad 1's clip");

        // ... and, sample for sample within the 16-bit step, what the device played meanwhile.
        var output = played.Read();
        int playedOnset = RawAudio.Onsets(output, Silence, QuietFrames).First(o => o >= startFrom);
        double error = BestAlignedError(recording, output, playedOnset - onsets[0]);
        Assert.True(error <= 2.0 / 32768, $"the recording differs from the played output by up to {error * 32768:F1} steps of 16 bits");
    }

    /// <summary>The largest difference between the recording and the output from an offset, over the offsets a frame or two around it.</summary>
    /// <summary>The frame after the last one whose channel 0 reaches the level.</summary>
    private static int LastAbove(float[] interleaved, float level)
    {
        for (int f = interleaved.Length / 2 - 1; f >= 0; f--)
            if (MathF.Abs(interleaved[2 * f]) >= level) return f + 1;
        return 0;
    }

    private static double BestAlignedError(float[] recording, float[] output, int offset)
    {
        double best = double.PositiveInfinity;
        for (int shift = -2; shift <= 2; shift++)
        {
            double worst = 0;
            for (int i = 0; i < recording.Length; i++)
            {
                int o = (offset + shift) * 2 + i;
                double played = o >= 0 && o < output.Length ? output[o] : 0;
                worst = Math.Max(worst, Math.Abs(recording[i] - Math.Clamp(played, -1, 1)));
            }
            best = Math.Min(best, worst);
        }
        return best;
    }
}
