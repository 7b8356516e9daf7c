using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace PadDeck.Platform.Audio;

// Pad voices: a hit carries its pad's level, pan, rate, mode and choke group; a release ends the
// gate voices of a hold; an update moves a pad's ringing voices to new settings. The main thread
// (and one input thread) send them through the voice rings; the audio thread applies them at the
// start of the block, each at its own frame, with short ramps so nothing clicks.
public sealed partial class AudioSource
{
    /// <summary>How long a choke, a retrigger or a gate release fades the voice it ends (3 ms).</summary>
    public const int EndFadeFrames = 144;

    /// <summary>How long a voice takes to reach new settings while it rings (3 ms).</summary>
    public const int SettingsRampFrames = 144;

    /// <summary>
    /// A pad hit at <paramref name="velocity"/> (0..1) with the pad's <paramref name="settings"/>.
    /// <paramref name="pad"/> names the pad for retrigger and choke (any number ≥ 0, one per pad);
    /// a gate voice sounds until <see cref="ReleaseHold"/> of <paramref name="hold"/>. Placed like
    /// <see cref="PlayOneShot"/>. Main thread; allocates nothing.
    /// </summary>
    public void PlayPadHit(AudioClip? clip, int pad, in PadVoice settings, float velocity = 1f, int hold = -1)
    {
        if (clip == null || clip.Frames == 0 || clip.Stream != null || !(velocity > 0)) return;
        double stamp = System.PlaceHitsByTimestamp ? System.CurrentInputTime ?? 0 : 0;
        var (left, right) = PadVoice.PanGains(settings.Pan);
        _ = _oneShots.TryWrite(new VoiceCommand(VoiceCommandKind.Hit, clip, stamp, Math.Min(velocity, 1f), Math.Max(pad, -1), hold, settings, left, right));
    }

    /// <summary>
    /// <see cref="PlayPadHit"/> from the input thread (MIDI), placed at <paramref name="timestamp"/>.
    /// Shares the input thread's ring with its releases, so a short note's off never overtakes its on.
    /// </summary>
    public void PlayPadHitFromInputThread(AudioClip? clip, int pad, in PadVoice settings, double timestamp, float velocity, int hold = -1)
    {
        if (clip == null || clip.Frames == 0 || clip.Stream != null || !(velocity > 0)) return;
        double stamp = System.PlaceHitsByTimestamp ? timestamp : 0;
        var (left, right) = PadVoice.PanGains(settings.Pan);
        _ = _inputThreadShots.TryWrite(new VoiceCommand(VoiceCommandKind.Hit, clip, stamp, Math.Min(velocity, 1f), Math.Max(pad, -1), hold, settings, left, right));
    }

    /// <summary>Fades the gate voices of <paramref name="hold"/>, placed at the input event's time. Main thread.</summary>
    public void ReleaseHold(int hold)
    {
        if (hold < 0) return;
        double stamp = System.PlaceHitsByTimestamp ? System.CurrentInputTime ?? 0 : 0;
        _ = _oneShots.TryWrite(new VoiceCommand(VoiceCommandKind.Release, null, stamp, 0f, -1, hold, default));
    }

    /// <summary><see cref="ReleaseHold"/> from the input thread, placed at <paramref name="timestamp"/>.</summary>
    public void ReleaseHoldFromInputThread(int hold, double timestamp)
    {
        if (hold < 0) return;
        double stamp = System.PlaceHitsByTimestamp ? timestamp : 0;
        _ = _inputThreadShots.TryWrite(new VoiceCommand(VoiceCommandKind.Release, null, stamp, 0f, -1, hold, default));
    }

    /// <summary>Moves the ringing voices of <paramref name="pad"/> to new level, pan and rate over a short ramp. Main thread.</summary>
    public void UpdatePad(int pad, in PadVoice settings)
    {
        if (pad < 0) return;
        var (left, right) = PadVoice.PanGains(settings.Pan);
        _ = _oneShots.TryWrite(new VoiceCommand(VoiceCommandKind.Update, null, 0, 0f, pad, -1, settings, left, right));
    }

