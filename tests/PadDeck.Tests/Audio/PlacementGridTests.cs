using PadDeck.Bench.Latency;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Tests.Audio;

/// <summary>
/// The latency report's own check: the hits in the app's output against the frames the placement
/// promised. It must pass the mixer as it is and fail a mixer whose hits ignore their placement.
/// </summary>
public class PlacementGridTests
{
    private const int Block = AudioFormat.DefaultBlockFrames;
    private const int Rate = AudioFormat.SampleRate;

    /// <summary>A sharp, decaying burst: what a drum hit's first milliseconds look like.</summary>
    private static readonly AudioClip Hit = MakeHit();

    private static AudioClip MakeHit()
    {
        var random = new Random(3);
        var samples = new float[4800];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() * 2 - 1) * 0.8f * MathF.Exp(-i / 600f);
        return new AudioClip("hit", samples, channels: 1);
    }

    /// <summary>Renders 60 hits stamped at uneven moments; returns the output's left channel and the promised frames.</summary>
    private static (float[] Left, long First, long[] Promised) Render(bool placeHits, long[]? stamps = null)
    {
        var clock = new ManualClock { Now = 1.0 };
        var audio = new AudioSystem(clock, Block) { PlaceHitsByTimestamp = placeHits };
        var source = audio.CreateSource("pads");
        audio.TimingLog = new BlockTimingLog(1 << 16);
        audio.OutputLog = new OutputLog(20 * Rate);
        var block = new float[Block * 2];
        var random = new Random(11);
        int nextHit = 40, hits = 0;
        for (int b = 0; b < 40 + 61 * 340; b++)
        {
            if (b == nextHit && hits < 60)
            {
                // Stamped somewhere inside the last block's period, as a press between two blocks is.
                audio.CurrentInputTime = clock.Now - random.NextDouble() * Block / Rate;
                source.PlayOneShot(Hit);
                audio.CurrentInputTime = null;
                hits++;
                nextHit = b + 300 + random.Next(40);
            }
            audio.RenderBlock(block);
            clock.Now += (double)Block / Rate;
        }
        var promised = new long[audio.TimingLog.VoiceCount];
        var path = Path.GetTempFileName();
        try
        {
            audio.TimingLog.WriteVoicesCsv(path);
            promised = File.ReadAllLines(path).Where(l => l.Length > 0).Select(long.Parse).ToArray();
            audio.OutputLog.WriteRaw(path);
            return (Onsets.ReadLeft(path), audio.OutputLog.FirstFrame, promised);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Hits_that_start_where_the_placement_put_them_pass()
    {
        var (left, first, promised) = Render(placeHits: true);

        var outcome = PlacementGrid.Check(left, first, promised, Onsets.Attack(Hit));

        Assert.Equal(60, outcome.Checked);
        Assert.True(outcome.Passed, $"{outcome.OffGrid} hits off their promised frame (worst {outcome.WorstFrames})");
        Assert.Equal(0, outcome.WorstFrames);
    }

    [Fact]
    public void A_build_whose_hits_ignore_their_placement_fails()
    {
        // What the placement promised for these presses, and what a mixer that starts every hit
        // at its block's first frame plays for the very same presses.
        var (_, _, promised) = Render(placeHits: true);
        var (brokenLeft, first, _) = Render(placeHits: false);

        var outcome = PlacementGrid.Check(brokenLeft, first, promised, Onsets.Attack(Hit));

        Assert.False(outcome.Passed);
        Assert.True(outcome.OffGrid > 50, $"only {outcome.OffGrid} of {outcome.Checked} hits were found off their promised frame");
    }
}
