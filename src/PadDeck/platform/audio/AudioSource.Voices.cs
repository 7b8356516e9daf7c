using System.Numerics.Tensors;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace PadDeck.Platform.Audio;

// One-shot voices: a fixed pool, filled from the command ring at the start of each block.
// Audio thread only.
public sealed partial class AudioSource
{
    /// <summary>How many one-shots can sound at once on one source.</summary>
    public const int MaxVoices = 64;

    /// <summary>A hit: its clip, its input timestamp (0 for none) and its gain (velocity, 1 = full).</summary>
    private readonly record struct OneShotCommand(AudioClip Clip, double Timestamp, float Gain);

    private struct Voice
    {
        public AudioClip? Clip;
        public int Position;   // next frame of the clip to play
        public int Delay;      // frames to wait before the first one
        public long Serial;    // start order, to find the oldest
        public int FadeLeft;   // frames left of a steal fade; 0 while playing normally
        public float Gain;     // the hit's own gain (velocity); 1 for pointer and key hits
    }

    private readonly CommandRing<OneShotCommand> _oneShots = new(1024);
    // Hits from an input thread (MIDI) get a ring of their own: each ring has one producer side.
    private readonly CommandRing<OneShotCommand> _inputThreadShots = new(1024);
    private readonly Voice[] _voices = new Voice[MaxVoices + StealFadeSlots];
    private readonly float[] _monoMix;
    private long _voiceSerial;

    /// <summary>One-shots sounding or waiting to start, as of the last block (for tests and meters).</summary>
    internal int ActiveVoices { get; private set; }

    private void DrainOneShots(HitPlacement placement)
    {
        Drain(_oneShots, placement);
        Drain(_inputThreadShots, placement);
    }

    private void Drain(CommandRing<OneShotCommand> ring, HitPlacement placement)
    {
        while (ring.TryRead(out var hit))
        {
            int offset = placement.StartOffset(hit.Timestamp);
            StartVoice(hit.Clip, offset, hit.Gain);
            System.TimingLog?.RecordVoice(placement.BlockStartFrame + offset);
        }
    }

    private void StartVoice(AudioClip clip, int delayFrames, float gain)
    {
        int slot = TakeVoiceSlot();
        _voices[slot] = new Voice { Clip = clip, Position = 0, Delay = delayFrames, Serial = ++_voiceSerial, Gain = gain };
    }

    private void RenderVoices(Span<float> block, int frames)
    {
        // Mono voices (the built-in sounds) are summed in a mono buffer and spread to both
        // sides once at the end: one vector add per voice instead of a scalar interleave.
        var mono = _monoMix.AsSpan(0, frames);
        bool anyMono = false;
        int active = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref Voice voice = ref _voices[v];
            var clip = voice.Clip;
            if (clip == null) continue;
            if (voice.FadeLeft > 0)
            {
                RenderFadingVoice(ref voice, block, mono, ref anyMono, frames);
                continue;
            }
            if (voice.Delay >= frames)
            {
                voice.Delay -= frames;
                active++;
                continue;
            }

            int offset = voice.Delay;
            voice.Delay = 0;
            int count = Math.Min(frames - offset, clip.Frames - voice.Position);
            if (clip.Channels == 1)
            {
                if (!anyMono) { mono.Clear(); anyMono = true; }
                var into = mono.Slice(offset, count);
                clip.AddMonoTo(into, voice.Position, voice.Gain);
            }
            else
            {
                MixClip(clip, voice.Position, block.Slice(offset * 2, count * 2), count, voice.Gain);
            }
            voice.Position += count;
            if (voice.Position >= clip.Frames) voice.Clip = null;
            else active++;
        }
        if (anyMono) AddMonoToStereo(mono, block);
        ActiveVoices = active;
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
