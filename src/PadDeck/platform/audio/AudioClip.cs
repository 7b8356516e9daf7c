namespace PadDeck.Platform.Audio;

/// <summary>
/// A decoded sound: interleaved float samples at the mixer's rate (resampled once, at load),
/// a name and a length in seconds. Immutable once made, so the audio thread may read it freely.
/// The built-in sounds are kept as 16-bit mono instead (half the memory of floats for hundreds
/// of clips); the voices read either kind through <see cref="AddMonoTo"/> and <see cref="SampleAt"/>.
/// Long music is a streamed clip: no samples, a <see cref="Stream"/> read as it plays.
/// A built-in clip may carry alternates, renders of the same sound that differ in their start
/// (see AudioClip.Turns.cs).
/// </summary>
public sealed partial class AudioClip
{
    private const float Pcm16Step = 1f / 32768f;
    private float[]? _samples;
    private readonly short[]? _pcm16;
    // Float per stored step: 1/32768 times the clip's gain, so clips can share one store at different levels.
    private readonly float _pcmScale = Pcm16Step;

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
    public AudioClip(string name, short[] pcm16Mono) : this(name, pcm16Mono, 1f)
    {
    }

    /// <summary>
    /// A mono 16-bit clip that plays its samples times <paramref name="gain"/>: the same sound in
    /// two groups matched to different levels keeps one store.
    /// </summary>
    public AudioClip(string name, short[] pcm16Mono, float gain)
    {
        Name = name;
        _pcm16 = pcm16Mono;
        _pcmScale = gain * Pcm16Step;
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
    public float[] Samples => _samples ??= ToFloat();

    /// <summary>
    /// The 16-bit samples of a clip kept that way, else null: the tuned voices read them directly,
    /// with <see cref="Pcm16Start"/> in place of the first samples and times <see cref="Pcm16Scale"/>.
    /// </summary>
    internal short[]? Pcm16 => _pcm16;

    /// <summary>A round-robin alternate's own first samples (read instead of <see cref="Pcm16"/>'s), else null.</summary>
    internal short[]? Pcm16Start => _head;

    /// <summary>Float per 16-bit step: 1/32768 times the clip's gain.</summary>
    internal float Pcm16Scale => _pcmScale;

    /// <summary>Whether the samples are kept as 16-bit.</summary>
    public bool IsPcm16 => _pcm16 != null;

    /// <summary>
    /// Bytes the samples take in memory: the clip's store and its alternates' own starts (a store
    /// shared with another clip counts in each; <see cref="SampleStore"/> tells them apart).
    /// </summary>
    public long SampleBytes => _head != null
        ? _head.LongLength * sizeof(short)
        : (_pcm16 != null ? _pcm16.LongLength * sizeof(short) : _samples!.LongLength * sizeof(float)) + AlternateBytes;

    /// <summary>The array the samples are kept in, for counting stores that clips share.</summary>
    internal object SampleStore => (object?)_pcm16 ?? _samples!;

    /// <summary>Sample <paramref name="index"/> of the interleaved data, as a float. Audio-thread safe.</summary>
    public float SampleAt(int index)
    {
        if (_pcm16 == null) return _samples![index];
        var head = _head;
        return (head != null && index < head.Length ? head[index] : _pcm16[index]) * _pcmScale;
    }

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
        int own = 0;
        if (_head is { } head && from < head.Length)
        {
            own = Math.Min(into.Length, head.Length - from);
            AddPcm(head.AsSpan(from, own), into[..own], _pcmScale * gain);
        }
        if (own < into.Length) AddPcm(_pcm16.AsSpan(from + own, into.Length - own), into[own..], _pcmScale * gain);
    }

    private static void AddPcm(ReadOnlySpan<short> pcm, Span<float> into, float scale)
    {
        // Converted in stack-sized pieces, then scaled and added in one vector pass each.
        Span<float> scratch = stackalloc float[256];
        for (int done = 0; done < into.Length; done += scratch.Length)
        {
            int n = Math.Min(scratch.Length, into.Length - done);
            var piece = scratch[..n];
            System.Numerics.Tensors.TensorPrimitives.ConvertTruncating<short, float>(pcm.Slice(done, n), piece);
            var target = into.Slice(done, n);
            System.Numerics.Tensors.TensorPrimitives.MultiplyAdd(piece, scale, target, target);
        }
    }

    private float[] ToFloat()
    {
        var f = new float[Frames];
        for (int i = 0; i < f.Length; i++) f[i] = SampleAt(i);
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
