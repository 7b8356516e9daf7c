/*
 * Drives a whole play scene through endings the record button does not cause: the byte limit, an
 * exception in the pad audio hook, and a change to the menu scene. Each test starts recording
 * through the player's own clicks and renders a known number of blocks. The file on disk must then
 * hold an exact block count, so BlockSamples times two bytes is the unit of the size checks.
 */
using PadDeck.Platform.UI;
using PadDeck.Scenes;
using PadDeck.Tests.Deck;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Looper;

/// <summary>Recordings that end otherwise than by the record button: the size limit, an audio fault, the end of the play screen.</summary>
[Collection(PlaySceneCollection.Name)]
public class RecordingEndsTests
{
    private static DeckStage Stage()
    {
        var stage = new DeckStage();
        stage.Runner.source!.Clip = DeckStage.Constant(30, 0.25f, "pads");
        stage.Runner.source.Play();
        return stage;
    }

    private static string Notice(DeckStage s) =>
        s.Host.Widget<Label>("recordSaveFailedPannelTitle").Text + ": " + s.Host.Widget<Label>("recordSaveFailedPannelBody").Text;

    private static void Start(DeckStage s, bool withMusic)
    {
        if (withMusic) s.PlayMusic(DeckStage.Constant(30, 0.5f, "music"));
        s.Host.Click("Do_you_want_to_recode");
        s.Host.Click("RECODE_STATE_CHACKER");
        if (withMusic) s.Host.Click("RECODE_WITH_MUSIC_ANABLE");
        Assert.True(s.Host.IsShown("recoding_image"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_size_limit_the_file_is_closed_complete_the_player_is_told_and_the_button_starts_afresh(bool withMusic)
    {
        using var stage = Stage();
        // Two bytes per 16-bit sample: ten blocks fit, and the 25 rendered below run well past
        // them.
        int limitBytes = 10 * stage.BlockSamples * 2;
        // Without music the Runner records and with music the Deck does, so both get the limit and
        // one body serves both rows.
        stage.Runner.MaxRecordingBytes = limitBytes;
        stage.Deck.MaxRecordingBytes = limitBytes;
        Start(stage, withMusic);

        stage.Render(25);
        // Steps a frame per check until the recording image is gone, as the screen need not have
        // followed the limit yet when Render returns.
        stage.Host.RunUntil(() =>
        {
            stage.Host.Frame();
            return !stage.Host.IsShown("recoding_image");
        });
        stage.Settle();

        Assert.Equal((0, 0), (stage.Runner.RECODE_MODE, stage.Deck.RECODE_MODE));
        Assert.True(stage.Host.IsShown("recordSaveFailedPannel"));
        Assert.StartsWith("Recording stopped: The recording stopped: it reached the largest size a WAV file can hold (4 GiB)", Notice(stage));
        var file = Assert.Single(stage.Recordings());
        Assert.Contains(Path.GetFileName(file), Notice(stage));
        Assert.Equal((uint)limitBytes, WavFileCheck.AssertValid(file).DataSize);
        // Saved: nothing to retry.
        Assert.False(stage.Host.IsShown("RetryRecordingSave"));

        stage.Host.Click("closeRecordSaveFailed");
        stage.Host.Click("Do_you_want_to_recode");
        Assert.True(stage.Host.IsShown("isWantRecordPannel"));
    }

    [Fact]
    public void A_fault_in_the_pad_hook_finishes_the_recording_so_far_and_tells_the_player()
    {
        using var stage = Stage();
        var r = stage.Runner;
        Start(stage, withMusic: false);
        stage.Render(6);

        // Injected: the hook's hand-over to a recording over music meets a list that is gone, so
        // the hook throws on the audio thread, after that block went to the recording.
        r.music_with_audio = null!;
        // With this flag set, the next block takes the branch that uses the null list.
        r.recode_enable_with_music = true;
        stage.Render(3);
        stage.Host.Frame();
        stage.Settle();

        Assert.Equal(0, r.RECODE_MODE);
        Assert.False(stage.Host.IsShown("recoding_image"));
        Assert.Contains("after an audio fault", Notice(stage));
        var file = Assert.Single(stage.Recordings());
        // Six clean blocks plus the one in which the hook threw, already handed over by then; the
        // other two rendered after it add nothing.
        Assert.Equal((uint)(7 * stage.BlockSamples * 2), WavFileCheck.AssertValid(file).DataSize);
        Assert.Contains(stage.Host.Log.ErrorLines, l => l.StartsWith("recording ended: the audio hook failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_the_play_screen_closes_while_recording_the_take_is_finished(bool withMusic)
    {
        using var stage = Stage();
        string records = stage.RecordsFolder;
        Start(stage, withMusic);
        stage.Render(12);

        stage.Host.Load(SceneNumbers.Menu);

        // The take may still be finishing after the scene has closed, so the wait comes before the
        // folder is read. Unfinished() is not tied to this host, hence the filter on its data
        // folder.
        foreach (var take in PadDeck.Platform.Storage.RecordingTake.Unfinished())
            if (take.PartialPath.StartsWith(stage.Host.DataDir, StringComparison.Ordinal))
                Assert.True(take.WaitEnded(TimeSpan.FromSeconds(30)));
        var file = Assert.Single(Directory.GetFiles(records, "recode *.wav"));
        Assert.Equal((uint)(12 * stage.BlockSamples * 2), WavFileCheck.AssertValid(file).DataSize);
        Assert.Empty(Directory.GetFiles(records, "partial take *"));
    }
}
