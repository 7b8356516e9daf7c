using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>
/// Filtered noise under a train of short bursts and a tail: claps (a few bursts then a room
/// tail), shakers (one soft swell), tambourine jingles, guiro scrapes (many ticks). The filter
/// centre may sweep from <see cref="Hz"/> to <see cref="HzTo"/> (risers, sweeps).
/// </summary>
internal sealed record NoiseHit : IVoice
{
    public float Hz { get; init; } = 1200f;
    public float HzTo { get; init; }
    public float Q { get; init; } = 1f;
    /// <summary>Band-pass when false, high-pass when true.</summary>
    public bool HighPass { get; init; }
    public int Bursts { get; init; } = 1;
    public float Spacing { get; init; } = 0.01f;
    /// <summary>Spacing multiplier from one burst to the next (below 1: accelerating ticks).</summary>
    public float SpacingGrowth { get; init; } = 1f;
    /// <summary>Random spread of burst times, as a fraction of the spacing.</summary>
    public float Jitter { get; init; }
    public float BurstAttack { get; init; } = 0.0005f;
    public float BurstDecay { get; init; } = 0.004f;
    public float TailLevel { get; init; }
    public float TailAttack { get; init; }
    public float TailDecay { get; init; } = 0.1f;
    public float Length { get; init; } = 0.4f;
    /// <summary>When above 0, renders only this many seconds (a round-robin alternate's start); sweeps keep their timing.</summary>
    public float Limit { get; init; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(ref Rng rng)
    {
        var y = Signal.Seconds(RenderLength);
        var env = new float[y.Length];
        float at = 0, gap = Spacing;
        float lastBurst = 0;
        for (int b = 0; b < Bursts; b++)
        {
            float start = Math.Max(0f, at + Jitter * gap * rng.Noise());
            float level = b == 0 ? 1f : 0.7f + 0.3f * rng.Unit();
            AddBurst(env, start, BurstAttack, BurstDecay, level);
            lastBurst = start;
            at += gap;
            gap *= SpacingGrowth;
        }
        if (TailLevel > 0) AddBurst(env, Bursts > 1 ? lastBurst : 0f, TailAttack, TailDecay, TailLevel);

        var filter = new Svf(Hz, Q);
        bool sweep = HzTo > 0 && HzTo != Hz;
        for (int i = 0; i < y.Length; i++)
        {
            if (sweep && (i & 31) == 0)
            {
                // Exponential sweep: equal musical steps per second.
                float u = MathF.Min(1f, i * Signal.Dt / Length);
                filter.Set(Hz * MathF.Pow(HzTo / Hz, u), Q);
            }
            float x = rng.Noise();
            y[i] = (HighPass ? filter.High(x) : filter.Band(x)) * env[i];
        }
        return y;
    }

    private static void AddBurst(float[] env, float start, float attack, float decay, float level)
    {
        int s = Signal.Samples(start);
        int end = Math.Min(env.Length, s + Signal.Samples(attack + decay * 9f) + 1);
        for (int i = Math.Max(0, s); i < end; i++)
            env[i] += level * Env.AttackDecay((i - s) * Signal.Dt, attack, decay);
    }

    /// <summary>Until the last burst's or the tail's decay is 60 dB down, never shorter than <see cref="Length"/>, at most the drum cap.</summary>
    public float RenderLength
    {
        get
        {
            float lastBurst = 0, gap = Spacing;
            for (int b = 1; b < Bursts; b++, gap *= SpacingGrowth) lastBurst += gap;
            float burst = lastBurst + Spacing * Jitter + BurstAttack + BurstDecay * 6.91f;
            float tail = TailLevel > 0 ? lastBurst + TailAttack + TailDecay * 6.91f : 0f;
            float length = Math.Min(Signal.DrumCap, Math.Max(Length, Math.Max(burst, tail) + 0.04f));
            return Limit > 0 ? Math.Min(Limit, length) : length;
        }
    }
}
