/*
 * Covers the music side of the deck: the position and percent texts, the progress display, and the
 * way from a picked or dropped file to a playing source. Texts are checked as plain functions, and
 * progress by rendering an exact number of blocks before a frame. A load finishes some frames
 * after the click, so those tests wait with RunUntil for a result they can observe, such as a new
 * clip length or a logged error.
 */
using System.Globalization;
using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Deck;

[Collection(PlaySceneCollection.Name)]
public class MusicPlayerTests
{
    [Theory]
    [InlineData(75.4f, "Music  --  00.00:01:15")]
    [InlineData(3725f, "Music  --  00.01:02:05")]
    [InlineData(59.9996f, "Music  --  00.00:01:00")]
    [InlineData(90000f, "Music  --  01.01:00:00")]
    [InlineData(0f, "Music  --  00.00:00:00")]
    public void Position_text_shows_whole_seconds_with_the_day_count(float seconds, string expected)
    {
        // The input is in seconds: 90000 is one day (86400) plus one hour, so it reads
        // 01.01:00:00. 59.9996 must read as a full minute, which plain truncation would miss.
        Assert.Equal(expected, backgroundAudio.MusicTimeText(seconds));
    }

    [Theory]
    [InlineData(42.37f, "en-US", "42.4%")]
    [InlineData(50f, "en-US", "50%")]
    [InlineData(0.5f, "en-US", ".5%")]
    [InlineData(0f, "en-US", "%")]
    [InlineData(0.04f, "en-US", "%")]
    [InlineData(100f, "en-US", "100%")]
    [InlineData(42.37f, "de-DE", "42,4%")]
    public void Percent_text_uses_one_optional_decimal_in_the_players_format(float p, string culture, string expected)
    {
        // The culture belongs to the running thread, which other tests may use later, so it is put
        // back even when the assert fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // The value is already on a 0 to 100 scale. Zero digits are dropped on both sides of
            // the separator, so 0.5 gives ".5%", and 0.04 rounds to nothing and leaves the bare
            // sign.
            Assert.Equal(expected, backgroundAudio.FormatPercent(p));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Progress_follows_the_music_and_keeps_its_last_values_when_it_stops()
    {
        using var stage = new DeckStage();
        var deck = stage.Deck;
        // 512 blocks long, so 256 rendered blocks put the position at exactly half.
        var clip = DeckStage.Constant(512 * 256 / (double)DeckStage.Rate, 0.1f);
        // Constant truncates seconds × rate to whole frames, so this guards against a lost frame
        // that would spoil the exact half below.
        Assert.Equal(512 * 256, clip.Frames);

        stage.PlayMusic(clip);
        stage.Host.Frame();
        Assert.Equal("%", deck.loadingCompleing.Text);
        Assert.Equal(0f, deck.imageLoading.FillAmount);
        Assert.Equal("Music  --  00.00:00:00", deck.musicPlayTime.Text);

        // 256 × 256 = 65536 of 131072 frames is exactly 0.5, and 65536 / 48000 is about 1.37 s,
        // shown as one second.
        stage.Render(256);
        stage.Host.Frame();
        Assert.Equal("50%", deck.loadingCompleing.Text);
        Assert.Equal(0.5f, deck.imageLoading.FillAmount);
        Assert.Equal("Music  --  00.00:00:01", deck.musicPlayTime.Text);

        // Blocks and frames keep running after the stop, so a display that still followed the
        // source would have its chance to change.
        deck.source.Stop();
        stage.Render(4);
        stage.Host.Step(2);
        Assert.False(deck.source.IsPlaying);
        Assert.Equal("50%", deck.loadingCompleing.Text);
        Assert.Equal(0.5f, deck.imageLoading.FillAmount);
        Assert.Equal("Music  --  00.00:00:01", deck.musicPlayTime.Text);
    }

    [Fact]
    public void Cancelling_the_picker_shows_the_notice_and_choosing_again_hides_it_first()
    {
        using var stage = new DeckStage();
        var host = stage.Host;

        // A null path makes the picker answer as if the player had cancelled.
        host.Picker.NextPath = null;
        host.Click("Click");
        host.Frame();
        Assert.Equal(("audio", "audio/*"), host.Picker.Requests.Single());
        Assert.True(host.IsShown("MusicNotSelectedPannel"));

        host.Click("musicPannelClose");
        Assert.False(host.IsShown("MusicNotSelectedPannel"));

        stage.Deck.CallBack(null);
        Assert.True(host.IsShown("MusicNotSelectedPannel"));
        // The check comes straight after the call, with no frame between, because NextPath is
        // still null and another cancelled answer could bring the notice back.
        stage.Deck.Click();
        Assert.False(host.IsShown("MusicNotSelectedPannel"));
        // Only the button click and the direct Click call ask the picker; CallBack merely delivers
        // an answer.
        Assert.Equal(2, host.Picker.Requests.Count);
    }

    [Fact]
    public void A_path_with_blanks_and_accents_loads_and_plays_from_the_start()
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        var first = stage.WriteWav("first song.wav", 1.0);
        var second = stage.WriteWav("zweites Lied – ünïcode.wav", 0.5, hertz: 880);

        host.Picker.NextPath = first;
        host.Click("Click");
        host.RunUntil(() => stage.Deck.source.IsPlaying);
        Assert.Equal(DeckStage.Rate, stage.Deck.source.Clip!.Frames);
        // 40 × 256 = 10240 frames is about 0.213 s, far enough in that a second song starting at
        // the old position would show.
        stage.Render(40);
        Assert.True(stage.Deck.source.Time > 0.2f);

        host.Picker.NextPath = second;
        host.Click("Click");
        // IsPlaying is already true from the first song, so the wait looks for the second clip's
        // length, half a second or 24000 frames.
        host.RunUntil(() => stage.Deck.source.Clip?.Frames == DeckStage.Rate / 2);
        Assert.True(stage.Deck.source.IsPlaying);
        stage.Render(1);
        // One block after the start the position must be 256 / 48000, about 0.0053 s, which proves
        // that playback began at zero.
        Assert.Equal(256f / DeckStage.Rate, stage.Deck.source.Time, 5);
        Assert.False(host.IsShown("loadingPannel"));
        Assert.Empty(host.Log.ErrorLines);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("missing")]
    public void A_failed_load_logs_the_reason_tells_the_player_and_keeps_the_music(string kind)
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        var playing = DeckStage.Constant(5, 0.1f, "playing");
        stage.PlayMusic(playing);
        stage.Render(2);

