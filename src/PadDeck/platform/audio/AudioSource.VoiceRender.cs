using System.Numerics.Tensors;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace PadDeck.Platform.Audio;

// One stretch of one voice inside a block, on the audio thread. A voice as recorded at equal
// gains takes the vector paths the mixer always had (so a pad left at its defaults sounds
// exactly as before); a panned, tuned or ramping voice is read into a scratch buffer first
// (through the resampler when tuned) and added with its two gains stepping per frame.
public sealed partial class AudioSource
{
    /// <summary>Renders up to <paramref name="count"/> frames from <paramref name="at"/>; returns how many (fewer only when the voice ended).</summary>
    private int RenderSegment(ref Voice voice, Span<float> block, Span<float> mono, ref bool anyMono, int at, int count)
    {
        var clip = voice.Clip!;
        bool ramping = voice.RampLeft > 0;
        if (!voice.Tuned && !ramping)
        {
            int n = Math.Min(count, clip.Frames - voice.Position);
            if (voice.GainL == voice.GainR && clip.Channels == 1)
            {
                if (!anyMono) { mono.Clear(); anyMono = true; }
                clip.AddMonoTo(mono.Slice(at, n), voice.Position, voice.GainL);
            }
            else if (voice.GainL == voice.GainR)
            {
                MixClip(clip, voice.Position, block.Slice(at * 2, n * 2), n, voice.GainL);
            }
            else
            {
                ReadPlain(clip, voice.Position, _voiceLeft.AsSpan(0, n), _voiceRight.AsSpan(0, n));
                AddWithGains(ref voice, clip.Channels, at, n);
            }
            voice.Position += n;
            if (voice.Position >= clip.Frames) voice.Clip = null;
            return n;
        }

        int made;
        bool centred = !ramping && voice.GainL == voice.GainR && clip.Channels == 1;
        if (voice.Tuned)
        {
            // The resampler adds its frames at the voice's gains straight into the block's sums.
            if (centred)
            {
                if (!anyMono) { mono.Clear(); anyMono = true; }
                made = SincResampler.Render(clip, ref voice.Position, ref voice.Frac, ref voice.Rate,
                    mono.Slice(at, count), default, new SincResampler.VoiceGains(voice.GainL, 0f));
            }
            else
            {
                ClearSides();
                made = SincResampler.Render(clip, ref voice.Position, ref voice.Frac, ref voice.Rate,
                    _sideLeft.AsSpan(at, count), _sideRight.AsSpan(at, count),
                    new SincResampler.VoiceGains(voice.GainL, voice.GainR, ramping ? voice.StepL : 0f, ramping ? voice.StepR : 0f));
                if (made > 0) StepGains(ref voice, made, voice.GainL + made * voice.StepL, voice.GainR + made * voice.StepR);
            }
        }
        else
        {
            made = Math.Min(count, clip.Frames - voice.Position);
            ReadPlain(clip, voice.Position, _voiceLeft.AsSpan(0, made), _voiceRight.AsSpan(0, made));
            voice.Position += made;
            if (made > 0)
            {
                if (centred)
                {
                    if (!anyMono) { mono.Clear(); anyMono = true; }
                    var into = mono.Slice(at, made);
                    TensorPrimitives.MultiplyAdd(_voiceLeft.AsSpan(0, made), voice.GainL, into, into);
                }
                else AddWithGains(ref voice, clip.Channels, at, made);
            }
        }
        if (made < count || (!voice.Tuned && voice.Position >= clip.Frames)) voice.Clip = null;
        else if (voice.Fading && voice.RampLeft == 0) voice.Clip = null; // faded out
        return made < count ? count : made;
    }

    /// <summary>Channel 0 (and 1, for a clip of two or more channels) of <paramref name="left"/>.Length frames from <paramref name="from"/>.</summary>
    private static void ReadPlain(AudioClip clip, int from, Span<float> left, Span<float> right)
    {
        int ch = clip.Channels;
        if (ch == 1)
        {
            left.Clear();
            clip.AddMonoTo(left, from);
            return;
        }
        var src = clip.Samples;
        for (int i = 0, p = from * ch; i < left.Length; i++, p += ch)
        {
            left[i] = src[p];
            right[i] = src[p + 1];
        }
    }

    /// <summary>
    /// Adds the scratch samples at the voice's gains, stepping them along its ramp, into the
    /// left and right sums of the block (plain arrays, so each side is one contiguous vector pass).
    /// </summary>
    private void AddWithGains(ref Voice voice, int channels, int at, int n)
    {
        ClearSides();
        var left = _voiceLeft.AsSpan(0, n);
        var right = channels >= 2 ? _voiceRight.AsSpan(0, n) : left;
        bool ramping = voice.RampLeft > 0;
        float gl = AddRamped(left, _sideLeft.AsSpan(at, n), voice.GainL, ramping ? voice.StepL : 0f);
        float gr = AddRamped(right, _sideRight.AsSpan(at, n), voice.GainR, ramping ? voice.StepR : 0f);
        StepGains(ref voice, n, gl, gr);
    }

