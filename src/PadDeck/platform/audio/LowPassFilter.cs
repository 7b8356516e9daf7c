namespace PadDeck.Platform.Audio;

/// <summary>A low-pass biquad on a source's output, with an enabled flag and a cutoff frequency in hertz.</summary>
public sealed class LowPassFilter : IAudioBlockHook
{
    public bool Enabled { get; set; }

    public float CutoffFrequency { get; set; } = 5000f;

    public void OnAudioBlock(float[] data, int channels) => throw new NotImplementedException();
}
