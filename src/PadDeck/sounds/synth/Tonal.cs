using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

internal enum Wave { Sine, Saw, Square, Triangle }

/// <summary>
/// A subtractive synth voice: one or more notes (a chord), each a few detuned oscillators, with
/// a pitch curve (a fast drop for zaps and horns, or a log sweep to <see cref="PitchTo"/> for
/// risers and downlifters), a resonant low-pass with its own envelope, an attack/decay
/// amplitude envelope and an optional on/off gate pattern (stutters).
/// </summary>
internal sealed record Tonal : IVoice
{
    public float[] Hz { get; init; } = [110f];
    public Wave Wave { get; init; } = Wave.Saw;
    public int Unison { get; init; } = 1;
    public float DetuneCents { get; init; } = 8f;
    /// <summary>A sine at the first note's pitch under the oscillators: weight for basses.</summary>
    public float SubLevel { get; init; }
    public float PitchFrom { get; init; } = 1f;
    public float PitchTau { get; init; } = 0.02f;
    /// <summary>Pitch ratio reached at the end of the clip (log sweep); 1 = none.</summary>
    public float PitchTo { get; init; } = 1f;
    public float VibratoHz { get; init; }
    public float VibratoCents { get; init; }
    public float CutoffFrom { get; init; } = 8000f;
    public float CutoffTo { get; init; } = 8000f;
    public float CutoffTau { get; init; } = 0.1f;
    public float Q { get; init; } = 0.8f;
    public float Attack { get; init; } = 0.002f;
    /// <summary>Seconds at full level before the decay starts.</summary>
    public float Hold { get; init; }
    public float Decay { get; init; } = 0.3f;
    /// <summary>On/off gate times in seconds, alternating, starting "on"; empty = always on.</summary>
    public float[] Gate { get; init; } = [];
    public float Length { get; init; } = 0.6f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(ref Rng rng)
    {
        var y = Signal.Seconds(RenderLength);
        int voices = Hz.Length * Unison;
        var phase = new double[voices];
        var ratio = new double[voices];
        for (int v = 0; v < voices; v++)
        {
            phase[v] = rng.Unit();
            int u = v % Unison;
            float spread = Unison == 1 ? 0f : (u / (float)(Unison - 1) - 0.5f) * 2f;
            ratio[v] = Hz[v / Unison] * Math.Pow(2.0, spread * DetuneCents / 1200.0);
        }
        // The sub starts in phase with the first voice's fundamental: at a random offset the two
        // could cancel, and the note would lose its root.
        double sub = voices > 0 ? (phase[0] + SubPhase) % 1.0 : 0;
        var filter = new Svf(CutoffFrom, Q);
        float norm = 1f / MathF.Sqrt(voices);
        float bend = 1f;
        for (int i = 0; i < y.Length; i++)
        {
            float t = i * Signal.Dt;
            // Pitch and filter move at control rate, every 16 samples.
            if ((i & 15) == 0)
            {
                bend = Env.Pitch(t, PitchFrom, PitchTau);
                if (PitchTo != 1f) bend *= MathF.Pow(PitchTo, t / Length);
                if (VibratoCents > 0) bend *= MathF.Pow(2f, VibratoCents / 1200f * MathF.Sin(2f * MathF.PI * VibratoHz * t));
                filter.Set(CutoffTo + (CutoffFrom - CutoffTo) * MathF.Exp(-t / CutoffTau), Q);
            }
            float sum = 0;
            for (int v = 0; v < voices; v++)
            {
                double dt = ratio[v] * bend / Signal.Rate;
                phase[v] = Osc.Advance(phase[v], dt);
                sum += Shape(phase[v], dt);
            }
            sum *= norm;
            if (SubLevel > 0)
            {
                sub = Osc.Advance(sub, Hz[0] * bend / Signal.Rate);
                sum += SubLevel * Osc.Sine(sub);
            }
            y[i] = filter.Low(sum) * Amplitude(t);
        }
        return y;
    }

    /// <summary>Where a sine is in phase with the wave's fundamental (a saw's falls, a triangle's lags).</summary>
    private double SubPhase => Wave switch
    {
        Wave.Sine or Wave.Square => 0.0,
        Wave.Triangle => 0.75,
        _ => 0.5,
    };

    private float Shape(double phase, double dt) => Wave switch
    {
        Wave.Sine => Osc.Sine(phase),
        Wave.Square => Osc.Square(phase, dt),
        Wave.Triangle => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase),
        _ => Osc.Saw(phase, dt),
    };

    private float Amplitude(float t)
    {
        float a = t < Attack ? t / Attack : t < Attack + Hold ? 1f : Env.Decay(t - Attack - Hold, Decay);
        if (Gate.Length == 0) return a;
        float at = 0;
        for (int g = 0; g < Gate.Length; g++)
        {
            at += Gate[g];
            if (t < at)
            {
                // Soft 2 ms edges keep the stutter from clicking.
                bool on = g % 2 == 0;
                float edge = MathF.Min(1f, MathF.Min(t - (at - Gate[g]), at - t) / 0.002f);
                return on ? a * edge : 0f;
            }
        }
        return 0f;
    }

    /// <summary>
    /// A decaying note renders until 60 dB down (at most the drum cap); a sweep or a gate
    /// pattern is timed to <see cref="Length"/> and keeps it.
    /// </summary>
    public float RenderLength => PitchTo != 1f || Gate.Length > 0 ? Length
        : Math.Min(Signal.DrumCap, Math.Max(Length, Attack + Hold + Decay * 6.91f + 0.04f));
}
