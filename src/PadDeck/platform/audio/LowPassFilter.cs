namespace PadDeck.Platform.Audio;

/// <summary>A low-pass <see cref="BiquadFilter"/>: what lies above the cutoff is taken out.</summary>
public sealed class LowPassFilter(int sampleRate = AudioFormat.SampleRate) : BiquadFilter(highPass: false, sampleRate);
