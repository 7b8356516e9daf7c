using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Services;
using PadDeck.Scenes;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Keyboard;

/// <summary>
/// The real play scene with the local advert service, and a kit whose pad n holds a steady
/// level of 4^(n−1)/65536, so one rendered peak tells how often each pad sounded.
/// </summary>
internal sealed class KeyboardRig : IDisposable
{
    private const float Unit = 1f / 65536;
    private const int ClipFrames = 4800;

    /// <param name="dataDir">A data folder that outlives the rig, to start again on the same settings.</param>
    public KeyboardRig(string? dataDir = null)
    {
        var config = new AppConfig();
        Adverts = new LocalAdvertService(config);
        Host = new HeadlessHost(screenHeight: 720, dpi: 240, dataDir: dataDir, adverts: Adverts, config: config);
        Adverts.Attach(Host.Engine);
        Host.Load(SceneNumbers.PlayTheme1);
        Runner = Host.Component<runner>();
        Runner.soundType = 3;
        Runner.clips_4 = Enumerable.Range(0, 8).Select(p => Level($"level-{p + 1}", Unit * MathF.Pow(4, p))).ToArray();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public runner Runner { get; }
    public LocalAdvertService Adverts { get; }

    public int AdvertRequests => Host.Log.DebugLines.Count(l => l.StartsWith("Showing Ad: "));

    public int AdvertLoads => Host.Log.DebugLines.Count(l => l.StartsWith("Loading Ad: "));

    /// <summary>Opens the teaching panel through its buttons.</summary>
    public void StartTeaching()
    {
        Host.Click("KeyBordInpiuts");
        Host.Click("keybordGotItbutton");
    }

    /// <summary>Hits a key (press and release in one frame), lets the confirm control update, then confirms.</summary>
    public void Teach(char key)
    {
        Host.Key(key);
        Host.Step();
        Host.Click("SettingInputs");
    }

    public void TeachAll(string keys)
    {
        StartTeaching();
        foreach (char k in keys) Teach(k);
        Host.Step();
    }

    /// <summary>
    /// Runs frames of input: frames are separated by '|'; in a frame "+k" presses key k, "-k"
    /// releases it and "*" is a pointer press and lift on an empty corner of the screen.
    /// </summary>
    public void Play(string script)
    {
        foreach (var frame in script.Split('|'))
        {
            foreach (var e in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var now = Host.Clock.Now;
                if (e == "*")
                {
                    Host.Queue(InputEvent.Down(99, 1279, 719, now));
                    Host.Queue(InputEvent.Up(99, 1279, 719, now));
                }
                else Host.Queue(e[0] == '+' ? InputEvent.KeyDown(e[1], now) : InputEvent.KeyUp(e[1], now));
            }
            Host.Step();
        }
    }

    /// <summary>Renders until every pad sound has ended and returns how often each pad (index 0 = pad 1) sounded.</summary>
    public int[] PadHits()
    {
        int blocks = ClipFrames * 3 / Host.Audio.BlockFrames + 2;
        var output = Host.RenderBlocks(blocks);
        float peak = 0;
        for (int i = 0; i < output.Length; i += 2) peak = Math.Max(peak, output[i]);
        int total = (int)MathF.Round(peak / Unit);
        var hits = new int[8];
        for (int p = 0; p < 8; p++, total /= 4) hits[p] = total % 4;
        return hits;
    }

    private static AudioClip Level(string name, float level)
    {
        var samples = new float[ClipFrames * 2];
        Array.Fill(samples, level);
        return new AudioClip(name, samples);
    }

    public void Dispose() => Host.Dispose();
}
