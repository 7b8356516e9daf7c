namespace PadDeck.Bench.Latency;

/// <summary>
/// Finds where a known sound starts in a recording, to the frame, even over music: where the
/// window first reaches half its peak (less where the sound itself does) gives a rough place,
/// and the best normalised match of the sound's first milliseconds near there the exact one.
/// </summary>
internal static class Onsets
{
    /// <summary>The frames of the sound's attack that the match compares.</summary>
    public const int MatchFrames = 240;

    /// <summary>
    /// The frame of <paramref name="mono"/> in [<paramref name="from"/>, <paramref name="to"/>)
    /// where <paramref name="sound"/> (mono, its first sample at 0) best matches, or -1 when
    /// nothing there looks like it (match below <paramref name="minMatch"/>).
    /// </summary>
    public static long Find(float[] mono, float[] sound, long from, long to, double minMatch = 0.8)
    {
        from = Math.Max(0, from);
        to = Math.Min(to, mono.Length - MatchFrames);
        int n = Math.Min(MatchFrames, sound.Length);
        if (to <= from) return -1;
        // Rough place first: where the window first reaches half its peak, less where the sound does.
        float peak = 0, soundPeak = 0;
        for (long f = from; f < to + n; f++) peak = Math.Max(peak, MathF.Abs(mono[f]));
        for (int i = 0; i < n; i++) soundPeak = Math.Max(soundPeak, MathF.Abs(sound[i]));
        int soundHalf = 0;
        while (soundHalf < n && MathF.Abs(sound[soundHalf]) < soundPeak / 2) soundHalf++;
        long half = from;
        while (half < to + n && MathF.Abs(mono[half]) < peak / 2) half++;
        from = Math.Max(from, half - soundHalf - 24);
        to = Math.Min(to, half - soundHalf + 25);
        double soundEnergy = 0;
        for (int i = 0; i < n; i++) soundEnergy += sound[i] * sound[i];
        if (soundEnergy <= 0 || to <= from) return -1;
        long best = -1;
        double bestScore = minMatch;
        for (long at = from; at < to; at++)
        {
            double dot = 0, energy = 0;
            for (int i = 0; i < n; i++)
            {
                double x = mono[at + i];
                dot += x * sound[i];
                energy += x * x;
            }
            if (energy <= 0) continue;
            double score = dot / Math.Sqrt(energy * soundEnergy);
            if (score > bestScore)
            {
                bestScore = score;
                best = at;
            }
        }
        return best;
    }

    /// <summary>First frames at or after <paramref name="from"/> where the level crosses <paramref name="threshold"/> after a quiet stretch.</summary>
    public static List<long> Clicks(float[] mono, float threshold, int quietFrames, long from = 0)
    {
        var found = new List<long>();
        int quiet = quietFrames;
        for (long f = from; f < mono.Length; f++)
        {
            if (MathF.Abs(mono[f]) >= threshold)
            {
                if (quiet >= quietFrames) found.Add(f);
                quiet = 0;
            }
            else quiet++;
        }
        return found;
    }

    public static float[] ReadLeft(string rawStereoFloat)
    {
        var bytes = File.ReadAllBytes(rawStereoFloat);
        int frames = bytes.Length / 8;
        var left = new float[frames];
        for (int f = 0; f < frames; f++) left[f] = BitConverter.ToSingle(bytes, f * 8);
        return left;
    }

    /// <summary>The first frames of a clip's left channel: a match's place is then where the clip's first sample went.</summary>
    public static float[] Attack(PadDeck.Platform.Audio.AudioClip clip)
    {
        int ch = clip.Channels;
        var left = new float[Math.Min(MatchFrames, clip.Frames)];
        for (int i = 0; i < left.Length; i++) left[i] = clip.Samples[i * ch];
        return left;
    }
}
