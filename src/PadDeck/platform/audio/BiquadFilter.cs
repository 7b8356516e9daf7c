namespace PadDeck.Platform.Audio;

/// <summary>
/// A biquad on a source's output, with an enabled flag and a cutoff frequency in hertz (kept
/// within 10 Hz .. 0.45 × the rate). Attach it with <see cref="AudioSource.AddBlockHook"/>; set its
/// properties from the main thread, it applies them on the audio thread at the next block.
/// </summary>
public abstract class BiquadFilter : IAudioBlockHook
{
    private readonly Biquad _biquad;

    private protected BiquadFilter(bool highPass, int sampleRate) => _biquad = new Biquad(highPass, 5000f, sampleRate);

    public bool Enabled
    {
        get => _biquad.Enabled;
        set => _biquad.Enabled = value;
    }

    public float CutoffFrequency
    {
        get => _biquad.Cutoff;
        set => _biquad.Cutoff = value;
    }

    public void OnAudioBlock(float[] data, int channels) => _biquad.Process(data, channels);
}
