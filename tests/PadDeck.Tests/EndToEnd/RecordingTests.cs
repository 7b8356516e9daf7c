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
    // Far enough apart that each hit has rung out (under -60 dBFS for 100 ms) before the next.
    private static readonly int[] HitTimesMs = [400, 2400, 4400];
    private static readonly Dictionary<string, string> NoEnv = new();

    [DeskFact("sox", "soxi")]
    public void A_recording_of_three_hits_is_a_48_kilohertz_16_bit_stereo_wav_of_what_the_device_played()
    {
        var clip = RawAudio.Stereo(SoundSet.Shared().Kits[3][0]);
        using var desk = VirtualDesk.Start(withSound: false);
        var played = Path.Combine(desk.Dir, "out.raw");
        var app = desk.Launch(ScreenMap.Of(1), new Dictionary<string, string>
        {
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = played,
            ["PADDECK_START_SCENE"] = "1",
        });
        app.WaitForPlayScene();
        var file = Path.Combine(desk.Dir, "music", "RECORDS", "recode 0.wav");

        app.ClickAndWaitForChange("Do_you_want_to_recode", "RECODE_STATE_CHACKER");
        // The disk driver is paced by sleeps, not by a clock: the frames it has written tell
        // how far the device got when each click was made.
        var running = System.Diagnostics.Stopwatch.StartNew();
        long startFrom = Frames(played);
        app.Click("RECODE_STATE_CHACKER");
        long startedBy = Frames(played);
        foreach (int at in HitTimesMs)
        {
            Thread.Sleep((int)Math.Max(0, at - running.ElapsedMilliseconds));
            app.Click("PAD_1");
        }
        Thread.Sleep((int)Math.Max(0, HitTimesMs[^1] + 1200 - running.ElapsedMilliseconds));
        long stopFrom = Frames(played);
        app.Click("Do_you_want_to_recode");
        long stoppedBy = Frames(played);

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
        Assert.Equal(3, onsets.Count);
        int clipStart = RawAudio.Onsets(clip, Silence, 0)[0];
        foreach (int onset in onsets)
            Assert.True(RawAudio.Similarity(recording, onset, clip, clipStart, 4800, 240) > 0.9, $"the sound at frame {onset} is not pad 1's clip");

        // ... and, sample for sample within the 16-bit step, what the device played meanwhile.
        var output = RawAudio.ReadAvailable(played);
        int playedOnset = RawAudio.Onsets(output, Silence, QuietFrames).First(o => o >= startFrom);
        double error = BestAlignedError(recording, output, playedOnset - onsets[0]);
        Assert.True(error <= 2.0 / 32768, $"the recording differs from the played output by up to {error * 32768:F1} steps of 16 bits");
    }

    /// <summary>The largest difference between the recording and the output from an offset, over the offsets a frame or two around it.</summary>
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

    private static long Frames(string raw) => File.Exists(raw) ? new FileInfo(raw).Length / 8 : 0;
}
