namespace PadDeck.Platform.Audio;

/// <summary>
/// The one conversion of mixer output to 16-bit recording samples: every recorder goes through
/// <see cref="Convert"/>, which runs the take's soft-knee limiter and then scales, so nothing
/// that reaches a file is clipped hard.
/// </summary>
public static class Pcm16
{
    /// <summary>
    /// The scaling step, after the limiter: below −1 gives −32767 (never −32768); otherwise min(s, 1) × 32767
    /// in single precision, truncated toward zero. NaN gives 0.
    /// </summary>
    public static short FromFloat(float s)
    {
        if (s < -1.0f) return -32767;
        if (float.IsNaN(s)) return 0;
        return (short)(MathF.Min(s, 1.0f) * 32767.0f);
    }

    private const int Slice = 256;

    /// <summary>
    /// Limits and converts <paramref name="samples"/> into the first samples.Length items of
    /// <paramref name="destination"/>. The limiter carries its envelope from call to call (one per
    /// stream, made with <see cref="LimiterFor"/>); the samples themselves are not changed.
    /// </summary>
    public static void Convert(ReadOnlySpan<float> samples, Span<short> destination, SoftLimiter limiter)
    {
        Span<float> limited = stackalloc float[Slice];
        for (int from = 0; from < samples.Length; from += Slice)
        {
            int n = Math.Min(Slice, samples.Length - from);
            samples.Slice(from, n).CopyTo(limited);
            // Interleaved samples as one stream: the gain follows the louder channel within a
            // frame or so, and a block of any length (even an odd one) is limited whole.
            limiter.Process(limited[..n], 1);
            for (int i = 0; i < n; i++) destination[from + i] = FromFloat(limited[i]);
        }
    }

    /// <summary>The limiter for one recorded stream of interleaved samples.</summary>
    public static SoftLimiter LimiterFor(int channels = AudioFormat.Channels) => new(AudioFormat.SampleRate * channels);
}
