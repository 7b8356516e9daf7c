namespace PadDeck.Platform.Audio;

/// <summary>
/// A decoded sound: interleaved float samples at the mixer's rate (resampled once, at load),
/// a name and a length in seconds. Immutable once made, so the audio thread may read it freely.
/// Long music is a streamed clip instead: no samples, a <see cref="Stream"/> read as it plays.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels = AudioFormat.Channels, int sampleRate = AudioFormat.SampleRate)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
    }

    /// <summary>A clip played from its file as it plays (long music); it has no samples in memory and cannot be a one-shot.</summary>
    public AudioClip(string name, StreamedAudio stream)
    {
        Name = name;
        Samples = [];
        Channels = AudioFormat.Channels;
        SampleRate = AudioFormat.SampleRate;
        Frames = (int)Math.Clamp(stream.Frames, 0, int.MaxValue);
        Stream = stream;
    }

    public string Name { get; }

    /// <summary>The stream a long clip plays from; null for a clip held in memory.</summary>
    public StreamedAudio? Stream { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => Name;
}

/// <summary>The mixer's fixed format.</summary>
public static class AudioFormat
{
    public const int SampleRate = 48_000;
    public const int Channels = 2;
    public const int DefaultBlockFrames = 256;
}
