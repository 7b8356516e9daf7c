using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace PadDeck.Platform.Audio;

/// <summary>
/// Reads a clip at a playback rate through a 16-tap Kaiser-windowed sinc, tabulated at
/// <see cref="Phases"/> fractional positions and interpolated linearly between them. Played
/// faster than recorded, the kernel's cutoff drops with the rate (in bands two semitones apart,
/// rounded down), so what would fold back above the output's Nyquist is filtered out first.
/// The read position is fixed point (32.32 clip frames), so stepping it costs one add.
/// Allocates nothing once <see cref="Prepare"/> has built the tables. Audio thread safe.
/// </summary>
internal static class SincResampler
{
    public const int Taps = 16;
    private const int HalfTaps = Taps / 2;
    private const int PhaseBits = 7;
    private const int Phases = 1 << PhaseBits;
    private const int FracBits = 32 - PhaseBits;
    private const float FracScale = 1f / (1 << FracBits);
    private const double Beta = 7.0;       // Kaiser window: about 70 dB stop band
    private const double Cutoff = 0.90;     // of the clip's Nyquist at rates up to 1
    private const int BandsPerOctave = 6;
    private const int Bands = 9;            // up to 2^(8/6) ≈ 2.52

    /// <summary>Rate 1 in the fixed-point format of <see cref="RateRamp"/>.</summary>
    public const long Unity = 1L << 32;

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

    private static int BandFor(long step) =>
        step <= Unity ? 0 : Math.Min(Bands - 1, (int)Math.Ceiling(Math.Log2((double)step / Unity) * BandsPerOctave - 1e-9));

    /// <summary>A voice's rate: clip frames per output frame in 32.32 fixed point, and a linear ramp towards a target.</summary>
    public struct RateRamp
    {
        public long Step, Delta, Target;
        public int Left;

        public static long ToFixed(double rate) => (long)Math.Round(rate * Unity);

        public readonly bool IsUnity => Step == Unity && Left == 0;

        /// <summary>Starts a ramp of <paramref name="frames"/> to <paramref name="rate"/>.</summary>
        public void RampTo(double rate, int frames)
        {
            Target = ToFixed(rate);
            if (Target == Step && Left == 0) return;
            Left = Math.Max(1, frames);
            Delta = (Target - Step) / Left;
        }
    }

    /// <summary>
    /// Writes up to <paramref name="left"/>.Length frames of <paramref name="clip"/> read from
    /// <paramref name="position"/> + <paramref name="frac"/>/2^32 (clip frames), stepping by the
    /// ramp's rate. Channel 0 goes to <paramref name="left"/>; for a clip of two or more channels
    /// channel 1 goes to <paramref name="right"/>. Returns the frames written: fewer when the
    /// kernel has passed the clip's end, which is where the voice ends.
    /// </summary>
    public static int Render(AudioClip clip, ref int position, ref uint frac, ref RateRamp rate, Span<float> left, Span<float> right)
    {
        long peak = rate.Left > 0 ? Math.Max(rate.Step, rate.Target) : rate.Step;
        int band = BandFor(peak);
        var rows = _rows![band];
        var deltas = _deltas![band];
        long cursor = ((long)position << 32) | frac;
        int n = clip.Channels == 1
            ? (clip.Pcm16 is { } pcm ? MonoPcm16(pcm, clip.Pcm16Start, clip.Pcm16Scale, rows, deltas, ref cursor, ref rate, left) : MonoFloat(clip.Samples, rows, deltas, ref cursor, ref rate, left))
            : Interleaved(clip, rows, deltas, ref cursor, ref rate, left, right);
        position = (int)(cursor >> 32);
        frac = (uint)cursor;
        return n;
    }

