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
/// Frames are made eight at a time: their positions first, then, where all eight kernels lie
/// inside the clip, their products in wide vectors and one shared reduction (see
/// SincResampler.Vectors.cs); near the clip's ends, tap by tap.
/// Allocates nothing once <see cref="Prepare"/> has built the tables. Audio thread safe.
/// </summary>
// Every chunk's reads are written by Step before they are read, so the frames need not be zeroed on each call.
[SkipLocalsInit]
internal static partial class SincResampler
{
    public const int Taps = 16;
    private const int HalfTaps = Taps / 2;
    private const int PhaseBits = 7;
    private const int Phases = 1 << PhaseBits;
    private const int FracBits = 32 - PhaseBits;
    private const uint FracMask = (1u << FracBits) - 1;
    private const float FracScale = 1f / (1 << FracBits);
    private const double Beta = 7.0;       // Kaiser window: about 70 dB stop band
    private const double Cutoff = 0.90;     // of the clip's Nyquist at rates up to 1
    private const int BandsPerOctave = 6;
    private const int Bands = 9;            // up to 2^(8/6) ≈ 2.52
    // One phase's row: its 16 coefficients, then their differences to the next phase's; 128
    // bytes, starting on a cache line, so a frame's whole kernel is two aligned lines.
    private const int RowFloats = 2 * Taps;
    private const int BandFloats = Phases * RowFloats;

    /// <summary>Rate 1 in the fixed-point format of <see cref="RateRamp"/>.</summary>
    public const long Unity = 1L << 32;

    /// <summary>How the products are made: for tests, which hold every path to the plain one.</summary>
    internal enum Kernel : byte { Scalar, Vector256, Vector512 }

    /// <summary>The widest path this processor runs.</summary>
    internal static readonly Kernel Best =
        Avx512F.IsSupported && Fma.IsSupported ? Kernel.Vector512
        : Avx2.IsSupported ? Kernel.Vector256
        : Kernel.Scalar;

    private static float[]? _table;
    private static int _origin;                     // the first row's index: 64-byte aligned
    private static readonly long[] BandTops = new long[Bands]; // the highest step each band takes

