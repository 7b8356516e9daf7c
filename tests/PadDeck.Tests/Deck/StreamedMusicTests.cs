/*
 * Plays a 40-minute track through the file picker and checks that it is streamed, not loaded
 * whole, and that position and progress follow the playback. The track is generated by the sox
 * tool.
 */
using PadDeck.Tests.Media;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Deck;

[Collection(PlaySceneCollection.Name)]
public class StreamedMusicTests
{
    [EncoderFact("sox", "sox")]
    public void A_track_longer_than_half_an_hour_plays_from_the_picker_with_its_position_and_progress()
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        // 40 minutes as FLAC, quiet enough to compress to little.
        var path = Path.Combine(host.DataDir, "hour mix.flac");
        EncoderTool.Run("sox", "-n", "-r", "8000", "-b", "16", "-c", "1", path, "synth", "2400", "sine", "440", "gain", "-40");
        host.Picker.NextPath = path;

        host.Click("Click");
        host.RunUntil(() => stage.Deck.source.IsPlaying);

        var clip = stage.Deck.source.Clip!;
        Assert.NotNull(clip.Stream);
        // A streamed clip keeps no decoded samples of its own.
        Assert.Empty(clip.Samples);
        Assert.Equal(2400f, clip.Length, 0);
        Assert.False(host.IsShown("loadingPannel"));

        // Two seconds in, as the device would take them, with the reader keeping up.
        for (int i = 0; i < 375; i++)
        {
            // Waiting before each block keeps rendering from overtaking the reader, which would
            // leave gaps.
            host.RunUntil(() => clip.Stream!.IsAhead(1024));
            stage.Render(1);
        }
        host.Frame();
        Assert.Equal("Music  --  00.00:00:02", stage.Deck.musicPlayTime.Text);
        // 2 s of 2400 s is 0.083 %, shown rounded to one decimal without a leading zero.
        Assert.Equal(".1%", stage.Deck.loadingCompleing.Text);
        Assert.True(host.OutputBlock.Any(s => Math.Abs(s) > 0.005f), "the music is heard");
    }
}
