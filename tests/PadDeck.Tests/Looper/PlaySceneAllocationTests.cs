using PadDeck.Platform.Audio;
using PadDeck.Tests.Audio;
using PadDeck.Tests.Deck;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Looper;

// The whole play scene's audio block (pads, looper, recorders, music, master) with the frames
// between blocks that keep its storage ahead; only the blocks are counted. Alone in the run:
// parallel tests would draw from the same chunk pool.
[Collection(PlaySceneCollection.Name)]
public class PlaySceneAllocationTests
{
    private const int BlocksPerFrame = 4;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blocks_allocate_nothing_while_the_looper_records_over_its_loop_and_a_take_runs(bool overMusic)
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        var r = stage.Runner;
        r.source!.Clip = DeckStage.Constant(60, 0.1f, "pads");
        r.source.Play();
        if (overMusic) stage.PlayMusic(DeckStage.Constant(60, 0.2f, "music"));
        var buffer = new float[BlocksPerFrame * stage.BlockSamples];

        var meter = new AllocationMeter();
        Action render = () => host.Device.Render(buffer);
        void Run(int blocks, bool count)
        {
            for (int b = 0; b < blocks; b += BlocksPerFrame)
            {
                host.Step(BlocksPerFrame * (double)DeckStage.Block / DeckStage.Rate);
                if (count) meter.Measure(render);
                else render();
            }
        }

        host.Click("Do_you_want_to_recode");
        host.Click("RECODE_STATE_CHACKER");
        if (overMusic) host.Click("RECODE_WITH_MUSIC_ANABLE");
        Assert.Equal(overMusic ? (1, 0) : (0, 1), (stage.Deck.RECODE_MODE, r.RECODE_MODE));

        host.Click("ROLLING");
        Run(40, count: false);
        host.Click("ROLLING");
        var seen = new List<(int State, long Bytes)>();
        // States 3 to 6: each layer records over the loop below it, then they loop together.
        // Layer 2 runs long enough for its chunk table to be grown by the frames.
        foreach (int blocks in new[] { 7000, 200, 300, 400 })
        {
            host.Click("ROLLING");
            Run(40, count: false); // the state's first blocks: first calls, JIT
            long misses = ChunkPool<float>.Shared.Misses;
            meter.Reset();
            Run(blocks, count: true);
            Assert.Equal(misses, ChunkPool<float>.Shared.Misses);
            meter.AssertEnoughCounted();
            seen.Add((r.ROLLING_COUNT, meter.Bytes));
        }
        Assert.Equal([(3, 0L), (4, 0L), (5, 0L), (6, 0L)], seen);
        Assert.True(r.arr1.Count > 48L * ChunkPool<float>.Shared.ChunkLength, "layer 2 stayed inside its first chunk table, so the table growth went untested");

        host.Click("Do_you_want_to_recode");
        stage.Settle();
        var file = Assert.Single(stage.Recordings());
        Assert.True(WavFileCheck.AssertValid(file).DataSize > 0);
    }
}