    /// <summary>Audio thread: the pad's own earlier voices (retrigger) and its group's other pads (choke) fade from the new hit's frame.</summary>
    private void EndEarlierVoices(int pad, in PadVoice settings, int atFrame)
    {
        bool retrigger = settings.Mode == VoiceMode.Retrigger;
        int group = settings.ChokeGroup;
        if (!retrigger && group == 0) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref Voice v = ref _voices[i];
            if (v.Clip == null || v.Fading || v.Pad < 0) continue;
            // A voice placed after this hit is not its past: it is left alone.
            if (v.Delay > atFrame) continue;
            bool own = v.Pad == pad;
            if ((retrigger && own) || (group != 0 && !own && v.Group == group)) FadeFrom(ref v, atFrame, EndFadeFrames);
        }
    }

    /// <summary>Audio thread: gate voices of the hold fade from the release's frame (at once, if they start later).</summary>
    private void FadeHold(int hold, int atFrame)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref Voice v = ref _voices[i];
            if (v.Clip == null || v.Fading || !v.Gate || v.Hold != hold) continue;
            FadeFrom(ref v, atFrame, EndFadeFrames);
        }
    }

    private static void FadeFrom(ref Voice v, int atFrame, int fadeFrames)
    {
        if (v.FadeAt >= 0 && v.FadeAt <= atFrame) return; // an earlier fade stands
        v.FadeAt = atFrame;
        v.FadeFrames = fadeFrames;
    }

    /// <summary>Audio thread: starts the fade to silence from the voice's gains now.</summary>
    private static void BeginFade(ref Voice v, int fadeFrames)
    {
        v.FadeAt = -1;
        v.Fading = true;
        v.TargetL = v.TargetR = 0;
        v.RampLeft = Math.Max(1, fadeFrames);
        v.StepL = -v.GainL / v.RampLeft;
        v.StepR = -v.GainR / v.RampLeft;
    }

    /// <summary>Audio thread: new level, pan (its gains worked out by the sender) and rate for the pad's voices that still ring out.</summary>
    private void UpdatePadVoices(int pad, in PadVoice settings, float left, float right)
    {
        double rate = ClampRate(settings.Rate);
        // One pass over the slots' pads, eight at a time: a moving slider sends a command a block
        // for each of its pads, and this runs for every one.
        var pads = _slotPads;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            ref int first = ref MemoryMarshal.GetArrayDataReference(pads);
            var wanted = Vector256.Create(pad);
            for (; i + 8 <= pads.Length; i += 8)
            {
                uint hits = Vector256.Equals(Vector256.LoadUnsafe(ref first, (nuint)i), wanted).ExtractMostSignificantBits();
                for (; hits != 0; hits &= hits - 1)
                    MoveVoice(ref _voices[i + BitOperations.TrailingZeroCount(hits)], pad, settings.Level, left, right, rate);
            }
        }
        for (; i < pads.Length; i++)
            if (pads[i] == pad) MoveVoice(ref _voices[i], pad, settings.Level, left, right, rate);
    }

    /// <summary>Ramps a ringing voice of <paramref name="pad"/> to the new settings (a slot's pad can be stale: checked).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MoveVoice(ref Voice v, int pad, float level, float left, float right, double rate)
    {
        if (v.Clip == null || v.Fading || v.Pad != pad) return;
        float gain = v.Velocity * level;
        v.TargetL = gain * left;
        v.TargetR = gain * right;
        v.RampLeft = SettingsRampFrames;
        v.StepL = (v.TargetL - v.GainL) / SettingsRampFrames;
        v.StepR = (v.TargetR - v.GainR) / SettingsRampFrames;
        v.Rate.RampTo(rate, SettingsRampFrames);
    }
}