    private void ClearSides()
    {
        if (_anySided) return;
        _sideLeft.AsSpan(0, _blockFrames).Clear();
        _sideRight.AsSpan(0, _blockFrames).Clear();
        _anySided = true;
    }

    /// <summary>The voice's gains after <paramref name="n"/> frames of its ramp (there <paramref name="left"/> and <paramref name="right"/>), if it ramps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StepGains(ref Voice voice, int n, float left, float right)
    {
        if (voice.RampLeft <= 0) return;
        // A segment never runs past its ramp, so the ramp lands on its target exactly here.
        voice.RampLeft -= n;
        if (voice.RampLeft <= 0)
        {
            voice.RampLeft = 0;
            voice.GainL = voice.TargetL;
            voice.GainR = voice.TargetR;
        }
        else
        {
            voice.GainL = left;
            voice.GainR = right;
        }
    }

    /// <summary>into[i] += from[i] × (gain + (i + 1) × step); returns the gain at the last frame.</summary>
    private static float AddRamped(ReadOnlySpan<float> from, Span<float> into, float gain, float step)
    {
        int n = from.Length, i = 0;
        if (step == 0f)
        {
            TensorPrimitives.MultiplyAdd(from, gain, into, into);
            return gain;
        }
        if (Vector256.IsHardwareAccelerated && n >= 8)
        {
            ref float src = ref MemoryMarshal.GetReference(from);
            ref float dst = ref MemoryMarshal.GetReference(into);
            var gains = Vector256.Create(gain) + Vector256.Create(1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f) * step;
            var step8 = Vector256.Create(8 * step);
            for (; i + 8 <= n; i += 8)
            {
                ref float d = ref Unsafe.Add(ref dst, i);
                (Vector256.LoadUnsafe(ref d) + Vector256.LoadUnsafe(ref src, (nuint)i) * gains).StoreUnsafe(ref d);
                gains += step8;
            }
            gain += i * step;
        }
        for (; i < n; i++)
        {
            gain += step;
            into[i] += from[i] * gain;
        }
        return gain;
    }

    /// <summary>block[2i] += left[i], block[2i+1] += right[i].</summary>
    private static void AddSidesToStereo(ReadOnlySpan<float> left, ReadOnlySpan<float> right, Span<float> stereo)
    {
        for (int i = 0; i < left.Length; i++)
        {
            stereo[2 * i] += left[i];
            stereo[2 * i + 1] += right[i];
        }
    }

    /// <summary>block[2i] += mono[i], block[2i+1] += mono[i].</summary>
    private static void AddMonoToStereo(ReadOnlySpan<float> mono, Span<float> stereo)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref float m = ref MemoryMarshal.GetReference(mono);
            ref float st = ref MemoryMarshal.GetReference(stereo);
            var lowPair = Vector128.Create(0, 0, 1, 1);
            var highPair = Vector128.Create(2, 2, 3, 3);
            for (; i + 4 <= mono.Length; i += 4)
            {
                var v = Vector128.LoadUnsafe(ref m, (nuint)i);
                ref float at = ref Unsafe.Add(ref st, 2 * i);
                (Vector128.LoadUnsafe(ref at) + Vector128.Shuffle(v, lowPair)).StoreUnsafe(ref at);
                ref float next = ref Unsafe.Add(ref at, 4);
                (Vector128.LoadUnsafe(ref next) + Vector128.Shuffle(v, highPair)).StoreUnsafe(ref next);
            }
        }
        for (; i < mono.Length; i++)
        {
            stereo[2 * i] += mono[i];
            stereo[2 * i + 1] += mono[i];
        }
    }

    /// <summary>Adds <paramref name="count"/> frames of a clip of two or more channels from <paramref name="start"/> into a stereo span.</summary>
    private static void MixClip(AudioClip clip, int start, Span<float> stereo, int count, float gain)
    {
        var src = clip.Samples;
        int ch = clip.Channels;
        if (ch == 2)
        {
            var from = src.AsSpan(start * 2, count * 2);
            if (gain == 1f) TensorPrimitives.Add(stereo, from, stereo);
            else TensorPrimitives.MultiplyAdd(from, gain, stereo, stereo);
            return;
        }
        // More channels: the first two carry left and right.
        int p = start * ch;
        for (int i = 0; i < count; i++, p += ch)
        {
            stereo[2 * i] += src[p] * gain;
            stereo[2 * i + 1] += src[p + 1] * gain;
        }
    }
}
