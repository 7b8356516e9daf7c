using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>
/// A struck body: a set of decaying sine modes that share one pitch curve (the glide of a head
/// settling after the hit, and an optional bend or slide), plus a filtered noise part for the
/// stick, palm or snare wires. Kicks, snares, toms, hand drums, wood and bars are all one of these.
/// </summary>
internal sealed record Strike : IVoice
{
    public float Hz { get; init; } = 200f;
    public float[] Modes { get; init; } = ModeSets.Membrane;
    /// <summary>Mode amplitudes; when null, 1/(1 + i·<see cref="Rolloff"/>).</summary>
    public float[]? Amps { get; init; }
    public float Rolloff { get; init; } = 1.2f;
    /// <summary>Decay time (1/e) of the fundamental, seconds.</summary>
    public float Decay { get; init; } = 0.3f;
    /// <summary>Higher modes decay faster: decay / ratio^tilt.</summary>
    public float DecayTilt { get; init; } = 1f;
    public float GlideFrom { get; init; } = 1f;
    public float GlideTau { get; init; } = 0.03f;
    public float BendTo { get; init; } = 1f;
    public float BendAt { get; init; }
    public float BendTime { get; init; } = 0.1f;
    /// <summary>Level of the tone part.</summary>
    public float Tone { get; init; } = 1f;

    public float Noise { get; init; }
    public float NoiseHz { get; init; } = 3000f;
    public float NoiseQ { get; init; } = 0.7f;
    /// <summary>True: noise through a high-pass at <see cref="NoiseHz"/>; false: band-pass.</summary>
    public bool NoiseHighPass { get; init; }
    public float NoiseDecay { get; init; } = 0.01f;
    public float NoiseAttack { get; init; }
    /// <summary>A low-pass (12 dB per octave, twice) over the noise, so wires and slaps stop short of hiss; 0 = none.</summary>
    public float NoiseLowPassHz { get; init; }

    /// <summary>tanh drive on the sum (1 = clean).</summary>
    public float Drive { get; init; } = 1f;
    /// <summary>Shortest render, seconds; the ring renders until 60 dB down, and the normaliser trims what has died away.</summary>
    public float Length { get; init; } = 0.8f;
    /// <summary>Longest render, seconds: a drum's ring stops here however slowly it decays.</summary>
    public float Cap { get; init; } = Signal.DrumCap;
    private const float LongestRing = 5f;
    /// <summary>When above 0, renders only this many seconds: the start of another stroke, for a round-robin alternate.</summary>
    public float Limit { get; init; }

    /// <summary>Until the slower of the tone and the noise is 60 dB down, never shorter than <see cref="Length"/>, at most <see cref="Cap"/>.</summary>
    public float RenderLength
    {
        get
        {
            float tone = Tone > 0 ? Decay : 0f;
            float noise = Noise > 0 ? NoiseAttack + NoiseDecay : 0f;
            float slowest = Math.Max(tone, noise);
            // A slow ring plays on past the family's cap until it is 52 dB down (at most 5 s): cut
            // sooner, its fade would start while it is still clearly heard.
            float cap = Math.Max(Cap, Math.Min(slowest * 6f + 0.04f, LongestRing));
            float length = Math.Min(cap, Math.Max(Length, slowest * 6.91f + 0.04f));
            return Limit > 0 ? Math.Min(Limit, length) : length;
        }
    }

    public float[] Render(ref Rng rng)
    {
        var y = Signal.Seconds(RenderLength);
        if (Tone > 0) AddModes(y);
        if (Noise > 0) AddNoise(y, ref rng);
        Signal.Saturate(y, Drive);
        return y;
    }

    /// <summary>Samples per step of the pitch curve; within a step each mode turns at a fixed rate.</summary>
    private const int ControlBlock = 32;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddModes(float[] y)
    {
        int n = y.Length;
        int blocks = (n + ControlBlock - 1) / ControlBlock;
        // The pitch curve is shared by all modes: radians per sample of the fundamental, per block.
        var omega = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            float mid = (b * ControlBlock + ControlBlock / 2) * Signal.Dt;
            omega[b] = 2.0 * Math.PI * Hz / Signal.Rate * Env.Pitch(mid, GlideFrom, GlideTau, BendTo, BendAt, BendTime);
        }
        for (int m = 0; m < Modes.Length; m++)
        {
            float ratio = Modes[m];
            float amp = Tone * (Amps is { } a ? (m < a.Length ? a[m] : 0f) : 1f / (1f + m * Rolloff));
            if (amp == 0f || omega[0] * ratio >= Math.PI) continue;  // silent, or above Nyquist
            float decay = Decay / MathF.Pow(ratio, DecayTilt);
            float fade = MathF.Exp(-Signal.Dt / decay);
            float env = amp;
            // A rotating phasor (re, im) per mode: two trig calls per block instead of one per sample.
            double re = 1, im = 0;
            for (int b = 0; b < blocks && env > 1e-5f; b++)
            {
                double w = omega[b] * ratio;
                double c = Math.Cos(w), s = Math.Sin(w);
                int end = Math.Min(n, (b + 1) * ControlBlock);
                for (int i = b * ControlBlock; i < end; i++)
                {
                    y[i] += env * (float)im;
                    double r = re * c - im * s;
                    im = re * s + im * c;
                    re = r;
                    env *= fade;
                }
                double mag = 1.0 / Math.Sqrt(re * re + im * im);
                re *= mag;
                im *= mag;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddNoise(float[] y, ref Rng rng)
    {
        var filter = new Svf(NoiseHz, NoiseQ);
        var lowA = new Svf(NoiseLowPassHz, 0.707f);
        var lowB = new Svf(NoiseLowPassHz, 0.707f);
        bool low = NoiseLowPassHz > 0;
        int n = Math.Min(y.Length, Signal.Samples(NoiseAttack + NoiseDecay * 9f) + 1);
        // Band-pass output peaks at gain 1 at resonance; the high-pass needs no correction.
        int attack = Signal.Samples(NoiseAttack);
        float fade = MathF.Exp(-Signal.Dt / NoiseDecay);
        float env = 1f;
        for (int i = 0; i < n; i++)
        {
            float x = rng.Noise();
            float f = NoiseHighPass ? filter.High(x) : filter.Band(x);
            if (low) f = lowB.Low(lowA.Low(f));
            if (i < attack)
            {
                y[i] += Noise * f * i / attack;
                continue;
            }
            y[i] += Noise * f * env;
            env *= fade;
        }
    }
}
