namespace PadDeck.Platform.Audio;

/// <summary>
/// The one conversion of mixer output to 16-bit recording samples. Every recorder goes through
/// <see cref="FromFloat"/>, so what reaches a file is limited in exactly one place.
/// </summary>
public static class Pcm16
{
    /// <summary>
    /// Float sample to 16-bit: below −1 gives −32767 (never −32768); otherwise min(s, 1) × 32767
    /// in single precision, truncated toward zero. NaN gives 0.
    /// </summary>
    public static short FromFloat(float s)
    {
        if (s < -1.0f) return -32767;
        if (float.IsNaN(s)) return 0;
        return (short)(MathF.Min(s, 1.0f) * 32767.0f);
    }

    /// <summary>Converts <paramref name="samples"/> into the first samples.Length items of <paramref name="destination"/>.</summary>
    public static void Convert(ReadOnlySpan<float> samples, Span<short> destination)
    {
        destination = destination[..samples.Length];
        for (int i = 0; i < samples.Length; i++) destination[i] = FromFloat(samples[i]);
    }
}
