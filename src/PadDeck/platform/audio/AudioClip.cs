namespace PadDeck.Platform.Audio;

/// <summary>
/// A decoded sound: interleaved float samples at the mixer's rate (resampled once, at load),
/// a name and a length in seconds. Immutable once made, so the audio thread may read it freely.
/// The built-in sounds are kept as 16-bit mono instead (half the memory of floats for hundreds
/// of clips); the voices read either kind through <see cref="AddMonoTo"/> and <see cref="SampleAt"/>.
/// Long music is a streamed clip: no samples, a <see cref="Stream"/> read as it plays.
/// </summary>
public sealed class AudioClip
{
    private const float Pcm16Scale = 1f / 32768f;
    private float[]? _samples;
    private readonly short[]? _pcm16;

    public AudioClip(string name, float[] samples, int channels = AudioFormat.Channels, int sampleRate = AudioFormat.SampleRate)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
    }

    /// <summary>A mono clip kept as 16-bit samples (full scale 32768) at the mixer's rate.</summary>
    public AudioClip(string name, short[] pcm16Mono)
    {
        Name = name;
        _pcm16 = pcm16Mono;
        Channels = 1;
        SampleRate = AudioFormat.SampleRate;
        Frames = pcm16Mono.Length;
    }

    /// <summary>A clip played from its file as it plays (long music); it has no samples in memory and cannot be a one-shot.</summary>
    public AudioClip(string name, StreamedAudio stream)
    {
        Name = name;
        _samples = [];
        Channels = AudioFormat.Channels;
        SampleRate = AudioFormat.SampleRate;
        Frames = (int)Math.Clamp(stream.Frames, 0, int.MaxValue);
        Stream = stream;
    }

    public string Name { get; }

    /// <summary>The stream a long clip plays from; null for a clip held in memory.</summary>
    public StreamedAudio? Stream { get; }

    /// <summary>
    /// Interleaved samples, <see cref="Channels"/> per frame. A 16-bit clip makes its float copy at
    /// the first call (for measuring and exporting; never on the audio thread, which uses
    /// <see cref="AddMonoTo"/> and <see cref="SampleAt"/>).
    /// </summary>
    public float[] Samples => _samples ??= ToFloat(_pcm16!);

    /// <summary>The 16-bit samples of a clip kept that way, else null: the tuned voices read them directly.</summary>
    internal short[]? Pcm16 => _pcm16;

    /// <summary>Whether the samples are kept as 16-bit.</summary>
    public bool IsPcm16 => _pcm16 != null;

    /// <summary>Bytes the samples take in memory.</summary>
    public long SampleBytes => _pcm16 != null ? _pcm16.LongLength * sizeof(short) : _samples!.LongLength * sizeof(float);

    /// <summary>Sample <paramref name="index"/> of the interleaved data, as a float. Audio-thread safe.</summary>
    public float SampleAt(int index) => _pcm16 != null ? _pcm16[index] * Pcm16Scale : _samples![index];

    /// <summary>Adds frames <paramref name="from"/>.. of a mono clip, times <paramref name="gain"/>, into <paramref name="into"/> (its length). Allocates nothing.</summary>
    public void AddMonoTo(Span<float> into, int from, float gain = 1f)
    {
        if (_pcm16 == null)
        {
            var samples = _samples.AsSpan(from, into.Length);
            if (gain == 1f) System.Numerics.Tensors.TensorPrimitives.Add(into, samples, into);
            else System.Numerics.Tensors.TensorPrimitives.MultiplyAdd(samples, gain, into, into);
            return;
        }
        // Converted in stack-sized pieces, then scaled and added in one vector pass each.
        Span<float> scratch = stackalloc float[256];
        for (int done = 0; done < into.Length; done += scratch.Length)
        {
            int n = Math.Min(scratch.Length, into.Length - done);
            var piece = scratch[..n];
            System.Numerics.Tensors.TensorPrimitives.ConvertTruncating<short, float>(_pcm16.AsSpan(from + done, n), piece);
            var target = into.Slice(done, n);
            System.Numerics.Tensors.TensorPrimitives.MultiplyAdd(piece, Pcm16Scale * gain, target, target);
        }
    }

    private static float[] ToFloat(short[] pcm)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] * Pcm16Scale;
        return f;
    }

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
    /// <summary>
    /// The mixer's block: small, so a hit never waits long for its block, and a divisor of the
    /// periods devices usually grant (32, 64, 96, 128, 256...), so a period takes whole blocks
    /// and nothing is left over in the stream to delay the next hit.
    /// </summary>
    public const int DefaultBlockFrames = 32;
}