    /// <summary>
    /// A 16-bit mono clip, times <paramref name="scale"/>; a round-robin alternate reads its own
    /// <paramref name="head"/> for its first frames, the plain way.
    /// </summary>
    private static int MonoPcm16(short[] pcm, short[]? head, float scale, float[] rows, float[] deltas, ref long cursor, ref RateRamp rate, Span<float> output)
    {
        int frames = pcm.Length, own = head?.Length ?? 0;
        ref short src = ref MemoryMarshal.GetArrayDataReference(pcm);
        ref float r = ref MemoryMarshal.GetArrayDataReference(rows);
        ref float d = ref MemoryMarshal.GetArrayDataReference(deltas);
        ref float o = ref MemoryMarshal.GetReference(output);
        long at = cursor, step = rate.Step;
        int ramp = rate.Left;
        int n = 0, count = output.Length;
        // The fast paths read the shared store only: first in own .. frames − Taps (none for a
        // clip shorter than the kernel).
        bool fits = frames - Taps - own >= 0;
        uint last = fits ? (uint)(frames - Taps - own) : 0;
        if (Avx.IsSupported && fits)
        {
            // Two frames at a time share one horizontal reduction.
            for (; n + 1 < count; n += 2)
            {
                long a = at, stepA = step;
                int rampA = ramp;
                at += step;
                if (ramp > 0) Advance(ref step, ref ramp, in rate);
                long b = at;
                int firstA = (int)(a >> 32) - (HalfTaps - 1), firstB = (int)(b >> 32) - (HalfTaps - 1);
                if ((uint)(firstA - own) > last || (uint)(firstB - own) > last)
                {
                    at = a; // the plain loop below takes it from here
                    step = stepA;
                    ramp = rampA;
                    break;
                }
                at += step;
                if (ramp > 0) Advance(ref step, ref ramp, in rate);
                var pa = Products(ref src, ref r, ref d, a, firstA);
                var pb = Products(ref src, ref r, ref d, b, firstB);
                var h = Avx.HorizontalAdd(pa, pb);
                h = Avx.HorizontalAdd(h, h);
                var v = (h.GetLower() + h.GetUpper()) * scale;
                Unsafe.Add(ref o, n) = v.GetElement(0);
                Unsafe.Add(ref o, n + 1) = v.GetElement(1);
            }
        }
        for (; n < count; n++)
        {
            int first = (int)(at >> 32) - (HalfTaps - 1);
            float sum;
            if (fits && (uint)(first - own) <= last && Vector256.IsHardwareAccelerated) sum = Vector256.Sum(Products(ref src, ref r, ref d, at, first));
            else
            {
                if (first >= frames) break; // every tap past the end
                uint fr = (uint)at;
                sum = EdgeTap(pcm, head, null, 1, 0, rows, deltas, (int)(fr >> FracBits) * Taps, (fr & ((1u << FracBits) - 1)) * FracScale, first, frames);
            }
            Unsafe.Add(ref o, n) = sum * scale;
            at += step;
            if (ramp > 0) Advance(ref step, ref ramp, in rate);
        }
        Finish(ref rate, step, ramp);
        cursor = at;
        return n;
    }

    /// <summary>The 16 products of one frame folded to 8 lanes; the kernel lies inside the clip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Products(ref short src, ref float r, ref float d, long at, int first)
    {
        uint fr = (uint)at;
        int row = (int)(fr >> FracBits) * Taps;
        var t = Vector256.Create((fr & ((1u << FracBits) - 1)) * FracScale);
        var c0 = Vector256.LoadUnsafe(ref r, (nuint)row) + Vector256.LoadUnsafe(ref d, (nuint)row) * t;
        var c1 = Vector256.LoadUnsafe(ref r, (nuint)(row + 8)) + Vector256.LoadUnsafe(ref d, (nuint)(row + 8)) * t;
        var (lo, hi) = Vector256.Widen(Vector256.LoadUnsafe(ref src, (nuint)first));
        return Vector256.ConvertToSingle(lo) * c0 + Vector256.ConvertToSingle(hi) * c1;
    }

    private static int MonoFloat(float[] samples, float[] rows, float[] deltas, ref long cursor, ref RateRamp rate, Span<float> output)
    {
        int frames = samples.Length;
        ref float src = ref MemoryMarshal.GetArrayDataReference(samples);
        ref float r = ref MemoryMarshal.GetArrayDataReference(rows);
        ref float d = ref MemoryMarshal.GetArrayDataReference(deltas);
        ref float o = ref MemoryMarshal.GetReference(output);
        long at = cursor, step = rate.Step;
        int ramp = rate.Left;
        int n = 0, count = output.Length;
        for (; n < count; n++)
        {
            int first = (int)(at >> 32) - (HalfTaps - 1);
            uint fr = (uint)at;
            int row = (int)(fr >> FracBits) * Taps;
            float t = (fr & ((1u << FracBits) - 1)) * FracScale;
            float sum;
            if (frames >= Taps && (uint)first <= (uint)(frames - Taps) && Vector256.IsHardwareAccelerated)
            {
                var tv = Vector256.Create(t);
                var c0 = Vector256.LoadUnsafe(ref r, (nuint)row) + Vector256.LoadUnsafe(ref d, (nuint)row) * tv;
                var c1 = Vector256.LoadUnsafe(ref r, (nuint)(row + 8)) + Vector256.LoadUnsafe(ref d, (nuint)(row + 8)) * tv;
                sum = Vector256.Sum(Vector256.LoadUnsafe(ref src, (nuint)first) * c0 + Vector256.LoadUnsafe(ref src, (nuint)(first + 8)) * c1);
            }
            else
            {
                if (first >= frames) break;
                sum = EdgeTap(null, null, samples, 1, 0, rows, deltas, row, t, first, frames);
            }
            Unsafe.Add(ref o, n) = sum;
            at += step;
            if (ramp > 0) Advance(ref step, ref ramp, in rate);
        }
        Finish(ref rate, step, ramp);
        cursor = at;
        return n;
    }

