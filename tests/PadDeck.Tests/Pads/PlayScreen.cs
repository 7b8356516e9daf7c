using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Pads;

/// <summary>
/// The real play scene, headless, with a few helpers for driving the instrument: bank holds
/// timed with the manual clock, and probe clips that tell by their length which kit slot sounded.
/// </summary>
public sealed class PlayScreen : IDisposable
{
    public PlayScreen(int scene = 1, HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        Host.Load(scene);
    }

    public HeadlessHost Host { get; }

    public runner Runner => Host.Component<runner>();

    public ADDS_SOUNDS AddSounds => Host.Component<ADDS_SOUNDS>();

    public string Tone => Host.Widget<Label>("tone").Text;

    /// <summary>Presses bank control A, B or C, holds it for <paramref name="seconds"/>, and lets go inside it.</summary>
    public void Hold(char bank, double seconds)
    {
        var name = "CustomConfigure" + bank;
        long pointer = Host.Press(name);
        Host.Step(seconds);
        Host.Lift(pointer, name);
    }

    public void Tap(string name) => Host.Click(name);

    /// <summary>Frames of a probe clip: 64 + 8·kit + slot, so that each kit slot has its own length.</summary>
    public static int ProbeFrames(int kit, int slot) => 64 + 8 * kit + slot;

    /// <summary>Replaces every slot of every kit with a probe clip of constant level.</summary>
    public void UseProbeKits()
    {
        var r = Runner;
        AudioClip?[][] kits =
        [
            r.clips!, r.clips_2!, r.clips_3!, r.clips_4!, r.clips_5!, r.clips_6!, r.clips_7!, r.clips_8!, r.clips_9!, r.clips_10!,
            r.clips_11!, r.clips_12!, r.clips_13!, r.clips_14!, r.clips_15!, r.clips_16!, r.clips_17!, r.clips_18!, r.clips_19!, r.clips_20!,
        ];
        for (int k = 0; k < kits.Length; k++)
            for (int s = 0; s < kits[k].Length; s++)
                kits[k][s] = Probe($"probe-{k}-{s}", ProbeFrames(k, s));
    }

    public static AudioClip Probe(string name, int frames)
    {
        var samples = new float[frames * AudioFormat.Channels];
        Array.Fill(samples, 0.25f);
        return new AudioClip(name, samples);
    }

    /// <summary>Renders enough audio for a hit to play out and counts the frames that sounded.</summary>
    public int SoundingFrames(int blocks = 16)
    {
        var output = Host.RenderBlocks(blocks);
        int frames = 0;
        for (int i = 0; i < output.Length; i += AudioFormat.Channels)
            if (output[i] != 0 || output[i + 1] != 0) frames++;
        return frames;
    }

    public void Dispose() => Host.Dispose();
}
