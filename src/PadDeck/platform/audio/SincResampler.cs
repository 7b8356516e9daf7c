using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace PadDeck.Platform.Audio;

/// <summary>
/// Reads a clip at a playback rate through a 16-tap Kaiser-windowed sinc, tabulated at
/// <see cref="Phases"/> fractional positions and interpolated linearly between them. Played
/// faster than recorded, the kernel's cutoff drops with the rate (in bands two semitones apart,
/// rounded down), so what would fold back above the output's Nyquist is filtered out first.
/// Allocates nothing once <see cref="Prepare"/> has built the tables. Audio thread safe.
/// </summary>
internal static class SincResampler
{
    public const int Taps = 16;
    private const int HalfTaps = Taps / 2;
    private const int Phases = 128;
    private const double Beta = 7.0;       // Kaiser window: about 70 dB stop band
    private const double Cutoff = 0.90;     // of the clip's Nyquist at rates up to 1
    private const int BandsPerOctave = 6;
    private const int Bands = 9;            // up to 2^(8/6) ≈ 2.52

    // Per band: (Phases + 1) rows of Taps coefficients, and each row's difference to the next.
    private static float[][]? _rows, _deltas;

    /// <summary>Builds the tables; call from the main thread before the first tuned voice plays.</summary>
    public static void Prepare()
    {
        if (Volatile.Read(ref _deltas) != null) return;
        var rows = new float[Bands][];
        var deltas = new float[Bands][];
        for (int b = 0; b < Bands; b++)
        {
            double cutoff = Cutoff / Math.Pow(2, (double)b / BandsPerOctave);
            rows[b] = new float[(Phases + 1) * Taps];
            deltas[b] = new float[Phases * Taps];
            for (int p = 0; p <= Phases; p++)
            {
                double frac = (double)p / Phases, sum = 0;
                var row = rows[b].AsSpan(p * Taps, Taps);
                for (int k = 0; k < Taps; k++)
                {
                    double d = k - (HalfTaps - 1) - frac; // tap k reads clip frame position − 7 + k
                    double h = cutoff * Sinc(cutoff * d) * Kaiser(d / HalfTaps);
                    row[k] = (float)h;
                    sum += h;
                }
                for (int k = 0; k < Taps; k++) row[k] = (float)(row[k] / sum); // unity at DC
            }
            for (int i = 0; i < Phases * Taps; i++) deltas[b][i] = rows[b][i + Taps] - rows[b][i];
        }
        _rows = rows;
        Volatile.Write(ref _deltas, deltas);
    }

