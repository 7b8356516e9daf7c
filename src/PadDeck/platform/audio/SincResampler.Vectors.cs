/*
 * Resamples eight output frames per call for three source layouts: 16-bit mono, float mono and
 * interleaved float stereo. For each frame the code blends a kernel from the phase table,
 * multiplies it with the 16 source samples starting at that frame's read position, and leaves an
 * eight-lane vector of partial sums. Because the 512-bit and 256-bit paths both end in that shape,
 * they share SumEach and SumEachSide, whose lane i belongs to frame i, before AddMono or Add takes
 * the result to the target. Loads are unchecked, so the caller must pick a width the processor
 * supports and pass only reads that lie wholly inside the clip.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace PadDeck.Platform.Audio;

// The wide paths of the resampler, for eight frames whose kernels all lie inside the clip. Each
// frame's 16 products are folded to one 8-lane vector (with AVX-512 the kernel and its samples are
// one 16-lane vector each), and the eight frames share one reduction tree, so no frame pays for a
// horizontal sum of its own. 16-bit samples are widened to float in the vector registers.
internal static partial class SincResampler
{
    /// <summary>The coefficients of frame <paramref name="i"/>, from its phase row and the difference to the next.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> Kernel512(ref float rows, in ChunkReads reads, int i)
    {
        // Row.At(i) is an offset counted in floats, not a row number: it is added to the table
        // reference as it stands.
        ref float row = ref Unsafe.Add(ref rows, (nint)reads.Row.At(i));
        // A table row holds its coefficients first and, Taps floats later, their differences to
        // the next phase, so one multiply-add interpolates linearly: a coefficient of 0.5 with
        // difference 0.2 at T = 0.25 gives 0.5 + 0.25 × 0.2 = 0.55.
        return Avx512F.FusedMultiplyAdd(Vector512.LoadUnsafe(ref row, Taps), Vector512.Create(reads.T.At(i)), Vector512.LoadUnsafe(ref row));
    }

    /// <summary>
    /// The same interpolation as Kernel512 in two halves: Low holds coefficients 0 to 7 and High 8
    /// to 15, each with its differences Taps floats further on. Callers must pair Low with the
    /// first eight samples and High with the next eight.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<float> Low, Vector256<float> High) Kernel256(ref float rows, in ChunkReads reads, int i)
    {
        ref float row = ref Unsafe.Add(ref rows, (nint)reads.Row.At(i));
        var t = Vector256.Create(reads.T.At(i));
        return (MulAdd(Vector256.LoadUnsafe(ref row, Taps), t, Vector256.LoadUnsafe(ref row)),
            MulAdd(Vector256.LoadUnsafe(ref row, Taps + 8), t, Vector256.LoadUnsafe(ref row, 8)));
    }

    /// <summary>
    /// Gives a × b + c. With FMA the result is rounded once, without it twice, so the last bits of
    /// the output may differ between machines.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> MulAdd(Vector256<float> a, Vector256<float> b, Vector256<float> c) =>
        Fma.IsSupported ? Fma.MultiplyAdd(a, b, c) : a * b + c;

    /// <summary>
    /// Adds lane k + 8 to lane k, which halves the width but keeps the total. An even lane meets an
    /// even lane, so interleaved left and right stay apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Fold(Vector512<float> v) => v.GetLower() + v.GetUpper();

    // 16-bit mono.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Pcm16Products512(ref short src, ref float rows, in ChunkReads reads, int i)
    {
        // Sixteen shorts are sign-extended to 32-bit integers and then converted to float, which
        // is exact for 16-bit values. They keep their integer size here; the caller applies Scale
        // once, after the sums.
        var s = Avx512F.ConvertToVector512Single(Avx512F.ConvertToVector512Int32(Vector256.LoadUnsafe(ref src, (nuint)(nint)reads.First.At(i))));
        return Fold(s * Kernel512(ref rows, in reads, i));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Pcm16Products256(ref short src, ref float rows, in ChunkReads reads, int i)
    {
        var (c0, c1) = Kernel256(ref rows, in reads, i);
        ref short at = ref Unsafe.Add(ref src, (nint)reads.First.At(i));
        var s0 = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(Vector128.LoadUnsafe(ref at)));
        var s1 = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(Vector128.LoadUnsafe(ref at, 8)));
        // Lane k becomes s[k] × c[k] + s[k + 8] × c[k + 8], so the two halves are already folded
        // and no Fold is needed.
        return MulAdd(s1, c1, s0 * c0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MonoPcm16Of512(short[] store, ref float rows, in ChunkReads reads, ref Target to)
    {
        ref short s = ref MemoryMarshal.GetArrayDataReference(store);
        // Argument order sets the output order: the frame passed in position i lands in lane i.
        // Scaling after the reduction costs one vector multiply for eight frames instead of one
        // for each product vector.
        AddMono(to.Scale * SumEach(Pcm16Products512(ref s, ref rows, in reads, 0), Pcm16Products512(ref s, ref rows, in reads, 1),
            Pcm16Products512(ref s, ref rows, in reads, 2), Pcm16Products512(ref s, ref rows, in reads, 3),
            Pcm16Products512(ref s, ref rows, in reads, 4), Pcm16Products512(ref s, ref rows, in reads, 5),
            Pcm16Products512(ref s, ref rows, in reads, 6), Pcm16Products512(ref s, ref rows, in reads, 7)), ref to);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MonoPcm16Of256(short[] store, ref float rows, in ChunkReads reads, ref Target to)
    {
        ref short s = ref MemoryMarshal.GetArrayDataReference(store);
        AddMono(to.Scale * SumEach(Pcm16Products256(ref s, ref rows, in reads, 0), Pcm16Products256(ref s, ref rows, in reads, 1),
            Pcm16Products256(ref s, ref rows, in reads, 2), Pcm16Products256(ref s, ref rows, in reads, 3),
            Pcm16Products256(ref s, ref rows, in reads, 4), Pcm16Products256(ref s, ref rows, in reads, 5),
            Pcm16Products256(ref s, ref rows, in reads, 6), Pcm16Products256(ref s, ref rows, in reads, 7)), ref to);
    }

    // Float mono.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> FloatProducts512(ref float src, ref float rows, in ChunkReads reads, int i) =>
        Fold(Vector512.LoadUnsafe(ref src, (nuint)(nint)reads.First.At(i)) * Kernel512(ref rows, in reads, i));

    /// <summary>
    /// Works like Pcm16Products256, without the widening: the upper eight products are added onto
    /// the lower eight, so the result comes out folded.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> FloatProducts256(ref float src, ref float rows, in ChunkReads reads, int i)
    {
        var (c0, c1) = Kernel256(ref rows, in reads, i);
        ref float at = ref Unsafe.Add(ref src, (nint)reads.First.At(i));
        return MulAdd(Vector256.LoadUnsafe(ref at, 8), c1, Vector256.LoadUnsafe(ref at) * c0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MonoFloatOf512(float[] samples, ref float rows, in ChunkReads reads, ref Target to)
    {
        ref float s = ref MemoryMarshal.GetArrayDataReference(samples);
        // Unlike the 16-bit path, the sums go on without Scale.
        AddMono(SumEach(FloatProducts512(ref s, ref rows, in reads, 0), FloatProducts512(ref s, ref rows, in reads, 1),
            FloatProducts512(ref s, ref rows, in reads, 2), FloatProducts512(ref s, ref rows, in reads, 3),
            FloatProducts512(ref s, ref rows, in reads, 4), FloatProducts512(ref s, ref rows, in reads, 5),
            FloatProducts512(ref s, ref rows, in reads, 6), FloatProducts512(ref s, ref rows, in reads, 7)), ref to);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MonoFloatOf256(float[] samples, ref float rows, in ChunkReads reads, ref Target to)
    {
        ref float s = ref MemoryMarshal.GetArrayDataReference(samples);
        AddMono(SumEach(FloatProducts256(ref s, ref rows, in reads, 0), FloatProducts256(ref s, ref rows, in reads, 1),
            FloatProducts256(ref s, ref rows, in reads, 2), FloatProducts256(ref s, ref rows, in reads, 3),
            FloatProducts256(ref s, ref rows, in reads, 4), FloatProducts256(ref s, ref rows, in reads, 5),
            FloatProducts256(ref s, ref rows, in reads, 6), FloatProducts256(ref s, ref rows, in reads, 7)), ref to);
    }

    /// <summary>Lane i: the sum of the eight lanes of frame i's products.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> SumEach(Vector256<float> a, Vector256<float> b, Vector256<float> c, Vector256<float> d,
        Vector256<float> e, Vector256<float> f, Vector256<float> g, Vector256<float> h)
    {
        // [a0123 b0123 c0123 d0123 | a4567 b4567 c4567 d4567], and the same for e..h.
        var abcd = Avx.HorizontalAdd(Avx.HorizontalAdd(a, b), Avx.HorizontalAdd(c, d));
        var efgh = Avx.HorizontalAdd(Avx.HorizontalAdd(e, f), Avx.HorizontalAdd(g, h));
        // Control 0x20 joins the two low halves, giving the sums of lanes 0 to 3 for frames a to h
        // in order; 0x31 joins the high halves, giving lanes 4 to 7 in the same order. Adding them
        // completes each frame: lane 4 is e0123 + e4567.
        return Avx.Permute2x128(abcd, efgh, 0x20) + Avx.Permute2x128(abcd, efgh, 0x31);
    }

    // Float stereo, interleaved: each coefficient is doubled to meet its left and right sample,
    // and a frame's products come out as [L R L R | L R L R].

    private static readonly Vector512<int> PairsLow = Vector512.Create(0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7);
    /// <summary>
    /// Lane n takes coefficient 8 + n / 2, so coefficient 8 meets floats 16 and 17 of the read, the
    /// left and right of its ninth sample pair.
    /// </summary>
    private static readonly Vector512<int> PairsHigh = Vector512.Create(8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13, 14, 14, 15, 15);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> StereoProducts512(ref float src, ref float rows, in ChunkReads reads, int i)
    {
        var c = Kernel512(ref rows, in reads, i);
        // The read position counts stereo pairs, hence the doubling; the 16 pairs span 32 floats
        // from here.
        ref float at = ref Unsafe.Add(ref src, 2 * (nint)reads.First.At(i));
        var sum = Avx512F.FusedMultiplyAdd(Vector512.LoadUnsafe(ref at, 16), Avx512F.PermuteVar16x32(c, PairsHigh),
            Vector512.LoadUnsafe(ref at) * Avx512F.PermuteVar16x32(c, PairsLow));
        return Fold(sum);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> StereoProducts256(ref float src, ref float rows, in ChunkReads reads, int i)
    {
        var (c0, c1) = Kernel256(ref rows, in reads, i);
        var low = Vector256.Create(0, 0, 1, 1, 2, 2, 3, 3);
        var high = Vector256.Create(4, 4, 5, 5, 6, 6, 7, 7);
        ref float at = ref Unsafe.Add(ref src, 2 * (nint)reads.First.At(i));
        // Each load covers four stereo pairs, so the four steps at offsets 0, 8, 16 and 24 use
        // coefficients 0–3, 4–7, 8–11 and 12–15. Even lanes gather left products and odd lanes
        // right ones.
        var sum = Vector256.LoadUnsafe(ref at) * Avx2.PermuteVar8x32(c0, low);
        sum = MulAdd(Vector256.LoadUnsafe(ref at, 8), Avx2.PermuteVar8x32(c0, high), sum);
        sum = MulAdd(Vector256.LoadUnsafe(ref at, 16), Avx2.PermuteVar8x32(c1, low), sum);
        return MulAdd(Vector256.LoadUnsafe(ref at, 24), Avx2.PermuteVar8x32(c1, high), sum);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StereoOf512(float[] samples, ref float rows, in ChunkReads reads, ref Target to)
    {
        ref float s = ref MemoryMarshal.GetArrayDataReference(samples);
        var (left, right) = SumEachSide(StereoProducts512(ref s, ref rows, in reads, 0), StereoProducts512(ref s, ref rows, in reads, 1),
            StereoProducts512(ref s, ref rows, in reads, 2), StereoProducts512(ref s, ref rows, in reads, 3),
            StereoProducts512(ref s, ref rows, in reads, 4), StereoProducts512(ref s, ref rows, in reads, 5),
            StereoProducts512(ref s, ref rows, in reads, 6), StereoProducts512(ref s, ref rows, in reads, 7));
        // Each side carries its own gains and steps, so the left and right arguments must not be
        // mixed.
        Add(left, to.Left, ref to, to.GainL, to.StepL, to.GainsL, to.StepsL);
        Add(right, to.Right, ref to, to.GainR, to.StepR, to.GainsR, to.StepsR);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StereoOf256(float[] samples, ref float rows, in ChunkReads reads, ref Target to)
    {
        ref float s = ref MemoryMarshal.GetArrayDataReference(samples);
        var (left, right) = SumEachSide(StereoProducts256(ref s, ref rows, in reads, 0), StereoProducts256(ref s, ref rows, in reads, 1),
            StereoProducts256(ref s, ref rows, in reads, 2), StereoProducts256(ref s, ref rows, in reads, 3),
            StereoProducts256(ref s, ref rows, in reads, 4), StereoProducts256(ref s, ref rows, in reads, 5),
            StereoProducts256(ref s, ref rows, in reads, 6), StereoProducts256(ref s, ref rows, in reads, 7));
        Add(left, to.Left, ref to, to.GainL, to.StepL, to.GainsL, to.StepsL);
        Add(right, to.Right, ref to, to.GainR, to.StepR, to.GainsR, to.StepsR);
    }

    /// <summary>Lane i of each side: the sum of frame i's four lanes of that side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<float> Left, Vector256<float> Right) SumEachSide(Vector256<float> a, Vector256<float> b, Vector256<float> c, Vector256<float> d,
        Vector256<float> e, Vector256<float> f, Vector256<float> g, Vector256<float> h)
    {
        var abcd = Quad(Pair(a, b), Pair(c, d)); // [aL aR bL bR | cL cR dL dR]
        var efgh = Quad(Pair(e, f), Pair(g, h));
        // Shuffle works within 128-bit halves, which leaves frames c, d and e, f swapped; this
        // order exchanges the middle two pairs of lanes to give a to h.
        var order = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
        // [aL bL eL fL | cL dL gL hL], put in frame order.
        var left = Avx2.PermuteVar8x32(Avx.Shuffle(abcd, efgh, 0x88), order);
        // 0xDD picks elements 1 and 3 of each half, the right sums, where 0x88 picks 0 and 2, the
        // left ones.
        var right = Avx2.PermuteVar8x32(Avx.Shuffle(abcd, efgh, 0xDD), order);
        return (left, right);

        // Per 128-bit half: [xL xR yL yR], each side's two pairs in that half added.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static Vector256<float> Pair(Vector256<float> x, Vector256<float> y) => Avx.Shuffle(x, y, 0x44) + Avx.Shuffle(x, y, 0xEE);

        // Both halves added: [wL wR xL xR | yL yR zL zR].
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static Vector256<float> Quad(Vector256<float> wx, Vector256<float> yz) => Avx.Permute2x128(wx, yz, 0x20) + Avx.Permute2x128(wx, yz, 0x31);
    }
}
