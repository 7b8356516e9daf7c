namespace PadDeck.Platform.Audio;

/// <summary>
/// A peak limiter with a soft knee that never lets a sample past <see cref="Ceiling"/>
/// (−0.3 dBFS). Below the knee (<see cref="KneeStart"/>, −3.3 dBFS) samples pass unchanged,
/// bit for bit. Above it the level is bent smoothly towards the ceiling, which it approaches but
/// never reaches, whatever comes in. The gain follows the loudest channel of each frame at once
/// (no look-ahead, so no added latency) and recovers over <see cref="ReleaseSeconds"/>.
/// <para>Threading: one instance per stream, used by one thread at a time; it allocates
/// nothing. <see cref="Shape"/> is the same curve without memory, for a single sample.</para>
/// </summary>
public sealed class SoftLimiter
{
    public const float CeilingDb = -0.3f;
    public const float KneeDb = 3f;
    public const float ReleaseSeconds = 0.08f;

    /// <summary>The highest absolute sample value the limiter lets out (−0.3 dBFS ≈ 0.9661).</summary>
    public static readonly float Ceiling = MathF.Pow(10f, CeilingDb / 20f);

    /// <summary>Where the knee starts: levels up to here pass unchanged.</summary>
    public static readonly float KneeStart = MathF.Pow(10f, (CeilingDb - KneeDb) / 20f);

    private static readonly float KneeSpan = Ceiling - KneeStart;

    private readonly float _release;
    private float _envelope;

    public SoftLimiter(int sampleRate = AudioFormat.SampleRate)
    {
        _release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame, 1 when the limiter was idle.</summary>
    public float LastGain { get; private set; } = 1f;

    /// <summary>
    /// The memoryless curve: unchanged up to the knee, then T + K·tanh((|x| − T)/K), which has
    /// slope 1 at the knee and stays below T + K, the ceiling. NaN and infinities give 0.
    /// </summary>
    public static float Shape(float x)
    {
        if (!float.IsFinite(x)) return 0f;
        float a = MathF.Abs(x);
        if (a <= KneeStart) return x;
        float y = KneeStart + KneeSpan * MathF.Tanh((a - KneeStart) / KneeSpan);
        y = MathF.Min(y, Ceiling);
        return x < 0 ? -y : y;
    }

    /// <summary>
    /// Limits interleaved frames in place. The gain for a frame is Shape(e)/e for its envelope e
    /// (the frame's peak, or the decaying earlier peak if higher); since Shape(e)/e only falls
    /// as e grows, no sample ends up above Shape of itself, hence below the ceiling.
    /// </summary>
    public void Process(Span<float> interleaved, int channels)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        float env = _envelope, gain = 1f;
        for (int f = 0; f + channels <= interleaved.Length; f += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float s = interleaved[f + c];
                if (!float.IsFinite(s)) interleaved[f + c] = s = 0f; // a broken sample is dropped, not passed on
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            env = MathF.Max(peak, env * _release);
            if (env <= KneeStart)
            {
                gain = 1f;
                continue;
            }
            gain = Shape(env) / env;
            for (int c = 0; c < channels; c++)
                interleaved[f + c] = MathF.Min(MathF.Max(interleaved[f + c] * gain, -Ceiling), Ceiling);
        }
        // Denormals would slow the idle path down; below the knee the value no longer matters.
        _envelope = env < 1e-6f ? 0f : env;
        LastGain = gain;
    }

    /// <summary>Forgets the envelope, as at the start of a new stream.</summary>
    public void Reset()
    {
        _envelope = 0f;
        LastGain = 1f;
    }
}
