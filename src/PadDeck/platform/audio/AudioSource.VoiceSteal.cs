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
            if (v.Fading)
            {
                if (weakest < 0 || v.RampLeft < _voices[weakest].RampLeft) weakest = i;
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
            free = weakest;
        }
        BeginFade(ref stolen, StealFadeFrames);
        return free;
    }
}
