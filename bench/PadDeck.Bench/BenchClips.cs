/*
 * Builds clips from a fixed random seed, so the same arguments give the same samples on each run
 * and timings stay comparable.
 */
using PadDeck.Platform.Audio;

namespace PadDeck.Bench;

/// <summary>Deterministic material for the benchmarks: noisy decaying tones, like drum hits but long.</summary>
internal static class BenchClips
{
    public static AudioClip[] Make(int count, int channels, double seconds)
    {
        var clips = new AudioClip[count];
        var random = new Random(42);
        int frames = (int)(seconds * AudioFormat.SampleRate);
        for (int c = 0; c < count; c++)
        {
            var samples = new float[frames * channels];
            // Clips differ in pitch by 40 Hz steps: clip 0 is 60 Hz, clip 3 is 180 Hz.
            double hertz = 60 + 40 * c;
            for (int f = 0; f < frames; f++)
            {
                float s = (float)(0.3 * Math.Sin(2 * Math.PI * hertz * f / AudioFormat.SampleRate) + 0.05 * (random.NextDouble() - 0.5));
                // Samples are interleaved by frame, with the same value on each channel.
                for (int ch = 0; ch < channels; ch++) samples[f * channels + ch] = s;
            }
            clips[c] = new AudioClip($"bench {c}", samples, channels);
        }
        return clips;
    }
}
