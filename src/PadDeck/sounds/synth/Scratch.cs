using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>
/// A record scratch: a short voiced "ahh" source read back and forth at a varying rate, the
/// way a hand moves a record, with optional crossfader cuts between strokes.
/// </summary>
internal sealed record Scratch : IVoice
{
    public float SourceHz { get; init; } = 180f;
    /// <summary>Back-and-forth strokes per second.</summary>
    public float StrokeHz { get; init; } = 6f;
    /// <summary>Peak playback rate of a stroke (1 = normal speed).</summary>
    public float Speed { get; init; } = 1.6f;
    /// <summary>Mute the backward strokes (a "chirp" style cut).</summary>
    public bool CutBackward { get; init; }
    public float Length { get; init; } = 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(ref Rng rng)
    {
        var source = new Tonal
        {
            Hz = [SourceHz], Wave = Wave.Saw, Unison = 2, DetuneCents = 12, CutoffFrom = 2400, CutoffTo = 1100,
            CutoffTau = 0.2f, Q = 2.5f, Attack = 0.005f, Hold = 0.25f, Decay = 0.3f, Length = 0.8f,
        }.Render(ref rng);
        for (int i = 0; i < source.Length; i++) source[i] += 0.15f * rng.Noise() * MathF.Abs(source[i]);

        var y = Signal.Seconds(Length);
        double pos = 0;
        for (int i = 0; i < y.Length; i++)
        {
            float t = i * Signal.Dt;
            float rate = Speed * MathF.Sin(2f * MathF.PI * StrokeHz * t);
            pos = Math.Clamp(pos + rate, 0, source.Length - 2);
            int k = (int)pos;
            float frac = (float)(pos - k);
            float s = source[k] + (source[k + 1] - source[k]) * frac;
            // Loudness follows the hand's speed: a still record is silent.
            float gain = MathF.Min(1f, MathF.Abs(rate) / Speed * 1.5f);
            if (CutBackward && rate < 0) gain = 0;
            y[i] = s * gain;
        }
        return y;
    }
}
