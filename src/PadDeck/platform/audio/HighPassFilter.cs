namespace PadDeck.Platform.Audio;

/// <summary>A high-pass <see cref="BiquadFilter"/>: what lies below the cutoff is taken out.</summary>
public sealed class HighPassFilter(int sampleRate = AudioFormat.SampleRate) : BiquadFilter(highPass: true, sampleRate);
