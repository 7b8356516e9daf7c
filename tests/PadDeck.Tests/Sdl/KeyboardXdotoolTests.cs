using PadDeck.Platform.Audio;
using PadDeck.Sounds;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Sdl;

/// <summary>
/// The real app on a private screen and sound server: eight keys are taught through the
/// keyboard panel with xdotool, then sent with xdotool, and each must be heard on the null
/// sink's monitor as the clip of its own pad.
/// </summary>
public class KeyboardXdotoolTests
{
    private const string TaughtKeys = "qwertyui";
    private const float Threshold = 1e-4f;
    private const int QuietFrames = 2400;
    private const int Channels = AudioFormat.Channels;
    private const double MatchScore = 0.8;

    [DeskFact]
    public void Taught_keys_sent_by_xdotool_play_their_own_pads()
    {
        var kit = SoundSet.Shared().Kits[3];                 // the kit on the pads when the play scene starts
        using var desk = VirtualDesk.Start(withSound: true);
        var raw = Path.Combine(desk.Dir, "monitor.raw");
        var heard = new PlayedAudio(raw, Threshold, QuietFrames);
        desk.StartCapture(raw);
        var app = desk.Launch(ScreenMap.Of(1), new Dictionary<string, string> { ["PADDECK_START_SCENE"] = "1" });
        app.WaitForPlayScene();

        app.Click("appTitle");                                      // the pointer rests on the window, which takes the keys
        app.ClickAndWaitForChange("KeyBordInpiuts", "keybordGotItbutton");
        app.ClickAndWaitForChange("keybordGotItbutton", "HitMessage");
        foreach (char k in TaughtKeys)
        {
            // The panel shows the key before its confirm control takes it.
            app.ActAndWaitForChange(() => app.Key(k.ToString()), "hitText", $"key {k}");
            if (k == TaughtKeys[^1]) app.ClickAndWaitForChange("SettingInputs", "FinishPannel");
            else app.Click("SettingInputs");
        }
        int heardBefore = RawAudio.FramesIn(raw);

        var expected = new List<int>();
        foreach (var (key, pad) in new[] { ('q', 1), ('t', 5), ('i', 8), ('w', 2) })
        {
            HitAndRingOut(app, heard, () => app.Key(key.ToString()), kit[pad - 1], $"pad {pad} from key {key}");
            expected.Add(pad);
        }

        // Held well past the auto-repeat delay, and released alone: one hit.
        HitAndRingOut(app, heard, () => desk.Xdo("keydown e sleep 1.2 keyup e"), kit[2], "pad 3 from a held key");
        expected.Add(3);

        // A key that was not taught plays nothing, over the next 0.8 s of output.
        int beforeZ = RawAudio.FramesIn(raw);
        app.Key("z");
        app.WaitFor(() => RawAudio.FramesIn(raw) > beforeZ + 0.8 * AudioFormat.SampleRate, "0.8 s of output after an untaught key");

        Assert.Equal(expected, HeardHits(RawAudio.ReadAvailable(raw), heardBefore, kit));
    }

    /// <summary>
    /// Makes a hit, waits for it at the sink, then for the sink to have played its clip out and
    /// a little silence: quiet as heard, since the sound server's dropouts push a sound's end later.
    /// </summary>
    private static void HitAndRingOut(RunningApp app, PlayedAudio heard, Action hit, AudioClip clip, string what)
    {
        int onset = heard.HitAndWaitForOnset(app, hit, what);
        heard.WaitForRingOut(app, onset, clip.Frames + AudioFormat.SampleRate * 3 / 10, $"{what} to ring out");
    }

    /// <summary>
    /// The pads heard after a frame, in order: each rise out of silence that lines up with the
    /// start of a kit clip. A rise that matches no clip start (a sound-server dropout healing
    /// mid-sound) is not a hit.
    /// </summary>
    private static List<int> HeardHits(float[] heard, int fromFrame, AudioClip[] kit)
    {
        var hits = new List<int>();
        int ringsUntil = 0;
        foreach (int onset in RawAudio.Onsets(heard, Threshold, QuietFrames))
        {
            // Each hit rings out before the next is made: a rise while the last one still rings
            // is its tail coming back after a dropout, however much it looks like a clip's start.
            if (onset < fromFrame || onset < ringsUntil) continue;
            var (pad, score) = BestMatchingPad(heard, onset, kit);
            if (score < MatchScore) continue;
            hits.Add(pad);
            ringsUntil = onset + kit[pad - 1].Frames;
        }
        return hits;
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
}
