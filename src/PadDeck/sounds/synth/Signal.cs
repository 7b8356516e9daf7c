using System.Runtime.CompilerServices;
using System.Numerics.Tensors;

namespace PadDeck.Sounds.Synth;

/// <summary>Buffer helpers for mono clips at the mixer's rate.</summary>
internal static class Signal
{
    public const int Rate = 48_000;
    public const float Dt = 1f / Rate;

    public static float[] Seconds(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>Longest render of a drum's ring, seconds.</summary>
    public const float DrumCap = 3f;
    /// <summary>Longest render of a cymbal's, a ride's or a triangle's ring, seconds.</summary>
    public const float MetalCap = 5.5f;

    /// <summary>
    /// Render length for a ring with 1/e time <paramref name="decay"/>: until it is 60 dB down
    /// (6.9 time constants), so the normaliser's fade starts on a tail that has already died
    /// away, at most <paramref name="max"/> seconds.
    /// </summary>
    public static float Ring(float decay, float max = DrumCap) => Math.Min(max, decay * 6.91f + 0.04f);

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> from a time offset, clipped to dst.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MixInto(float[] dst, float[] src, float gain = 1f, float atSeconds = 0f)
    {
        int off = Samples(atSeconds);
        int n = Math.Min(src.Length, dst.Length - off);
        for (int i = 0; i < n; i++) dst[off + i] += src[i] * gain;
        return dst;
    }

    /// <summary>Mix of several parts, long enough for the longest (with its offset).</summary>
    public static float[] Mix(params (float[] part, float gain, float at)[] parts)
    {
        int len = 1;
        foreach (var (part, _, at) in parts) len = Math.Max(len, Samples(at) + part.Length);
        var dst = new float[len];
        foreach (var (part, gain, at) in parts) MixInto(dst, part, gain, at);
        return dst;
    }

    public static float[] Reverse(float[] x)
    {
        var y = (float[])x.Clone();
        Array.Reverse(y);
        return y;
    }

    /// <summary>Drive into tanh, scaled so a full-scale input stays near full scale.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Saturate(float[] x, float drive)
    {
        if (drive <= 1f) return;
        float norm = 1f / FastTanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = FastTanh(x[i] * drive) * norm;
    }

    /// <summary>Rational tanh approximation (within 2% and exactly ±1 past ±3): drive is a colour, not a measurement.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float FastTanh(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    public static void Scale(float[] x, float gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> x) => x.IsEmpty ? 0f : MathF.Abs(TensorPrimitives.MaxMagnitude(x));

    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
