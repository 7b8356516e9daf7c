using System.Runtime.CompilerServices;

namespace PadDeck.Platform.Audio;

// One-shot voices: a fixed pool, filled from the command rings at the start of each block.
// Audio thread only.
public sealed partial class AudioSource
{
    /// <summary>How many one-shots can sound at once on one source.</summary>
    public const int MaxVoices = 64;

    private enum VoiceCommandKind : byte { Hit, Release, Update }

    /// <summary>
    /// A hit (clip, input timestamp or 0, velocity, pad and its settings, hold), a release of a
    /// hold, or new settings for a pad's ringing voices. Plain one-shots are pad −1. The pan's
    /// gains come worked out by the sender, so the audio thread takes no sine or cosine per command.
    /// </summary>
    private readonly record struct VoiceCommand(VoiceCommandKind Kind, AudioClip? Clip, double Timestamp, float Velocity, int Pad, int Hold, PadVoice Settings,
        float PanLeft = 1f, float PanRight = 1f);

    private struct Voice
    {
        public AudioClip? Clip;
        public int Position;    // next frame of the clip to play (the whole part, when tuned)
        public uint Frac;       // tuned: how far past Position, in 2^-32 frames
        public SincResampler.RateRamp Rate;
        public int Delay;       // frames to wait before the first one
        public long Serial;     // start order, to find the oldest
        public int Pad;         // the pad it sounds for, −1 for a plain one-shot
        public int Hold;        // the hold that keeps a gate voice sounding, −1 none
        public int Group;       // choke group, 0 none
        public bool Gate;
        public bool Fading;     // ramping to silence; freed when the ramp ends
        public int FadeAt;      // frames from this block's start to a pending fade, −1 none
        public int FadeFrames;  // how long the pending fade takes
        public float Velocity;  // the hit's own gain (1 for pointer and key hits)
        public float GainL, GainR, StepL, StepR, TargetL, TargetR;
        public int RampLeft;    // frames left of the gain ramp towards the targets

        public readonly bool Tuned
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => !Rate.IsUnity || Frac != 0;
        }
    }

    private readonly CommandRing<VoiceCommand> _oneShots = new(1024);
    // Hits from an input thread (MIDI) get a ring of their own: each ring has one producer side.
    private readonly CommandRing<VoiceCommand> _inputThreadShots = new(1024);
    private readonly Voice[] _voices = new Voice[MaxVoices + StealFadeSlots];
    // The pad each slot's voice was started for: a compact index to find a pad's voices without
    // walking the whole pool. Slots whose voice has ended keep their last pad; callers check.
    private readonly int[] _slotPads = Enumerable.Repeat(-1, MaxVoices + StealFadeSlots).ToArray();
    private readonly float[] _monoMix;
    private readonly float[] _voiceLeft, _voiceRight; // one voice's samples before its gains
    private readonly float[] _sideLeft, _sideRight;   // the block's panned, tuned or ramping voices, per side
    private readonly int _blockFrames;
    private bool _anySided;
    private long _voiceSerial;

    /// <summary>One-shots sounding or waiting to start, as of the last block (for tests and meters).</summary>
    internal int ActiveVoices { get; private set; }

    private void DrainOneShots(HitPlacement placement)
    {
        Drain(_oneShots, placement);
        Drain(_inputThreadShots, placement);
    }

    private void Drain(CommandRing<VoiceCommand> ring, HitPlacement placement)
    {
        while (ring.TryRead(out var command))
        {
            switch (command.Kind)
            {
                case VoiceCommandKind.Hit:
                    int offset = placement.StartOffset(command.Timestamp);
                    StartVoice(command, offset);
                    System.TimingLog?.RecordVoice(placement.BlockStartFrame + offset, placement.LastSlackFrames);
                    break;
                case VoiceCommandKind.Release:
                    FadeHold(command.Hold, placement.ReleaseOffset(command.Timestamp));
                    break;
                case VoiceCommandKind.Update:
                    UpdatePadVoices(command.Pad, command.Settings, command.PanLeft, command.PanRight);
                    break;
            }
        }
    }

    private void StartVoice(in VoiceCommand hit, int delayFrames)
    {
        var settings = hit.Settings;
        if (hit.Pad >= 0) EndEarlierVoices(hit.Pad, settings, delayFrames);
        int slot = TakeVoiceSlot();
        _slotPads[slot] = hit.Pad;
        float left = hit.PanLeft, right = hit.PanRight;
        float gain = hit.Velocity * settings.Level;
        _voices[slot] = new Voice
        {
            Clip = hit.Clip,
            Rate = new SincResampler.RateRamp { Step = SincResampler.RateRamp.ToFixed(ClampRate(settings.Rate)) },
            Delay = delayFrames,
            Serial = ++_voiceSerial,
            Pad = hit.Pad,
            Hold = settings.Mode == VoiceMode.Gate ? hit.Hold : -1,
            Group = settings.ChokeGroup,
            Gate = settings.Mode == VoiceMode.Gate && hit.Hold >= 0,
            FadeAt = -1,
            Velocity = hit.Velocity,
            GainL = gain * left, GainR = gain * right,
            TargetL = gain * left, TargetR = gain * right,
        };
    }

    private static double ClampRate(double rate) =>
        double.IsFinite(rate) ? Math.Clamp(rate, PadVoice.MinRate, PadVoice.MaxRate) : 1.0;

    private void RenderVoices(Span<float> block, int frames)
    {
        // Mono voices at equal gains on both sides (the built-in sounds, untouched) are summed in a
        // mono buffer and spread to both sides once at the end: one vector add per voice.
        var mono = _monoMix.AsSpan(0, frames);
        bool anyMono = false;
        _anySided = false;
        int active = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref Voice voice = ref _voices[v];
            if (voice.Clip == null) continue;
            if (voice.Delay >= frames)
            {
                voice.Delay -= frames;
                if (voice.FadeAt > 0) voice.FadeAt = Math.Max(0, voice.FadeAt - frames);
                active++;
                continue;
            }

            int at = voice.Delay;
            voice.Delay = 0;
            while (at < frames && voice.Clip != null)
            {
                if (voice.FadeAt >= 0 && voice.FadeAt <= at) BeginFade(ref voice, voice.FadeFrames);
                int end = frames;
                if (voice.FadeAt >= 0 && voice.FadeAt < end) end = voice.FadeAt;
                // A segment has one ramp all through or none, so the end of a fade frees the voice
                // exactly and the plain paths take over after a parameter ramp.
                if (voice.RampLeft > 0 && at + voice.RampLeft < end) end = at + voice.RampLeft;
                at += RenderSegment(ref voice, block, mono, ref anyMono, at, end - at);
            }
            if (voice.FadeAt >= 0) voice.FadeAt = Math.Max(0, voice.FadeAt - frames);
            if (voice.Clip != null) active++;
        }
        if (anyMono) AddMonoToStereo(mono, block);
        if (_anySided) AddSidesToStereo(_sideLeft.AsSpan(0, frames), _sideRight.AsSpan(0, frames), block);
        ActiveVoices = active;
    }
}
