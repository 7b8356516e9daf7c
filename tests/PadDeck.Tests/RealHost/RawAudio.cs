using PadDeck.Platform.Audio;

namespace PadDeck.Tests.RealHost;

/// <summary>Reads captured raw audio and finds where sounds start.</summary>
public static class RawAudio
{
    /// <summary>Reads interleaved float32 little-endian samples.</summary>
    public static float[] ReadFloat32(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>Reads a file that a recorder is still writing, as far as it has got, in whole frames.</summary>
    public static float[] ReadAvailable(string path, int channels = 2)
    {
        if (!File.Exists(path)) return [];
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[f.Length / (4 * channels) * 4 * channels];
        f.ReadExactly(bytes);
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, bytes.Length);
        return samples;
    }

    /// <summary>Whole frames in a capture file so far (0 before it exists).</summary>
    public static int FramesIn(string path, int channels = 2) => File.Exists(path) ? (int)(new FileInfo(path).Length / (4 * channels)) : 0;

    /// <summary>
    /// Frame indices at which the signal rises above <paramref name="threshold"/> after at least
    /// <paramref name="quietFrames"/> frames below it (channel 0 of interleaved stereo).
    /// </summary>
    public static List<int> Onsets(float[] interleaved, float threshold, int quietFrames, int channels = 2)
    {
        var onsets = new List<int>();
        int quiet = quietFrames;
        for (int f = 0; f < interleaved.Length / channels; f++)
        {
            float v = MathF.Abs(interleaved[f * channels]);
            if (v >= threshold)
            {
                if (quiet >= quietFrames) onsets.Add(f);
                quiet = 0;
            }
            else quiet++;
        }
        return onsets;
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>The clip as the mixer plays it at full volume and centre pan: stereo, a mono clip on both sides.</summary>
    public static float[] Stereo(AudioClip clip)
    {
        if (clip.Channels == 2) return clip.Samples;
        var stereo = new float[clip.Frames * 2];
        for (int f = 0; f < clip.Frames; f++)
            stereo[2 * f] = stereo[2 * f + 1] = clip.Samples[f * clip.Channels];
        return stereo;
    }

    /// <summary>Channel 0 of interleaved stereo.</summary>
    public static float[] Left(ReadOnlySpan<float> interleaved)
    {
        var left = new float[interleaved.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = interleaved[2 * i];
        return left;
    }

    /// <summary>Level of one frequency in a stretch of mono samples (a single-bin Fourier sum, as amplitude).</summary>
    public static double ToneLevel(ReadOnlySpan<float> samples, double hertz, int rate = AudioFormat.SampleRate)
    {
        double re = 0, im = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double a = 2 * Math.PI * hertz * i / rate;
            re += samples[i] * Math.Cos(a);
            im += samples[i] * Math.Sin(a);
        }
        return 2 * Math.Sqrt(re * re + im * im) / Math.Max(1, samples.Length);
    }

    /// <summary>Root mean square of the samples.</summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    /// <summary>
    /// How closely channel 0 of <paramref name="heard"/> from frame <paramref name="at"/> follows
    /// channel 0 of <paramref name="reference"/> from <paramref name="from"/> over
    /// <paramref name="frames"/> frames: the best normalised correlation over lags up to
    /// <paramref name="maxLag"/> frames either way (1 = the same shape).
    /// </summary>
    public static double Similarity(float[] heard, int at, float[] reference, int from, int frames, int maxLag)
    {
        double best = double.NegativeInfinity;
        for (int lag = -maxLag; lag <= maxLag; lag++)
        {
            double dot = 0, a2 = 0, b2 = 0;
            for (int f = 0; f < frames; f++)
            {
                int h = (at + lag + f) * 2, r = (from + f) * 2;
                double a = h >= 0 && h < heard.Length ? heard[h] : 0;
                double b = r < reference.Length ? reference[r] : 0;
                dot += a * b;
                a2 += a * a;
                b2 += b * b;
            }
            best = Math.Max(best, dot / Math.Sqrt(Math.Max(a2 * b2, 1e-30)));
        }
        return best;
    }
}
