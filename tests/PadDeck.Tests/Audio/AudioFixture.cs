using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Tests.Audio;

/// <summary>A mixer with one source, a manual clock and a manual device; plus small clips.</summary>
internal sealed class AudioFixture
{
    /// <summary>
    /// Larger than the app's block, so one rendered block holds the offsets and clips these
    /// mixer tests look at; the mixer works the same at any block size.
    /// </summary>
    public const int Block = 256;
    public const int Rate = AudioFormat.SampleRate;

    public AudioFixture(int blockFrames = Block)
    {
        Clock = new ManualClock { Now = 1.0 };
        System = new AudioSystem(Clock, blockFrames);
        Source = System.CreateSource("test");
        Device = new ManualAudioDevice(System);
    }

    public ManualClock Clock { get; }
    public AudioSystem System { get; }
    public AudioSource Source { get; }
    public ManualAudioDevice Device { get; }

    public float[] Render(int blocks) => Device.Render(blocks);

    public static AudioClip Constant(int frames, float value, string name = "constant") =>
        new(name, Enumerable.Repeat(value, frames).ToArray(), channels: 1);

    public static AudioClip StereoConstant(int frames, float left, float right) =>
        new("stereo", Enumerable.Range(0, frames * 2).Select(i => i % 2 == 0 ? left : right).ToArray(), channels: 2);

    public static AudioClip Sine(double hertz, double seconds, float amplitude = 1f, int channels = 1)
    {
        int frames = (int)(seconds * Rate);
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                samples[f * channels + c] = (float)(amplitude * Math.Sin(2 * Math.PI * hertz * f / Rate));
        return new AudioClip($"sine {hertz}", samples, channels);
    }

    public static float Left(float[] output, int frame) => output[2 * frame];
    public static float Right(float[] output, int frame) => output[2 * frame + 1];

    /// <summary>Index of the first frame whose left sample is not (almost) zero, or -1.</summary>
    public static int FirstSound(float[] output)
    {
        for (int f = 0; f < output.Length / 2; f++)
            if (Math.Abs(output[2 * f]) > 1e-6f) return f;
        return -1;
    }

    public static int SoundingFrames(float[] output)
    {
        int n = 0;
        for (int f = 0; f < output.Length / 2; f++)
            if (Math.Abs(output[2 * f]) > 1e-6f) n++;
        return n;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