    /// <summary>Builds the tables; call from the main thread before the first tuned voice plays.</summary>
    public static void Prepare()
    {
        if (Volatile.Read(ref _table) != null) return;
        var table = GC.AllocateArray<float>(Bands * BandFloats + 16, pinned: true);
        int origin = (int)((64 - Marshal.UnsafeAddrOfPinnedArrayElement(table, 0) % 64) % 64) / sizeof(float);
        var rows = new float[(Phases + 1) * Taps];
        for (int b = 0; b < Bands; b++)
        {
            double cutoff = Cutoff / Math.Pow(2, (double)b / BandsPerOctave);
            for (int p = 0; p <= Phases; p++)
            {
                double frac = (double)p / Phases, sum = 0;
                var row = rows.AsSpan(p * Taps, Taps);
                for (int k = 0; k < Taps; k++)
                {
                    double d = k - (HalfTaps - 1) - frac; // tap k reads clip frame position − 7 + k
                    double h = cutoff * Sinc(cutoff * d) * Kaiser(d / HalfTaps);
                    row[k] = (float)h;
                    sum += h;
                }
                for (int k = 0; k < Taps; k++) row[k] = (float)(row[k] / sum); // unity at DC
            }
            for (int p = 0; p < Phases; p++)
            {
                int at = origin + b * BandFloats + p * RowFloats;
                for (int k = 0; k < Taps; k++)
                {
                    table[at + k] = rows[p * Taps + k];
                    table[at + Taps + k] = rows[(p + 1) * Taps + k] - rows[p * Taps + k];
                }
            }
            BandTops[b] = HighestStepOf(b);
        }
        _origin = origin;
        Volatile.Write(ref _table, table);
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

    private static int BandByLog(long step) =>
        step <= Unity ? 0 : Math.Min(Bands - 1, (int)Math.Ceiling(Math.Log2((double)step / Unity) * BandsPerOctave - 1e-9));

    /// <summary>The highest step <see cref="BandByLog"/> puts in <paramref name="band"/>, found once, so a block looks it up with compares.</summary>
    private static long HighestStepOf(int band)
    {
        if (band == Bands - 1) return long.MaxValue;
        long low = Unity, high = 4 * Unity; // BandByLog(low) <= band < BandByLog(high)
        while (high - low > 1)
        {
            long mid = low + (high - low) / 2;
            if (BandByLog(mid) <= band) low = mid; else high = mid;
        }
        return low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int BandFor(long step)
    {
        int b = 0;
        while (step > BandTops[b]) b++;
        return b;
    }

    /// <summary>A voice's rate: clip frames per output frame in 32.32 fixed point, and a linear ramp towards a target.</summary>
    public struct RateRamp
    {
        public long Step, Delta, Target;
        public int Left;

        public static long ToFixed(double rate) => (long)Math.Round(rate * Unity);

        public readonly bool IsUnity => Step == Unity && Left == 0;

        /// <summary>Starts a ramp of <paramref name="frames"/> to <paramref name="rate"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)] // a constant length divides by a multiply
        public void RampTo(double rate, int frames)
        {
            Target = ToFixed(rate);
            if (Target == Step && Left == 0) return;
            Left = Math.Max(1, frames);
            Delta = (Target - Step) / Left;
        }
    }

    /// <summary>
    /// Adds up to <paramref name="left"/>.Length frames of <paramref name="clip"/>, read from
    /// <paramref name="position"/> + <paramref name="frac"/>/2^32 (clip frames) and stepping by the
    /// ramp's rate, into <paramref name="left"/> and <paramref name="right"/> at the gains. A clip of
    /// two or more channels gives channel 0 to the left and 1 to the right; a mono clip goes to both
    /// (to the left only when <paramref name="right"/> is empty). Returns the frames made: fewer
    /// when the kernel has passed the clip's end, which is where the voice ends.
    /// </summary>
    public static int Render(AudioClip clip, ref int position, ref uint frac, ref RateRamp rate, Span<float> left, Span<float> right, in VoiceGains gains) =>
        Render(clip, ref position, ref frac, ref rate, left, right, in gains, Best);

    /// <summary><see cref="Render(AudioClip, ref int, ref uint, ref RateRamp, Span{float}, Span{float}, in VoiceGains)"/> at unity gains.</summary>
    public static int Render(AudioClip clip, ref int position, ref uint frac, ref RateRamp rate, Span<float> left, Span<float> right) =>
        Render(clip, ref position, ref frac, ref rate, left, right, VoiceGains.Unity, Best);

    /// <summary>The same through a given path (one this processor runs).</summary>
    internal static int Render(AudioClip clip, ref int position, ref uint frac, ref RateRamp rate, Span<float> left, Span<float> right, in VoiceGains gains, Kernel kernel)
    {
        long peak = rate.Left > 0 ? Math.Max(rate.Step, rate.Target) : rate.Step;
        ref float rows = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_table!), _origin + BandFor(peak) * BandFloats);
        var cursor = new Cursor(((long)position << 32) | frac, rate);
        int n = clip.Channels == 1
            ? (clip.Pcm16 is { } pcm
                ? MonoPcm16(pcm, clip.Pcm16Start, clip.Pcm16Scale, ref rows, ref cursor, in rate, left, right, in gains, kernel)
                : MonoFloat(clip.Samples, ref rows, ref cursor, in rate, left, right, in gains, kernel))
            : Interleaved(clip, ref rows, ref cursor, in rate, left, right, in gains, kernel);
        if (n == left.Length) PrefetchNext(clip, cursor.At, Math.Max(cursor.Step, rate.Target), n);
        position = (int)(cursor.At >> 32);
        frac = (uint)cursor.At;
        rate.Step = cursor.Step;
        rate.Left = cursor.Ramp;
        if (cursor.Ramp == 0) rate.Delta = 0;
        return n;
    }

