using System.Diagnostics;
using System.Globalization;
using PadDeck.Sounds;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.EndToEnd;

/// <summary>
/// The performance recorder in the real app, checked with sox alone: Record, Yes, three pad
/// clicks, Record again leaves a WAV file that sox reads as 48 kHz stereo 16-bit, as long as
/// the recording ran, with the three hits where they were played.
/// </summary>
public class RecordingTests(ITestOutputHelper log)
{
    private const float Silence = 1e-3f;
    private const int QuietFrames = 4800;
    private const int Rate = 48000;
    private static readonly int[] HitTimesMs = [400, 1600, 2800];
    private static readonly Dictionary<string, string> NoEnv = new();

    [DeskFact("sox", "soxi")]
    public void A_recording_of_three_hits_is_a_48_kilohertz_16_bit_stereo_wav_holding_the_three_hits()
    {
        var clip = RawAudio.Stereo(SoundSet.Shared(null).Kits[3][0]);
        using var desk = VirtualDesk.Start(withSound: true);
        var app = desk.Launch(ScreenMap.Of(1), new Dictionary<string, string>
        {
            ["PADDECK_START_SCENE"] = "1",
            ["PADDECK_AUDIO_FRAMES"] = "1024",
        });
        app.WaitForPlayScene();
        var file = Path.Combine(desk.Dir, "music", "RECORDS", "recode 0.wav");

        app.Click("Do_you_want_to_recode");
        Thread.Sleep(400);                                          // the confirmation opens in the next frame
        // The recording starts and stops somewhere within each click's xdotool call.
        var running = Stopwatch.StartNew();
        app.Click("RECODE_STATE_CHACKER");
        double startedBy = running.Elapsed.TotalSeconds;
        var clicked = new List<double>();
        foreach (int at in HitTimesMs)
        {
            Thread.Sleep((int)Math.Max(0, at - running.ElapsedMilliseconds));
            clicked.Add(running.Elapsed.TotalSeconds);
            app.Click("PAD_1");
        }
        Thread.Sleep((int)Math.Max(0, HitTimesMs[^1] + 1200 - running.ElapsedMilliseconds));
        double stopFrom = running.Elapsed.TotalSeconds;
        app.Click("Do_you_want_to_recode");
        double stoppedBy = running.Elapsed.TotalSeconds;

        // Written on the main thread once stopped; wait until sox can read all of it.
        long size = -1;
        app.WaitFor(() =>
        {
            if (!File.Exists(file)) return false;
            long now = new FileInfo(file).Length;
            bool steady = now == size && desk.Run("soxi", $"-D \"{file}\"", NoEnv).ExitCode == 0;
            size = now;
            Thread.Sleep(200);
            return steady;
        }, "the recording file", 20);

        var info = desk.Run("soxi", $"\"{file}\"", NoEnv);
        Assert.True(info.ExitCode == 0, info.Output);
        Assert.Contains("Sample Rate    : 48000", info.Output);
        Assert.Contains("Channels       : 2", info.Output);
        Assert.Contains("Precision      : 16-bit", info.Output);
        double seconds = double.Parse(desk.Run("soxi", $"-D \"{file}\"", NoEnv).Output.Trim(), CultureInfo.InvariantCulture);
        log.WriteLine($"recorded for {stopFrom - startedBy:F3} to {stoppedBy:F3} s by the wall clock; the file lasts {seconds:F3} s");
        // A frame's wait for each click to arrive, and a few device periods either way.
        Assert.InRange(seconds, stopFrom - startedBy - 0.1, stoppedBy + 0.1);

        // sox decodes the file on its own to float samples; the hits must be pad 1's clip, spaced as clicked.
        var rawOut = Path.Combine(desk.Dir, "recording.f32");
        var convert = desk.Run("sox", $"\"{file}\" -t raw -e floating-point -b 32 \"{rawOut}\"", NoEnv);
        Assert.True(convert.ExitCode == 0, convert.Output);
        var samples = RawAudio.ReadFloat32(rawOut);
        var onsets = RawAudio.Onsets(samples, Silence, QuietFrames);
        log.WriteLine($"onsets at {string.Join(", ", onsets.Select(o => (o / (double)Rate).ToString("F3", CultureInfo.InvariantCulture)))} s");
        Assert.Equal(3, onsets.Count);
        int clipStart = RawAudio.Onsets(clip, Silence, 0)[0];
        foreach (int onset in onsets)
            Assert.True(RawAudio.Similarity(samples, onset, clip, clipStart, 4800, 240) > 0.9, $"the sound at frame {onset} is not pad 1's clip");
        for (int i = 1; i < 3; i++)
        {
            double heardGap = (onsets[i] - onsets[i - 1]) / (double)Rate, clickedGap = clicked[i] - clicked[i - 1];
            Assert.InRange(heardGap, clickedGap - 0.1, clickedGap + 0.1);
        }
        Assert.InRange(onsets[0] / (double)Rate, clicked[0] - startedBy - 0.1, clicked[0] + 0.3);
    }
}
