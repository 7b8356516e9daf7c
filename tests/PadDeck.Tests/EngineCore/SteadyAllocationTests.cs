using PadDeck.Platform.Engine;
using PadDeck.Tests.Deck;

namespace PadDeck.Tests.EngineCore;

/// <summary>
/// What the main thread allocates per frame while the play screen plays: a collection pauses the
/// audio thread too, so steady play must leave the collector next to nothing to do.
/// </summary>
public class SteadyAllocationTests
{
    // The two display routines are started anew every frame, and each start makes its iterator
    // (40 bytes each); nothing else may allocate in a steady frame.
    private const double AllowedBytesPerFrame = 2 * 40 + 16;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a mouse resting on the window moves a little in most frames
    public void Frames_with_music_the_spectrum_and_a_loop_playing_allocate_only_the_display_routines(bool pointerMoving)
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        var block = new float[stage.BlockSamples];
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (pointerMoving) host.Queue(InputEvent.Move(1, 600 + i % 40, 300, host.Clock.Now));
                host.Step();
                host.Device.Render(block);
            }
        }

        stage.PlayMusic(DeckStage.Sine(440, 600, 0.3f));
        host.Click("pannelcontrol");
        Assert.True(host.IsShown("pannel"), "the effects panel did not open");
        host.Click("ROLLING");
        Frames(240);
        host.Click("ROLLING");
        // Warm up: pools, texts and the routines' storage reach their steady size.
        Frames(600);

        const int frames = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(frames);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        Assert.True(perFrame <= AllowedBytesPerFrame, $"{perFrame:F1} bytes per frame");
    }
}
