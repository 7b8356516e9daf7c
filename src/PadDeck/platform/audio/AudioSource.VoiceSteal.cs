namespace PadDeck.Platform.Audio;

// Voice stealing: when every voice is busy the oldest is not cut (a click) but faded out over
// a few milliseconds in one of a few spare slots, while the new hit takes its place at once.
// Audio thread only.
public sealed partial class AudioSource
{
    /// <summary>Length of the fade a stolen voice gets (2.5 ms).</summary>
    public const int StealFadeFrames = 120;

    /// <summary>Spare slots for voices fading out; a burst beyond them cuts the most faded one.</summary>
    private const int StealFadeSlots = 8;

    /// <summary>A free slot for a new voice; steals the oldest playing voice when all of them are busy.</summary>
    private int TakeVoiceSlot()
    {
        int free = -1, playing = 0, oldest = -1, weakest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref Voice v = ref _voices[i];
            if (v.Clip == null)
            {
                if (free < 0) free = i;
                continue;
            }
            if (v.FadeLeft > 0)
            {
                if (weakest < 0 || v.FadeLeft < _voices[weakest].FadeLeft) weakest = i;
                continue;
            }
            playing++;
            if (oldest < 0 || v.Serial < _voices[oldest].Serial) oldest = i;
        }
        if (playing < MaxVoices && free >= 0) return free;

        ref Voice stolen = ref _voices[oldest];
        if (stolen.Delay > 0)
        {
            stolen.Clip = null; // not heard yet: nothing to fade
            return oldest;
        }
        if (free < 0)
        {
            _voices[weakest].Clip = null;
            _voices[weakest].FadeLeft = 0;
            free = weakest;
        }
        stolen.FadeLeft = StealFadeFrames;
        return free;
    }

    /// <summary>Adds the rest of a stolen voice with a falling linear ramp; frees it when the ramp or the clip ends.</summary>
    private static void RenderFadingVoice(ref Voice voice, Span<float> block, Span<float> mono, ref bool anyMono, int frames)
    {
        var clip = voice.Clip!;
        int count = Math.Min(Math.Min(frames, clip.Frames - voice.Position), voice.FadeLeft);
        int ch = clip.Channels;
        float step = voice.Gain / StealFadeFrames;
        float gain = voice.FadeLeft * step;
        if (ch == 1)
        {
            if (!anyMono) { mono.Clear(); anyMono = true; }
            for (int i = 0; i < count; i++, gain -= step)
                mono[i] += clip.SampleAt(voice.Position + i) * gain;
        }
        else
        {
            var src = clip.Samples;
            for (int i = 0, p = voice.Position * ch; i < count; i++, p += ch, gain -= step)
            {
                block[2 * i] += src[p] * gain;
                block[2 * i + 1] += src[p + 1] * gain;
            }
        }
        voice.Position += count;
        voice.FadeLeft -= count;
        if (voice.FadeLeft <= 0 || voice.Position >= clip.Frames)
        {
            voice.Clip = null;
            voice.FadeLeft = 0;
        }
    }
}
