using PadDeck.Platform.Audio;
using PadDeck.Sounds;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Sdl;

/// <summary>A test that drives the real app on a virtual desk; skipped, with the reason, when a tool is missing.</summary>
public sealed class VirtualDeskFactAttribute : FactAttribute
{
    public VirtualDeskFactAttribute()
    {
        if (VirtualDesk.Missing() is { } why) Skip = why;
    }
}

/// <summary>
/// The real app on a private screen and sound server: eight keys are taught through the
/// keyboard panel with xdotool, then sent with xdotool, and each must be heard on the null
/// sink's monitor as the clip of its own pad.
/// </summary>
public class KeyboardXdotoolTests
{
    // Points of the theme 1 play screen in the 1280×720 window.
    private static readonly (int X, int Y) KeyboardButton = (1035, 38), TeachButton = (812, 500), ConfirmButton = (812, 530),
        EmptySpot = (640, 712);

    private const string TaughtKeys = "qwertyui";
    private const float Threshold = 1e-4f;
    private const int QuietFrames = 2400;
    private const int Channels = AudioFormat.Channels;
    private const double MatchScore = 0.8;

    [VirtualDeskFact]
    public void Taught_keys_sent_by_xdotool_play_their_own_pads()
    {
        var kit = SoundSet.Shared(null).Kits[3];                 // the kit on the pads when the play scene starts
        using var desk = VirtualDesk.Start(withSound: true);
        var raw = Path.Combine(desk.Dir, "monitor.raw");
        desk.StartCapture(raw);
        var output = new List<string>();
        // A roomy device period: a busy machine must not break the sound up into dropouts.
        var app = desk.StartApp(new Dictionary<string, string> { ["PADDECK_START_SCENE"] = "1", ["PADDECK_AUDIO_FRAMES"] = "1024" });
        app.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        bool Said(string prefix) { lock (output) return output.Any(l => l.StartsWith(prefix)); }
        desk.WaitFor(() => Said("Loading Ad: "), "the play scene", 90);
        Thread.Sleep(500);

        Click(desk, EmptySpot);                                     // the pointer rests on the window, which takes the keys
        Click(desk, KeyboardButton);
        Click(desk, TeachButton);
        foreach (char k in TaughtKeys)
        {
            desk.Xdo($"key {k}");
            Thread.Sleep(250);                                      // a frame or more: the confirm control follows the key
            Click(desk, ConfirmButton);
        }
        Thread.Sleep(2600);                                         // the finish notice comes and goes
        int heardBefore = RawAudio.ReadAvailable(raw).Length / Channels;

        var expected = new List<int>();
        foreach (var (key, pad) in new[] { ('q', 1), ('t', 5), ('i', 8), ('w', 2) })
        {
            int count = Onsets(raw).Count;
            desk.Xdo($"key {key}");
            desk.WaitFor(() => Onsets(raw).Count > count, $"pad {pad} from key {key}", 10);
            Thread.Sleep((int)(kit[pad - 1].Length * 1000) + 300);
            expected.Add(pad);
        }

        // Held well past the auto-repeat delay, and released alone: one hit.
        desk.Xdo("keydown e sleep 1.2 keyup e");
        expected.Add(3);
        Thread.Sleep((int)(kit[2].Length * 1000) + 400);

        // A key that was not taught plays nothing.
        desk.Xdo("key z");
        Thread.Sleep(800);

        app.Kill(true);
        app.WaitForExit(5000);

        Assert.Equal(expected, HeardHits(RawAudio.ReadAvailable(raw), heardBefore, kit));
    }

    /// <summary>
    /// The pads heard after a frame, in order: each rise out of silence that lines up with the
    /// start of a kit clip. A rise that matches no clip start (a sound-server dropout healing
    /// mid-sound) is not a hit.
    /// </summary>
    private static List<int> HeardHits(float[] heard, int fromFrame, AudioClip[] kit)
    {
        var hits = new List<int>();
        foreach (int onset in RawAudio.Onsets(heard, Threshold, QuietFrames))
        {
            if (onset < fromFrame) continue;
            var (pad, score) = BestMatchingPad(heard, onset, kit);
            if (score >= MatchScore) hits.Add(pad);
        }
        return hits;
    }

    // No --sync: xdotool waits for a motion that never comes when the pointer is already there.
    private static void Click(VirtualDesk desk, (int X, int Y) at)
    {
        desk.Xdo($"mousemove {at.X} {at.Y} click 1");
        Thread.Sleep(300);
    }

    /// <summary>
    /// The pad whose clip correlates best with what was heard from the onset on, searched over
    /// small offsets: the sound server may scale the level, which moves the threshold crossing.
    /// </summary>
    private static (int Pad, double Score) BestMatchingPad(float[] heard, int onset, AudioClip[] kit)
    {
        const int MaxLag = 960, Length = 4800;
        int best = 0;
        double bestScore = double.NegativeInfinity;
        for (int p = 0; p < kit.Length; p++)
        {
            var clip = kit[p];
            int clipOnset = 0;
            while (clipOnset < clip.Frames && Math.Abs(clip.Samples[clipOnset * clip.Channels]) <= Threshold) clipOnset++;
            int frames = Math.Min(clip.Frames - clipOnset, Length);
            double Score(int lag)
            {
                double dot = 0, heardEnergy = 0, clipEnergy = 0;
                for (int f = 0; f < frames; f++)
                {
                    int h = (onset + lag + f) * Channels;
                    double a = h >= 0 && h < heard.Length ? heard[h] : 0;
                    double b = clip.Samples[(clipOnset + f) * clip.Channels];
                    dot += a * b;
                    heardEnergy += a * a;
                    clipEnergy += b * b;
                }
                return dot / Math.Sqrt(Math.Max(heardEnergy * clipEnergy, 1e-30));
            }
            for (int lag = -MaxLag; lag <= MaxLag; lag++)
            {
                double score = Score(lag);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = p + 1;
                }
            }
        }
        return (best, bestScore);
    }

    private static List<int> Onsets(string raw) =>
        File.Exists(raw) ? RawAudio.Onsets(RawAudio.ReadAvailable(raw), Threshold, QuietFrames) : new List<int>();
}