    private static double Sinc(double x) => x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);

    private static double Kaiser(double x) => Math.Abs(x) >= 1 ? 0 : BesselI0(Beta * Math.Sqrt(1 - x * x)) / BesselI0(Beta);

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (int k = 1; k < 40; k++)
        {
            term *= x / (2 * k) * (x / (2 * k));
            sum += term;
            if (term < 1e-12 * sum) break;
        }
        return sum;
    }

    private static int BandFor(double rate) =>
        rate <= 1.0 ? 0 : Math.Min(Bands - 1, (int)Math.Ceiling(Math.Log2(rate) * BandsPerOctave - 1e-9));

    /// <summary>The rate state of a voice: its rate now, and a linear ramp towards a target.</summary>
    public struct RateRamp
    {
        public double Rate, Step, Target;
        public int Left;

        public void Advance()
        {
            if (Left <= 0) return;
            Rate += Step;
            if (--Left == 0)
            {
                Rate = Target;
                Step = 0;
            }
        }
    }

    /// <summary>
    /// Writes up to <paramref name="left"/>.Length frames of <paramref name="clip"/> read from
    /// <paramref name="position"/> + <paramref name="frac"/> (clip frames), stepping by the
    /// ramp's rate. Channel 0 goes to <paramref name="left"/>; for a clip of two or more channels
    /// channel 1 goes to <paramref name="right"/>. Returns the frames written: fewer when the
    /// kernel has passed the clip's end, which is where the voice ends.
    /// </summary>
    public static int Render(AudioClip clip, ref int position, ref double frac, ref RateRamp rate, Span<float> left, Span<float> right)
    {
        var rowsAll = _rows!;
        var deltasAll = _deltas!;
        double peak = rate.Left > 0 ? Math.Max(rate.Rate, rate.Rate + rate.Step * rate.Left) : rate.Rate;
        int band = BandFor(peak);
        var rows = rowsAll[band];
        var deltas = deltasAll[band];
        int frames = clip.Frames;
        int ch = clip.Channels;
        var pcm = clip.Pcm16;
        var pcmStart = clip.Pcm16Start;
        int startFrames = pcmStart?.Length ?? 0;
        float pcmScale = clip.Pcm16Scale;
        float[]? samples = pcm == null ? clip.Samples : null;
        int pos = position;
        double f = frac;

        int n = 0;
        for (; n < left.Length; n++)
        {
            if (pos - HalfTaps + 1 >= frames) break; // every tap past the end
            double scaled = f * Phases;
            int phase = (int)scaled;
            if (phase >= Phases) phase = Phases - 1;
            float t = (float)(scaled - phase);
            int rowAt = phase * Taps;
            int first = pos - (HalfTaps - 1);
            // A round-robin alternate's own start is read the plain way.
            bool inside = first >= startFrames && first + Taps <= frames;

            if (ch == 1 && inside && Vector256.IsHardwareAccelerated)
            {
                ref float r = ref MemoryMarshal.GetArrayDataReference(rows);
                ref float d = ref MemoryMarshal.GetArrayDataReference(deltas);
                var tv = Vector256.Create(t);
                var c0 = Vector256.LoadUnsafe(ref r, (nuint)rowAt) + Vector256.LoadUnsafe(ref d, (nuint)rowAt) * tv;
                var c1 = Vector256.LoadUnsafe(ref r, (nuint)(rowAt + 8)) + Vector256.LoadUnsafe(ref d, (nuint)(rowAt + 8)) * tv;
                Vector256<float> s0, s1;
                if (pcm != null)
                {
                    var raw = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(pcm), (nuint)first);
                    var (lo, hi) = Vector256.Widen(raw);
                    s0 = Vector256.ConvertToSingle(lo);
                    s1 = Vector256.ConvertToSingle(hi);
                }
                else
                {
                    ref float src = ref MemoryMarshal.GetArrayDataReference(samples!);
                    s0 = Vector256.LoadUnsafe(ref src, (nuint)first);
                    s1 = Vector256.LoadUnsafe(ref src, (nuint)(first + 8));
                }
                float sum = Vector256.Sum(s0 * c0 + s1 * c1);
                left[n] = pcm != null ? sum * pcmScale : sum;
            }
            else
            {
                ScalarTaps(pcm, pcmStart, pcmScale, samples, rows, deltas, rowAt, t, first, frames, ch, out float l, out float rr);
                left[n] = l;
                if (ch >= 2) right[n] = rr;
            }

            f += rate.Rate;
            rate.Advance();
            int whole = (int)f;
            pos += whole;
            f -= whole;
        }
        position = pos;
        frac = f;
        return n;
    }

    /// <summary>One output frame the plain way: any channel count, taps outside the clip read as silence.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ScalarTaps(short[]? pcm, short[]? pcmStart, float pcmScale, float[]? samples, float[] rows, float[] deltas, int rowAt, float t,
        int first, int frames, int ch, out float left, out float right)
    {
        float l = 0, r = 0;
        int from = Math.Max(0, -first), to = Math.Min(Taps, frames - first);
        for (int k = from; k < to; k++)
        {
            float c = rows[rowAt + k] + deltas[rowAt + k] * t;
            int at = (first + k) * ch;
            if (pcm != null) l += (pcmStart != null && at < pcmStart.Length ? pcmStart[at] : pcm[at]) * pcmScale * c;
            else
            {
                l += samples![at] * c;
                if (ch >= 2) r += samples[at + 1] * c;
            }
        }
        left = l;
        right = r;
    }
}
