namespace PadDeck.Bench.Latency;

/// <summary>
/// The check that the app's output keeps the placement's promises: each hit's first sample must
/// be found at the mixer frame the placement chose for it. A build whose voices start anywhere
/// else (the block's start, a block late) fails it, whatever the mixer's own record says.
/// </summary>
public static class PlacementGrid
{
    /// <summary>How far from its promised frame a hit's onset may be found: the match can slip a frame over music.</summary>
    public const int ToleranceFrames = 1;

    public sealed record Outcome(int Promised, int Checked, int OffGrid, int WorstFrames)
    {
        public bool Passed => Checked > 0 && OffGrid == 0;
    }

    /// <param name="output">The output's left channel.</param>
    /// <param name="firstFrame">The mixer frame of the output's first frame.</param>
    /// <param name="promised">The mixer frame promised to each hit, in order.</param>
    /// <param name="attack">The first frames of the hit's sound.</param>
    public static Outcome Check(float[] output, long firstFrame, IReadOnlyList<long> promised, float[] attack)
    {
        int checkedCount = 0, off = 0, worst = 0;
        foreach (var frame in promised)
        {
            long at = frame - firstFrame;
            if (at < 0 || at + Onsets.MatchFrames >= output.Length) continue;
            // Search a block and more each side: a voice that ignored its place starts up to a block away.
            long found = Onsets.Find(output, attack, at - 300, at + 300, minMatch: 0.5);
            checkedCount++;
            int miss = found < 0 ? int.MaxValue : (int)Math.Abs(found - at);
            if (miss > ToleranceFrames) off++;
            if (miss != int.MaxValue) worst = Math.Max(worst, miss);
        }
        return new Outcome(promised.Count, checkedCount, off, worst);
    }
}
