using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>
/// A metallic voice: a bank of inharmonic band-limited square waves (optionally with noise)
/// through a band- and high-pass, under a two-stage envelope. Hats, cymbals and cowbells differ in partials,
/// filtering and decay. A falling low-pass makes long cymbals darken as they ring out.
/// </summary>
internal sealed record Metal : IVoice
{
    public float[] PartialsHz { get; init; } = ModeSets.MetalHz;
    public float Scale { get; init; } = 1f;
    /// <summary>Noise mixed in with the partials (0..1).</summary>
    public float Noise { get; init; } = 0.3f;
    public float BandHz { get; init; } = 10_000f;
    public float BandQ { get; init; } = 0.7f;
    public float HighPassHz { get; init; } = 7_000f;
    /// <summary>Low-pass start and end (Hz) across the clip: the ring darkens.</summary>
    public float BrightFrom { get; init; } = 18_000f;
    public float BrightTo { get; init; } = 18_000f;
    public float Attack { get; init; } = 0.0005f;
    /// <summary>A fast first decay (the stick's crash) mixed with the slower ring.</summary>
    public float HitDecay { get; init; } = 0.01f;
    public float HitLevel { get; init; } = 0.5f;
    public float Decay { get; init; } = 0.05f;
    /// <summary>Soft clip of the partial sum, the trashy edge of a china; run four times oversampled.</summary>
    public float Drive { get; init; } = 1f;
    /// <summary>Shortest render, seconds; a ring renders until 60 dB down, at most <see cref="Signal.MetalCap"/>.</summary>
    public float Length { get; init; } = 0.3f;
    public bool Square { get; init; } = true;
    /// <summary>When above 0, renders only this many seconds (a round-robin alternate's start); the sweep keeps its timing.</summary>
    public float Limit { get; init; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(ref Rng rng)
    {
        var y = Signal.Seconds(RenderLength);
        int parts = PartialsHz.Length;
        Span<double> phase = stackalloc double[parts];
        Span<double> step = stackalloc double[parts];
        // The partials' phases come from the partials themselves, not from the noise stream: a
        // round-robin alternate of the same metal keeps them, so its start blends into the
        // clip's own ring without the partials beating against each other.
        var phases = new Rng(PhaseSeed());
        for (int p = 0; p < parts; p++)
        {
            phase[p] = phases.Unit();
            step[p] = PartialsHz[p] * Scale / Signal.Rate;
        }
        var band = new Svf(BandHz, BandQ);
        var high = new Svf(HighPassHz, 0.707f);
        var bright = new Svf(BrightFrom, 0.707f);
        float tone = 1f - Noise * 0.5f;
        float partialGain = 1f / parts;
        bool sweep = BrightFrom != BrightTo;
        var driven = Drive > 1f ? new Oversampler4() : null;
        Span<double> quarterStep = stackalloc double[parts];
        for (int p = 0; p < parts; p++) quarterStep[p] = step[p] / Oversampler4.Factor;
        float hit = 1f, ring = 1f;
        float hitFade = MathF.Exp(-Signal.Dt / HitDecay), ringFade = MathF.Exp(-Signal.Dt / Decay);
        for (int i = 0; i < y.Length; i++)
        {
            float t = i * Signal.Dt;
            float x;
            if (driven is null) x = tone * PartialSum(phase, step) * partialGain + Noise * rng.Noise();
            else
            {
                // The drive makes harmonics far above Nyquist: run it at four times the rate.
                for (int s = 0; s < Oversampler4.Factor; s++)
                    driven.Push(Signal.FastTanh(tone * PartialSum(phase, quarterStep) * partialGain * Drive));
                x = driven.Output() + Noise * rng.Noise();
            }
            x = high.High(band.Band(x));
            if (sweep && (i & 31) == 0) bright.Set(BrightFrom + (BrightTo - BrightFrom) * MathF.Min(1f, t / SweepTime), 0.707f);
            x = bright.Low(x);
            float env;
            if (t < Attack) env = t / Attack;
            else
            {
                env = HitLevel * hit + (1f - HitLevel) * ring;
                hit *= hitFade;
                ring *= ringFade;
            }
            y[i] = x * env;
        }
        return y;
    }

    private ulong PhaseSeed()
    {
        ulong seed = 0x2545F4914F6CDD1DUL;
        foreach (float hz in PartialsHz) seed = (seed ^ BitConverter.SingleToUInt32Bits(hz * Scale)) * 1099511628211UL;
        return seed;
    }

    /// <summary>Render length: the ring until 60 dB down, never shorter than <see cref="Length"/>, at most the metal cap.</summary>
    public float RenderLength
    {
        get
        {
            float length = Math.Min(Signal.MetalCap, Math.Max(Length, Attack + Decay * 6.91f + 0.04f));
            return Limit > 0 ? Math.Min(Limit, length) : length;
        }
    }

    /// <summary>The time the brightness takes to close: the audible ring, not the whole render.</summary>
    private float SweepTime => Math.Max(Length, Attack + Decay * 3f);

    /// <summary>One sample of the partials, each a square (band-limited) or a sine, phases advanced by <paramref name="step"/>.</summary>
    private float PartialSum(Span<double> phase, ReadOnlySpan<double> step)
    {
        float sum = 0;
        for (int p = 0; p < phase.Length; p++)
        {
            double ph = phase[p] += step[p];
            if (ph >= 1.0) phase[p] = ph -= 1.0;
            sum += Square ? Osc.Square(ph, step[p]) : MathF.Sin((float)(ph * 2 * Math.PI));
        }
        return sum;
    }
}