        var path = Path.Combine(host.DataDir, "broken track.mp3");
        // The cast keeps the low eight bits, giving a repeating byte pattern that is no audio
        // file. In the "missing" case nothing is written, so the path leads nowhere.
        if (kind == "garbage") File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
        host.Picker.NextPath = path;
        host.Click("Click");
        // The old music plays throughout, so the logged error is the sign that the load has ended;
        // the frame after it lets the notice appear.
        host.RunUntil(() => host.Log.ErrorLines.Count > 0);
        host.Frame();

        var error = Assert.Single(host.Log.ErrorLines);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.False(host.IsShown("loadingPannel"));
        Assert.True(host.IsShown("musicLoadFailedPannel"));
        var notice = host.Widget<Label>("musicLoadFailedText").Text;
        Assert.Contains("broken track.mp3", notice);
        // The player must see the same reason that was logged, next to the file's name.
        Assert.Contains(error, notice);
        Assert.Same(playing, stage.Deck.source.Clip);
        Assert.True(stage.Deck.source.IsPlaying);

        host.Click("MusicLoadFailedClose");
        Assert.False(host.IsShown("musicLoadFailedPannel"));
    }

    [Fact]
    public void A_file_dropped_outside_the_pads_plays_as_music()
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        var path = stage.WriteWav("dropped.wav", 0.25);
        var card = host.Widget<Widget>("deckCard").CanvasRect;

        // The drop is only queued here and takes effect in the frames that RunUntil runs.
        host.Queue(InputEvent.Drop(path, card.CenterX, card.CenterY));
        host.RunUntil(() => stage.Deck.source.IsPlaying);
        Assert.Equal(DeckStage.Rate / 4, stage.Deck.source.Clip!.Frames);
    }
}
