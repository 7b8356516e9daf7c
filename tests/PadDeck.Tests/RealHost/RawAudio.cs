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
}