    /// <summary>
    /// Asks for the samples the voice's next block of <paramref name="frames"/> will read. Many
    /// tuned voices drift apart in their clips, more streams than the processor follows by itself,
    /// and each would otherwise wait for memory at the start of every block.
    /// </summary>
    private static unsafe void PrefetchNext(AudioClip clip, long at, long step, int frames)
    {
        if (!Sse.IsSupported) return;
        int first = Math.Max(0, (int)(at >> 32) - (HalfTaps - 1));
        long last = Math.Min(clip.Frames - 1L, (at + frames * step >> 32) + HalfTaps);
        if (last < first) return;
        int bytesPerFrame;
        byte* start;
        if (clip.Pcm16 is { } pcm)
        {
            bytesPerFrame = sizeof(short);
            start = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(pcm)); // a hint only: a moved array costs nothing
        }
        else
        {
            bytesPerFrame = clip.Channels * sizeof(float);
            start = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(clip.Samples));
        }
        for (long b = first * (long)bytesPerFrame, end = (last + 1) * bytesPerFrame; b < end + 63; b += 64)
            Sse.Prefetch0(start + Math.Min(b, end - 1));
    }

    /// <summary>The gains a voice's frames are added at, each stepping by its own amount per frame (0: steady).</summary>
    public readonly record struct VoiceGains(float Left, float Right, float StepLeft = 0f, float StepRight = 0f)
    {
        public static VoiceGains Unity => new(1f, 1f);
    }

    /// <summary>Where a voice reads: position, step and the frames left of its rate ramp.</summary>
    private struct Cursor
    {
        public long At, Step, Delta;
        public int Ramp;
        // Offsets from a chunk's first frame of frames 0..3 and 4..7: i·step; during a ramp also
        // Δ·i(i−1)/2, fixed all through it.
        public Vector256<long> Low, High, RampLow, RampHigh;

        public Cursor(long at, in RateRamp rate)
        {
            At = at;
            Step = rate.Step;
            Delta = rate.Delta;
            Ramp = rate.Left;
            Offsets();
            if (Ramp == 0) return;
            RampLow = Vector256.Create(0, 0, Delta, 3 * Delta);
            RampHigh = Vector256.Create(6 * Delta, 10 * Delta, 15 * Delta, 21 * Delta);
        }

        public void Offsets() => (Low, High) = Multiples(Step);
    }

    /// <summary>
    /// i·<paramref name="step"/> for i = 0..3 and 4..7, by adds only. A ramp makes them anew in
    /// registers each chunk: kept in the cursor, each chunk's load waited on the last chunk's store.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<long> Low, Vector256<long> High) Multiples(long step)
    {
        var one = Vector256.Create(step);
        var two = one + one;
        var low = (one & Vector256.Create(0L, -1L, 0L, -1L)) + (two & Vector256.Create(0L, 0L, -1L, -1L));
        return (low, low + (two + two));
    }

    private const int Chunk = 8;

    // At(i) reads an element without the span the language's indexer makes: the kernels read
    // dozens per chunk, and those helpers would use up the inliner's budget for the loop.

    [InlineArray(Chunk)]
    private struct IntChunk
    {
        private int _element;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly int At(int i) => Unsafe.Add(ref Unsafe.AsRef(in _element), i);
    }

    [InlineArray(Chunk)]
    private struct LongChunk
    {
        private long _element;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly long At(int i) => Unsafe.Add(ref Unsafe.AsRef(in _element), i);
    }

    [InlineArray(Chunk)]
    private struct FloatChunk
    {
        private float _element;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly float At(int i) => Unsafe.Add(ref Unsafe.AsRef(in _element), i);
    }

    /// <summary>
    /// Eight frames' reads: the first clip frame under each kernel, the float offset of its phase
    /// row (both as wide as an address, so they index without a sign extension), the fraction
    /// between that row and the next, and its raw 32-bit fraction.
    /// </summary>
    private struct ChunkReads
    {
        public LongChunk First, Row;
        public IntChunk Frac;
        public FloatChunk T;

        public readonly long PositionOf(int i) => ((First[i] + HalfTaps - 1) << 32) | (uint)Frac[i];
    }

    /// <summary>
    /// The reads of the next <paramref name="m"/> (1..8) frames, stepping the cursor past them;
    /// frames beyond <paramref name="m"/> repeat the last, so a vector pass may make them and drop them.
    /// Frame i of a ramp is at + i·step + Δ·i(i−1)/2 (then the target's steps once the ramp ends),
    /// so all eight positions are made at once, with no test per frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Step(ref Cursor c, in RateRamp rate, int m, ref ChunkReads reads)
    {
        if (m == Chunk && Vector256.IsHardwareAccelerated)
        {
            var at = Vector256.Create(c.At);
            if (c.Ramp == 0)
            {
                Split(at + c.Low, at + c.High, ref reads);
                c.At += Chunk * c.Step;
                return;
            }
            if (c.Ramp > Chunk) // ramping all through the chunk: adds only
            {
                var (low, high) = Multiples(c.Step);
                Split(at + low + c.RampLow, at + high + c.RampHigh, ref reads);
                c.At += Chunk * c.Step + Chunk * (Chunk - 1) / 2 * c.Delta;
                c.Step += Chunk * c.Delta;
                c.Ramp -= Chunk; // Low and High go stale: a ramp's last chunk takes StepAny, which makes them again
                return;
            }
        }
        StepAny(ref c, in rate, m, ref reads);
    }

    private static void StepAny(ref Cursor c, in RateRamp rate, int m, ref ChunkReads reads)
    {
        long at = c.At, step = c.Step;
        int ramped = Math.Min(c.Ramp, m);
        bool ends = ramped > 0 && c.Ramp == ramped;
        long after = ends ? rate.Target : step; // the step once the ramp is over
        c.At = at + ramped * step + (long)ramped * (ramped - 1) / 2 * rate.Delta + (m - ramped) * after;
        c.Step = ends ? rate.Target : step + ramped * rate.Delta;
        c.Ramp -= ramped;
        c.Offsets();
        if (!Vector256.IsHardwareAccelerated)
        {
            for (int i = 0; i < Chunk; i++) Read(ref reads, i, PositionAt(Math.Min(i, m - 1), at, step, ramped, rate.Delta, after));
            return;
        }
        var last = Vector256.Create((long)(m - 1));
        var rampedTo = Vector256.Create((long)ramped);
        var low = Position(Vector256.Min(Vector256.Create(0L, 1, 2, 3), last), at, step, rampedTo, rate.Delta, after);
        var high = Position(Vector256.Min(Vector256.Create(4L, 5, 6, 7), last), at, step, rampedTo, rate.Delta, after);
        Split(low, high, ref reads);
    }

    /// <summary>The reads of eight frames at these positions.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Split(Vector256<long> low, Vector256<long> high, ref ChunkReads reads)
    {
        var back = Vector256.Create((long)HalfTaps - 1);
        (Vector256.ShiftRightLogical(low, 32) - back).StoreUnsafe(ref reads.First[0]);
        (Vector256.ShiftRightLogical(high, 32) - back).StoreUnsafe(ref reads.First[4]);
        var phase = Vector256.Create((long)Phases - 1);
        Vector256.ShiftLeft(Vector256.ShiftRightLogical(low, FracBits) & phase, 5).StoreUnsafe(ref reads.Row[0]);
        Vector256.ShiftLeft(Vector256.ShiftRightLogical(high, FracBits) & phase, 5).StoreUnsafe(ref reads.Row[4]);
        var fr = Vector256.Narrow(low, high).AsUInt32();
        fr.AsInt32().StoreUnsafe(ref reads.Frac[0]);
        (Vector256.ConvertToSingle((fr & Vector256.Create(FracMask)).AsInt32()) * FracScale).StoreUnsafe(ref reads.T[0]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<long> Position(Vector256<long> i, long at, long step, Vector256<long> ramped, long delta, long after)
    {
        var r = Vector256.Min(i, ramped);
        return Vector256.Create(at) + r * step + Vector256.ShiftRightLogical(r * (r - Vector256<long>.One), 1) * delta + (i - r) * after;
    }

    private static long PositionAt(int i, long at, long step, int ramped, long delta, long after)
    {
        int r = Math.Min(i, ramped);
        return at + r * step + (long)r * (r - 1) / 2 * delta + (i - r) * after;
    }

    private static void Read(ref ChunkReads reads, int i, long at)
    {
        uint fr = (uint)at;
        reads.First[i] = (at >> 32) - (HalfTaps - 1);
        reads.Frac[i] = (int)fr;
        reads.Row[i] = (fr >> FracBits) * RowFloats;
        reads.T[i] = (int)(fr & FracMask) * FracScale;
    }

    /// <summary>
    /// Where a chunk's frames go: from frame <see cref="N"/> of each side, <see cref="M"/> of them
    /// (1..8), at the voice's gains; a mono clip's sums are first scaled by <see cref="Scale"/>. The
    /// wide kernels add into it themselves, so their sums never travel back through memory.
    /// </summary>
    private ref struct Target
    {
        public Span<float> Left, Right;
        public float GainL, GainR, StepL, StepR, Scale;
        public int N, M;
        // The gains and steps across a vector, made once per voice rather than once per chunk and side.
        public Vector256<float> GainsL, GainsR, StepsL, StepsR;

        public Target(Span<float> left, Span<float> right, in VoiceGains gains, float scale)
        {
            Left = left;
            Right = right;
            GainL = gains.Left;
            GainR = gains.Right;
            StepL = gains.StepLeft;
            StepR = gains.StepRight;
            Scale = scale;
            GainsL = Vector256.Create(GainL);
            GainsR = Vector256.Create(GainR);
            StepsL = Vector256.Create(StepL);
            StepsR = Vector256.Create(StepR);
        }

        /// <summary>The chunk of <paramref name="m"/> frames from frame <paramref name="n"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void At(int n, int m)
        {
            N = n;
            M = m;
        }
    }

    /// <summary>
    /// Steps the cursor to the next chunk's reads ahead of the current chunk's kernel, so the two
    /// overlap; keeps what the cursor's rate was at the current chunk's end, for a voice that ends in it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StepAhead(ref Cursor cursor, in RateRamp rate, int n, int frames, ref ChunkReads next, out long step, out int ramp)
    {
        step = cursor.Step;
        ramp = cursor.Ramp;
        if (n + Chunk < frames) Step(ref cursor, in rate, Math.Min(Chunk, frames - n - Chunk), ref next);
    }

    /// <summary>
    /// A 16-bit mono clip, times <paramref name="scale"/>; a round-robin alternate reads its own
    /// <paramref name="head"/> for its first frames.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // a root of its own, so the steps and kernels within fit the inliner's budget
    private static int MonoPcm16(short[] pcm, short[]? head, float scale, ref float rows, ref Cursor cursor, in RateRamp rate, Span<float> output, Span<float> right, in VoiceGains gains, Kernel kernel)
    {
        int frames = pcm.Length, own = head?.Length ?? 0, length = output.Length;
        var to = new Target(output, right, in gains, scale);
        Unsafe.SkipInit(out ChunkReads a);
        Unsafe.SkipInit(out ChunkReads b);
        ref ChunkReads reads = ref a, next = ref b;
        if (length > 0) Step(ref cursor, in rate, Math.Min(Chunk, length), ref reads);
        for (int n = 0; n < length; n += Chunk)
        {
            int m = Math.Min(Chunk, length - n);
            StepAhead(ref cursor, in rate, n, length, ref next, out long step, out int ramp);
            long lo = reads.First[0], hi = reads.First[Chunk - 1]; // positions only rise
            // A chunk whose every kernel lies in one store takes the vector path.
            short[]? store = lo >= own && hi <= frames - Taps ? pcm : lo >= 0 && hi + Taps <= own ? head : null;
            if (store != null && kernel != Kernel.Scalar)
            {
                to.At(n, m);
                if (kernel == Kernel.Vector512) MonoPcm16Of512(store, ref rows, in reads, ref to);
                else MonoPcm16Of256(store, ref rows, in reads, ref to);
            }
            else
            {
                for (int i = 0; i < m; i++)
                {
                    if (reads.First.At(i) >= frames) return End(ref cursor, in reads, n, i, step, ramp); // every tap past the end
                    AddMono(EdgeTap(pcm, head, null, 1, 0, ref rows, (int)reads.Row.At(i), reads.T.At(i), (int)reads.First.At(i), frames) * scale, output, right, n + i, in gains);
                }
            }
            ref ChunkReads done = ref reads;
            reads = ref next;
            next = ref done;
        }
        return length;
    }

    [MethodImpl(MethodImplOptions.NoInlining)] // a root of its own, so the steps and kernels within fit the inliner's budget
    private static int MonoFloat(float[] samples, ref float rows, ref Cursor cursor, in RateRamp rate, Span<float> output, Span<float> right, in VoiceGains gains, Kernel kernel)
    {
        int frames = samples.Length, length = output.Length;
        var to = new Target(output, right, in gains, 1f);
        Unsafe.SkipInit(out ChunkReads a);
        Unsafe.SkipInit(out ChunkReads b);
        ref ChunkReads reads = ref a, next = ref b;
        if (length > 0) Step(ref cursor, in rate, Math.Min(Chunk, length), ref reads);
        for (int n = 0; n < length; n += Chunk)
        {
            int m = Math.Min(Chunk, length - n);
            StepAhead(ref cursor, in rate, n, length, ref next, out long step, out int ramp);
            if (kernel != Kernel.Scalar && reads.First[0] >= 0 && reads.First[Chunk - 1] <= frames - Taps)
            {
                to.At(n, m);
                if (kernel == Kernel.Vector512) MonoFloatOf512(samples, ref rows, in reads, ref to);
                else MonoFloatOf256(samples, ref rows, in reads, ref to);
            }
            else
            {
                for (int i = 0; i < m; i++)
                {
                    if (reads.First.At(i) >= frames) return End(ref cursor, in reads, n, i, step, ramp);
                    AddMono(EdgeTap(null, null, samples, 1, 0, ref rows, (int)reads.Row.At(i), reads.T.At(i), (int)reads.First.At(i), frames), output, right, n + i, in gains);
                }
            }
            ref ChunkReads done = ref reads;
            reads = ref next;
            next = ref done;
        }
        return length;
    }

    /// <summary>Clips of two or more channels: channels 0 and 1.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // a root of its own, so the steps and kernels within fit the inliner's budget
    private static int Interleaved(AudioClip clip, ref float rows, ref Cursor cursor, in RateRamp rate, Span<float> left, Span<float> right, in VoiceGains gains, Kernel kernel)
    {
        var samples = clip.Samples;
        int frames = clip.Frames, ch = clip.Channels, length = left.Length;
        var to = new Target(left, right, in gains, 1f);
        Unsafe.SkipInit(out ChunkReads a);
        Unsafe.SkipInit(out ChunkReads b);
        ref ChunkReads reads = ref a, next = ref b;
        if (length > 0) Step(ref cursor, in rate, Math.Min(Chunk, length), ref reads);
        for (int n = 0; n < length; n += Chunk)
        {
            int m = Math.Min(Chunk, length - n);
            StepAhead(ref cursor, in rate, n, length, ref next, out long step, out int ramp);
            if (ch == 2 && kernel != Kernel.Scalar && reads.First[0] >= 0 && reads.First[Chunk - 1] <= frames - Taps)
            {
                to.At(n, m);
                if (kernel == Kernel.Vector512) StereoOf512(samples, ref rows, in reads, ref to);
                else StereoOf256(samples, ref rows, in reads, ref to);
            }
            else
            {
                for (int i = 0; i < m; i++)
                {
                    if (reads.First.At(i) >= frames) return End(ref cursor, in reads, n, i, step, ramp);
                    AddOne(EdgeTap(null, null, samples, ch, 0, ref rows, (int)reads.Row.At(i), reads.T.At(i), (int)reads.First.At(i), frames), left, n + i, gains.Left, gains.StepLeft);
                    AddOne(EdgeTap(null, null, samples, ch, 1, ref rows, (int)reads.Row.At(i), reads.T.At(i), (int)reads.First.At(i), frames), right, n + i, gains.Right, gains.StepRight);
                }
            }
            ref ChunkReads done = ref reads;
            reads = ref next;
            next = ref done;
        }
        return length;
    }

    /// <summary>
    /// Adds the first <see cref="Target.M"/> lanes of <paramref name="sums"/> into frames
    /// <see cref="Target.N"/>.. of <paramref name="into"/> at the gain of each frame: frame j of the
    /// call takes gain + (j + 1)·step (<paramref name="gains"/> and <paramref name="steps"/> are the two across a vector).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(Vector256<float> sums, Span<float> into, ref Target to, float gain, float step, Vector256<float> gains, Vector256<float> steps)
    {
        int n = to.N;
        if (to.M == Chunk)
        {
            ref float at = ref MemoryMarshal.GetReference(into.Slice(n, Chunk));
            var g = step == 0f ? gains : gains + (Vector256.Create((float)n) + FrameNumbers) * steps;
            MulAdd(sums, g, Vector256.LoadUnsafe(ref at)).StoreUnsafe(ref at);
            return;
        }
        for (int i = 0; i < to.M; i++) AddOne(sums.GetElement(i), into, n + i, gain, step);
    }

    private static readonly Vector256<float> FrameNumbers = Vector256.Create(1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddOne(float v, Span<float> into, int j, float gain, float step) => into[j] += v * (gain + (j + 1) * step);

    /// <summary>A mono clip's frames: to the left, and to the right unless it is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddMono(Vector256<float> sums, ref Target to)
    {
        Add(sums, to.Left, ref to, to.GainL, to.StepL, to.GainsL, to.StepsL);
        if (!to.Right.IsEmpty) Add(sums, to.Right, ref to, to.GainR, to.StepR, to.GainsR, to.StepsR);
    }

    private static void AddMono(float v, Span<float> left, Span<float> right, int j, in VoiceGains gains)
    {
        AddOne(v, left, j, gains.Left, gains.StepLeft);
        if (!right.IsEmpty) AddOne(v, right, j, gains.Right, gains.StepRight);
    }

    /// <summary>
    /// The voice has passed its clip's end at frame <paramref name="i"/> of the chunk from
    /// <paramref name="n"/>: the frames made. The cursor goes back to that frame, and its rate to
    /// the chunk's (<paramref name="step"/>, <paramref name="ramp"/>) from the next chunk's look-ahead.
    /// </summary>
    private static int End(ref Cursor cursor, in ChunkReads reads, int n, int i, long step, int ramp)
    {
        cursor.At = reads.PositionOf(i);
        cursor.Step = step;
        cursor.Ramp = ramp;
        return n + i;
    }

    /// <summary>One channel of one output frame the plain way; taps outside the clip read as silence.</summary>
    private static float EdgeTap(short[]? pcm, short[]? head, float[]? samples, int ch, int channel, ref float rows, int row, float t, int first, int frames)
    {
        float sum = 0;
        int from = Math.Max(0, -first), to = Math.Min(Taps, frames - first);
        for (int k = from; k < to; k++)
        {
            float c = Unsafe.Add(ref rows, row + k) + Unsafe.Add(ref rows, row + Taps + k) * t;
            int at = (first + k) * ch + channel;
            sum += (pcm != null ? (head != null && at < head.Length ? head[at] : pcm[at]) : samples![at]) * c;
        }
        return sum;
    }
}
