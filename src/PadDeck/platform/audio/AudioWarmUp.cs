using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Audio;

/// <summary>
/// Compiles the voices' ways through the mixer before the device plays: a mixer of its own plays
/// hits of every kind (16-bit mono and float stereo, as recorded and tuned, panned, ramping,
/// choked, released; through the main thread's ring and the input thread's) for a few blocks.
/// Without it the first hit of a session has its methods compiled on the audio thread, in the
/// block that should play it, and sounds some twenty milliseconds late behind the underrun that
/// causes. Main thread, once, before the device starts; takes a few tens of ms.
/// </summary>
public static class AudioWarmUp
{
    public static void CompileVoicePaths(int blockFrames)
    {
        var clock = new ManualClock { Now = 1 };
        var system = new AudioSystem(clock, blockFrames) { PlaceHitsByTimestamp = true, CurrentInputTime = 1 };
        var source = system.CreateSource("warm-up");
        var output = new float[system.BlockFrames * AudioFormat.Channels];
        int frames = system.BlockFrames * 16;
        var pcm = new short[frames];
        var stereo = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            pcm[i] = (short)(i % 64 * 100);
            stereo[2 * i] = stereo[2 * i + 1] = i % 64 / 640f;
        }
        var clips = new[] { new AudioClip("warm-up mono", pcm), new AudioClip("warm-up stereo", stereo) };
        var tuned = new PadVoice(0.8f, -0.5f, 1.5, VoiceMode.Gate, 1);
        system.RenderBlock(output);
        foreach (var clip in clips)
        {
            source.PlayOneShot(clip);
            source.PlayPadHit(clip, 0, PadVoice.Default);
            source.PlayPadHit(clip, 1, tuned, 0.7f, hold: 1);
            system.RenderBlock(output);
            source.UpdatePad(1, tuned with { Rate = 0.75, Pan = 0.5f });
            source.PlayPadHit(clip, 2, tuned with { Mode = VoiceMode.Retrigger });
            source.PlayPadHitFromInputThread(clip, 3, PadVoice.Default, clock.Now, 1f);
            system.RenderBlock(output);
            source.ReleaseHold(1);
            source.ReleaseHoldFromInputThread(3, clock.Now);
            for (int b = 0; b < 4; b++) system.RenderBlock(output);
        }
        for (int b = 0; b < 16; b++) system.RenderBlock(output);
    }
}