    /// <summary>Clips of two or more channels: channels 0 and 1, tap by tap.</summary>
    private static int Interleaved(AudioClip clip, float[] rows, float[] deltas, ref long cursor, ref RateRamp rate, Span<float> left, Span<float> right)
    {
        var samples = clip.Samples;
        int frames = clip.Frames, ch = clip.Channels;
        long at = cursor, step = rate.Step;
        int ramp = rate.Left;
        int n = 0;
        for (; n < left.Length; n++)
        {
            int first = (int)(at >> 32) - (HalfTaps - 1);
            if (first >= frames) break;
            uint fr = (uint)at;
            int row = (int)(fr >> FracBits) * Taps;
            float t = (fr & ((1u << FracBits) - 1)) * FracScale;
            if (ch == 2 && frames >= Taps && (uint)first <= (uint)(frames - Taps) && Vector256.IsHardwareAccelerated)
                StereoTaps(samples, rows, deltas, row, t, first, out left[n], out right[n]);
            else
            {
                left[n] = EdgeTap(null, null, samples, ch, 0, rows, deltas, row, t, first, frames);
                right[n] = EdgeTap(null, null, samples, ch, 1, rows, deltas, row, t, first, frames);
            }
            at += step;
            if (ramp > 0) Advance(ref step, ref ramp, in rate);
        }
        Finish(ref rate, step, ramp);
        cursor = at;
        return n;
    }

    /// <summary>
    /// One frame of an interleaved stereo clip: each coefficient doubled to meet its left and
    /// right sample, four vector products, then the even lanes summed to left and the odd to right.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StereoTaps(float[] samples, float[] rows, float[] deltas, int row, float t, int first, out float left, out float right)
    {
        ref float r = ref MemoryMarshal.GetArrayDataReference(rows);
        ref float d = ref MemoryMarshal.GetArrayDataReference(deltas);
        ref float src = ref MemoryMarshal.GetArrayDataReference(samples);
        var tv = Vector256.Create(t);
        var c0 = Vector256.LoadUnsafe(ref r, (nuint)row) + Vector256.LoadUnsafe(ref d, (nuint)row) * tv;
        var c1 = Vector256.LoadUnsafe(ref r, (nuint)(row + 8)) + Vector256.LoadUnsafe(ref d, (nuint)(row + 8)) * tv;
        nuint at = (nuint)(first * 2);
        var sum = Vector256.LoadUnsafe(ref src, at) * Vector256.Shuffle(c0, Vector256.Create(0, 0, 1, 1, 2, 2, 3, 3))
            + Vector256.LoadUnsafe(ref src, at + 8) * Vector256.Shuffle(c0, Vector256.Create(4, 4, 5, 5, 6, 6, 7, 7))
            + Vector256.LoadUnsafe(ref src, at + 16) * Vector256.Shuffle(c1, Vector256.Create(0, 0, 1, 1, 2, 2, 3, 3))
            + Vector256.LoadUnsafe(ref src, at + 24) * Vector256.Shuffle(c1, Vector256.Create(4, 4, 5, 5, 6, 6, 7, 7));
        var half = sum.GetLower() + sum.GetUpper();               // L R L R
        var pair = half + Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1));
        left = pair.GetElement(0);
        right = pair.GetElement(1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Advance(ref long step, ref int ramp, in RateRamp rate)
    {
        step += rate.Delta;
        if (--ramp == 0) step = rate.Target;
    }

    private static void Finish(ref RateRamp rate, long step, int ramp)
    {
        rate.Step = step;
        rate.Left = ramp;
        if (ramp == 0) rate.Delta = 0;
    }

    /// <summary>One channel of one output frame the plain way; taps outside the clip read as silence.</summary>
    private static float EdgeTap(short[]? pcm, short[]? head, float[]? samples, int ch, int channel, float[] rows, float[] deltas, int row, float t, int first, int frames)
    {
        float sum = 0;
        int from = Math.Max(0, -first), to = Math.Min(Taps, frames - first);
        for (int k = from; k < to; k++)
        {
            float c = rows[row + k] + deltas[row + k] * t;
            int at = (first + k) * ch + channel;
            sum += (pcm != null ? (head != null && at < head.Length ? head[at] : pcm[at]) : samples![at]) * c;
        }
        return sum;
    }
}
