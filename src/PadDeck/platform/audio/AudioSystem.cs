using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Audio;

/// <summary>What a device pulls from: whole fixed-size blocks of interleaved float samples.</summary>
public interface IAudioRenderer
{
    int SampleRate { get; }
    int Channels { get; }
    int BlockFrames { get; }

    /// <summary>Renders one block (BlockFrames × Channels samples) into <paramref name="output"/>. Audio thread.</summary>
    void RenderBlock(float[] output);
}

/// <summary>
/// The mixer: 48,000 Hz stereo float in fixed blocks. Holds the audio sources and renders them,
/// one block at a time, for whichever device pulls it (SDL, manual, offline).
/// </summary>
public sealed class AudioSystem : IAudioRenderer
{
    public AudioSystem(IClock clock, int blockFrames = AudioFormat.DefaultBlockFrames)
    {
        Clock = clock;
        BlockFrames = blockFrames;
    }

    public IClock Clock { get; }

    public int SampleRate => AudioFormat.SampleRate;

    public int Channels => AudioFormat.Channels;

    public int BlockFrames { get; }

    /// <summary>
    /// The timestamp of the input event being dispatched, set by the engine around each event so
    /// that one-shots started by it are placed at the matching sample; null outside dispatch.
    /// </summary>
    public double? CurrentInputTime { get; set; }

    public AudioSource CreateSource(string name) => throw new NotImplementedException();

    public void RemoveSource(AudioSource source) => throw new NotImplementedException();

    public void RenderBlock(float[] output) => throw new NotImplementedException();
}
