using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds;

/// <summary>
/// The round-robin starts of a clip: <see cref="Count"/> other strokes of its voice, each kept
/// only for its first <see cref="StartSeconds"/> and blended back into the clip's own samples
/// over the last part of that, so an alternate plays the clip's own tail from there on. What
/// tells repeated hits apart (the attack) varies; what would cost the memory (the ring) is shared.
/// </summary>
internal static class Alternates
{
    /// <summary>Alternates per clip: four renders in turn.</summary>
    public const int Count = 3;
    /// <summary>How long an alternate is its own: the attack, where the stroke shows.</summary>
    public const float StartSeconds = 0.05f;
    private const int StartFrames = (int)(StartSeconds * Signal.Rate);
    // The last 20 ms of the start (less in a short clip) turn from the other stroke into the clip's own samples.
    private const int BlendFrames = 960;
    private const int ShortestStart = 480;

    /// <summary>
    /// The alternates' starts for the clip of <paramref name="recipe"/>. <paramref name="clip"/>
    /// is its cleaned render and <paramref name="dcStart"/> the start of its raw render after the
    /// DC blocker (what the clip was cleaned from), so an alternate differs from the clip only by
    /// the other stroke. <paramref name="loudestGain"/> is the largest gain the clip is played at:
    /// no alternate crosses the peak ceiling there. Empty for a voice whose hits do not vary or a
    /// clip too short to share a tail.
    /// </summary>
    public static float[][] Starts(Recipe recipe, ReadOnlySpan<float> clip, float[] dcStart, float loudestGain)
    {
        int n = Math.Min(StartFrames, clip.Length / 2);
        if (n < ShortestStart) return [];
        int blend = Math.Min(BlendFrames, n / 2);
        float ceiling = Normaliser.PeakCeiling / loudestGain;
        var starts = new List<float[]>(Count);
        // A stroke that comes out too loud or too hot is passed over for the next one.
        for (int k = 1; k <= 3 * Count && starts.Count < Count; k++)
        {
            var rng = new Rng(Rng.SeedFrom(recipe.Name + "#" + k));
            if (Strokes.Another(recipe.Voice, ref rng, n * Signal.Dt) is not { } voice) return [];
            var other = voice.Render(ref rng);
            Normaliser.RemoveDc(other);
            var difference = new float[n];
            for (int i = 0; i < n; i++)
                difference[i] = (i < other.Length ? other[i] : 0f) - (i < dcStart.Length ? dcStart[i] : 0f);
            Normaliser.FadeIn(difference);
            for (int i = n - blend; i < n; i++) difference[i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i - (n - blend) + 1) / blend);
            if (Blend(clip, difference, blend, ceiling) is { } start) starts.Add(start);
        }
        return [.. starts];
    }

    /// <summary>
    /// The clip's start plus the difference, turned down until under the ceiling and within
    /// <see cref="MaxLevelDb"/> of the clip's own start (K-weighted); null when only a sliver of it would be left.
    /// </summary>
    private static float[]? Blend(ReadOnlySpan<float> clip, float[] difference, int blend, float ceiling)
    {
        var start = new float[difference.Length];
        double own = Normaliser.LoudnessDb(clip[..start.Length]);
        for (float share = 1f; share > 0.2f; share *= 0.7f)
        {
            for (int i = 0; i < start.Length; i++) start[i] = clip[i] + share * difference[i];
            // A clip already at the ceiling leaves an alternate no headroom: such a stroke comes
            // in a little softer and reaches the clip's level by the end of its start.
            float peak = TruePeak(start, ceiling);
            if (peak > ceiling) Soften(start, blend, ceiling / peak * 0.999f);
            double level = Normaliser.LoudnessDb(start) - own;
            if (Math.Abs(level) <= MaxLevelDb && (peak <= ceiling || TruePeak(start, ceiling) <= ceiling)) return start;
        }
        return null;
    }

    /// <summary>The true peak, or the sample peak when that is so far under the ceiling that nothing between the samples can reach it.</summary>
    private static float TruePeak(float[] x, float ceiling)
    {
        float samplePeak = Signal.Peak(x);
        return samplePeak * 2f <= ceiling ? samplePeak : Loudness.TruePeak(x);
    }

    /// <summary>Scales the start by <paramref name="gain"/>, rising back to 1 over the blend so it still meets the clip's tail.</summary>
    private static void Soften(float[] start, int blend, float gain)
    {
        int blendFrom = start.Length - blend;
        for (int i = 0; i < start.Length; i++)
        {
            float u = i < blendFrom ? 0f : (i - blendFrom + 1) / (float)blend;
            start[i] *= gain + (1f - gain) * (0.5f - 0.5f * MathF.Cos(MathF.PI * u));
        }
    }

    // Strokes of one player differ this much in loudness at most: more, and a roll sounds uneven.
    private const double MaxLevelDb = 1.5;
}
