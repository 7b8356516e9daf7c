using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>Plucked string (Karplus–Strong): a noise burst circulating in a damped delay line.</summary>
internal sealed record Pluck : IVoice
{
    public float Hz { get; init; } = 220f;
    /// <summary>Loop gain per period; closer to 1 rings longer.</summary>
    public float Sustain { get; init; } = 0.996f;
    /// <summary>0 = bright (plain average), towards 1 = darker.</summary>
    public float Damp { get; init; } = 0.3f;
    public float Length { get; init; } = 1.2f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(ref Rng rng)
    {
        var y = Signal.Seconds(RenderLength);
        int period = Math.Max(2, (int)MathF.Round(Signal.Rate / Hz - 0.5f));
        var line = new float[period];
        var tone = new OnePole(Hz * 4f);
        // A triangle (the string pulled aside at one point) plus some noise for the pick: pure
        // noise leaves the strongest harmonic to chance, and the note could sound an octave off.
        for (int i = 0; i < period; i++)
        {
            float u = (float)i / period;
            float shape = u < 0.5f ? 4f * u - 1f : 3f - 4f * u;
            line[i] = 0.7f * shape + 0.3f * tone.Low(rng.Noise());
        }
        float prev = 0;
        for (int i = 0; i < y.Length; i++)
        {
            int k = i % period;
            float cur = line[k];
            y[i] = cur;
            float avg = 0.5f * (cur + line[(k + 1) % period]);
            prev = avg + Damp * (prev - avg);
            line[k] = prev * Sustain;
        }
        return y;
    }

    /// <summary>Until the loop gain has taken the string 60 dB down (the damping only shortens it), at least <see cref="Length"/>, at most the drum cap.</summary>
    public float RenderLength
    {
        get
        {
            if (Sustain >= 1f) return Signal.DrumCap;
            float tau = -1f / (Hz * MathF.Log(Sustain));
            // Like a drum's ring: the family cap, or 48 dB down when the string rings longer (at most 5 s).
            float cap = Math.Max(Signal.DrumCap, Math.Min(tau * 5.6f + 0.04f, 5f));
            return Math.Min(cap, Math.Max(Length, tau * 6.91f + 0.04f));
        }
    }
}
