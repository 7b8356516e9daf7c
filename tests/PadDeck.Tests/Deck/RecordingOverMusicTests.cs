using System.Buffers.Binary;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Deck;

[Collection(PlaySceneCollection.Name)]
public class RecordingOverMusicTests
{
    private const float Music = 0.5f, Pads = 0.25f;

    /// <summary>A scene whose pad source plays a steady level, so every recorded sample is predictable.</summary>
    private static DeckStage StageWithPads(float pads = Pads)
    {
        var stage = new DeckStage();
        var r = stage.Runner;
        r.source!.Clip = DeckStage.Constant(30, pads, "pads");
        r.source.Play();
        return stage;
    }

    private static void AssertAll(short expected, short[] samples)
    {
        Assert.NotEmpty(samples);
        int wrong = Array.FindIndex(samples, s => s != expected);
        Assert.True(wrong < 0, $"sample {wrong} is {(wrong < 0 ? 0 : samples[wrong])}, expected {expected}");
    }

    // The rows of the record button's outcomes, each started and then stopped by the record button.
    [Theory]
    [InlineData(false, null, (short)8191, false)]
    [InlineData(true, "RECODE_WITH_MUSIC_ANABLE", (short)24575, true)]
    [InlineData(true, "RECODE_WITHOUT_MUSIC_ANABLE", (short)8191, false)]
    public void The_record_button_starts_and_stops_each_kind_of_recording(bool music, string? choice, short expectedSample, bool musicStops)
    {
        using var stage = StageWithPads();
        var host = stage.Host;
        var d = stage.Deck;
        if (music) stage.PlayMusic(DeckStage.Constant(30, Music, "music"));

        host.Click("Do_you_want_to_recode");
        Assert.True(host.IsShown("isWantRecordPannel"));
        host.Click("RECODE_STATE_CHACKER");
        Assert.False(host.IsShown("isWantRecordPannel"));
        Assert.Equal(choice != null, host.IsShown("waning_recode_pannel"));
        if (choice != null) host.Click(choice);
        Assert.False(host.IsShown("waning_recode_pannel"));
        Assert.True(host.IsShown("recoding_image"));
        Assert.Equal(choice == "RECODE_WITH_MUSIC_ANABLE" ? 1 : 0, d.RECODE_MODE);
        Assert.Equal(choice == "RECODE_WITH_MUSIC_ANABLE" ? 0 : 1, stage.Runner.RECODE_MODE);

        stage.Render(100);
        host.Wait(2.5, fps: 30);
        Assert.Equal("Recording  --  00.00:00:02", d.RecordingTime.Text);

        host.Click("Do_you_want_to_recode");
        host.Frame();

        Assert.Equal((0, 0, false), (d.RECODE_MODE, stage.Runner.RECODE_MODE, d.isEnter));
        Assert.False(host.IsShown("recoding_image"));
        Assert.Equal(!musicStops && music, d.source.IsPlaying);
        var file = Assert.Single(stage.Recordings());
        Assert.EndsWith("recode 0.wav", file);
        AssertAll(expectedSample, DeckStage.PcmOf(file));

        // The label stops at the time of the stop.
        host.Wait(3, fps: 30);
        Assert.Equal("Recording  --  00.00:00:02", d.RecordingTime.Text);

        // Back to idle: the next press asks again.
        host.Click("Do_you_want_to_recode");
        Assert.True(host.IsShown("isWantRecordPannel"));
    }

    [Fact]
    public void Saying_no_starts_nothing_and_the_next_press_asks_again()
    {
        using var stage = StageWithPads();
        var host = stage.Host;
        stage.PlayMusic(DeckStage.Constant(5, Music));

        host.Click("Do_you_want_to_recode");
        host.Click("Do_you_want_to_recode_cancel");
        Assert.False(host.IsShown("isWantRecordPannel"));
        Assert.False(stage.Deck.recodeStop);
        stage.Render(10);

        host.Click("Do_you_want_to_recode");
        Assert.True(host.IsShown("isWantRecordPannel"));
        Assert.Equal((0, 0), (stage.Deck.RECODE_MODE, stage.Runner.RECODE_MODE));
        Assert.Empty(stage.Recordings());
    }

    [Fact]
    public void After_the_song_has_ended_the_record_button_records_the_pads_without_asking_about_the_music()
    {
        using var stage = StageWithPads();
        var host = stage.Host;
        stage.PlayMusic(DeckStage.Constant(0.05, Music));
        stage.Render(40);
        host.Frame();
        Assert.False(stage.Deck.source.IsPlaying);

        host.Click("Do_you_want_to_recode");
        host.Click("RECODE_STATE_CHACKER");

        Assert.False(host.IsShown("waning_recode_pannel"));
        Assert.Equal((0, 1), (stage.Deck.RECODE_MODE, stage.Runner.RECODE_MODE));
    }

    [Fact]
    public void A_recording_with_music_whose_song_ends_on_the_way_still_stops_and_saves_with_it()
    {
        using var stage = StageWithPads();
        var host = stage.Host;
        var d = stage.Deck;
        stage.PlayMusic(DeckStage.Constant(0.05, Music));
        host.Click("Do_you_want_to_recode");
        host.Click("RECODE_STATE_CHACKER");
        host.Click("RECODE_WITH_MUSIC_ANABLE");
        stage.Render(40);
        host.Frame();
        Assert.False(d.source.IsPlaying);

        host.Click("Do_you_want_to_recode");
        host.Frame();

        Assert.Equal((0, 0), (d.RECODE_MODE, stage.Runner.RECODE_MODE));
        Assert.False(host.IsShown("waning_recode_pannel"));
        Assert.Single(stage.Recordings());
    }

    [Fact]
    public void With_music_loaded_a_pad_recording_begun_without_music_is_not_stopped_but_the_choice_opens()
    {
        using var stage = StageWithPads();
        var host = stage.Host;

        host.Click("Do_you_want_to_recode");
        host.Click("RECODE_STATE_CHACKER");
        Assert.Equal(1, stage.Runner.RECODE_MODE);
        stage.PlayMusic(DeckStage.Constant(5, Music));

        host.Click("Do_you_want_to_recode");
        Assert.True(host.IsShown("waning_recode_pannel"));
        Assert.Equal(1, stage.Runner.RECODE_MODE);
    }

    [Theory]
    [InlineData(1.0f, 0.5f, (short)32767)]
    [InlineData(-1.0f, -0.25f, (short)-32767)]
    [InlineData(0.5f, -0.25f, (short)8191)]
    [InlineData(-0.5f, 0.25f, (short)-8191)]
    public void A_recording_with_music_holds_the_sum_limited_to_the_16_bit_range(float music, float pads, short expected)
    {
        using var stage = StageWithPads(pads);
        var d = stage.Deck;
        stage.PlayMusic(DeckStage.Constant(30, music));
        d.RECODE_WITH_MUSIC_ANABLE();
        stage.Render(50);
        d.MUSIC_RECODE_ENABLE();
        stage.Host.Frame();

        var file = Assert.Single(stage.Recordings());
        var bytes = File.ReadAllBytes(file);
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(50 * stage.BlockSamples * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(44 + 50 * stage.BlockSamples * 2, bytes.Length);
        AssertAll(expected, DeckStage.PcmOf(file));
    }

    [Fact]
    public void Both_captures_are_emptied_one_frame_after_the_file_is_written()
    {
        using var stage = StageWithPads();
        var host = stage.Host;
        var d = stage.Deck;
        stage.PlayMusic(DeckStage.Constant(30, Music));
        d.RECODE_WITH_MUSIC_ANABLE();
        stage.Render(20);

        d.Do_you_want_to_recode();
        d.Do_you_want_to_recode();
        Assert.Single(stage.Recordings());
        Assert.Equal(20 * stage.BlockSamples, d.musicData.Count);
        Assert.Equal(20 * stage.BlockSamples, stage.Runner.music_with_audio.Count);
        Assert.DoesNotContain("finish", host.Log.DebugLines);

        host.Frame();
        Assert.Equal(0, d.musicData.Count);
        Assert.Equal(0, stage.Runner.music_with_audio.Count);
        Assert.Contains("finish", host.Log.DebugLines);
        Assert.False(d.recodeStop);
    }

    [Fact]
    public void Before_the_pad_callback_ever_ran_the_file_holds_the_music_alone()
    {
        using var stage = StageWithPads();
        var d = stage.Deck;
        var r = stage.Runner;
        r.source!.RemoveBlockHook(r);
        Assert.False(r.Audio_start_cheacker);
        stage.PlayMusic(DeckStage.Constant(30, 1.5f));

        d.RECODE_WITH_MUSIC_ANABLE();
        stage.Render(12);
        Assert.Equal(d.musicData.Count, r.music_with_audio.Count);
        d.MUSIC_RECODE_ENABLE();
        stage.Host.Frame();

        var pcm = DeckStage.PcmOf(Assert.Single(stage.Recordings()));
        Assert.Equal(12 * stage.BlockSamples, pcm.Length);
        AssertAll(32767, pcm);
    }

    [Fact]
    public void When_the_pad_capture_stops_early_the_rest_is_music_alone()
    {
        using var stage = StageWithPads();
        var d = stage.Deck;
        var r = stage.Runner;
        stage.PlayMusic(DeckStage.Constant(30, Music));
        d.RECODE_WITH_MUSIC_ANABLE();
        stage.Render(10);
        // The pad callback has run, so the deck adds no silence for it once it stops.
        r.source!.RemoveBlockHook(r);
        stage.Render(6);
        Assert.True(r.music_with_audio.Count < d.musicData.Count);
        d.MUSIC_RECODE_ENABLE();
        stage.Host.Frame();

        var pcm = DeckStage.PcmOf(Assert.Single(stage.Recordings()));
        int block = stage.BlockSamples;
        Assert.Equal(16 * block, pcm.Length);
        AssertAll(24575, pcm[..(10 * block)]);
        AssertAll(16383, pcm[(10 * block)..]);
    }

    [Fact]
    public void A_take_that_cannot_be_written_is_kept_announced_and_written_by_the_retry()
    {
        using var stage = StageWithPads();
        var host = stage.Host;
        var d = stage.Deck;
        var folders = host.Platform.Folders;
        // A regular file where the music folder should be: neither it nor RECORDS can hold files.
        var blocked = Path.Combine(host.DataDir, "not a folder");
        File.WriteAllText(blocked, "x");
        host.Platform.Folders = folders with { Music = blocked, Data = blocked, Home = blocked };

        stage.PlayMusic(DeckStage.Constant(30, Music));
        d.RECODE_WITH_MUSIC_ANABLE();
        stage.Render(8);
        d.MUSIC_RECODE_ENABLE();
        host.Frame();

        Assert.Equal(1, d.UnsavedTakes);
        Assert.True(host.IsShown("recordSaveFailedPannel"));
        Assert.DoesNotContain("finish", host.Log.DebugLines);
        Assert.Equal(0, d.musicData.Count);

        host.Platform.Folders = folders;
        stage.Runner.RetryRecordingSave();
        Assert.Equal(0, d.UnsavedTakes);
        var pcm = DeckStage.PcmOf(Assert.Single(stage.Recordings()));
        Assert.Equal(8 * stage.BlockSamples, pcm.Length);
        AssertAll(24575, pcm);
    }

    [Fact]
    public void The_capture_leaves_the_music_block_unchanged_and_stays_off_outside_a_recording()
    {
        using var stage = StageWithPads();
        var d = stage.Deck;
        var r = stage.Runner;
        var block = Enumerable.Range(0, 512).Select(i => i / 512f).ToArray();
        var copy = (float[])block.Clone();

        d.OnAudioBlock(block, 2);
        Assert.Equal(0, d.musicData.Count);

        d.RECODE_WITH_MUSIC_ANABLE();
        d.OnAudioBlock(block, 2);
        Assert.Equal(copy, block);
        Assert.Equal(copy, d.musicData.ToArray());
        Assert.Equal(r.Audio_start_cheacker ? 0 : 512, r.music_with_audio.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_capture_allocates_nothing_per_block_across_chunk_edges(bool padCallbackRan)
    {
        using var stage = StageWithPads();
        var d = stage.Deck;
        stage.Runner.Audio_start_cheacker = padCallbackRan;
        var block = new float[stage.BlockSamples];
        d.RECODE_WITH_MUSIC_ANABLE();
        d.OnAudioBlock(block, 2);
        stage.Host.Frame();

        // 300 blocks of 512 samples cross two chunk edges of the pooled lists.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < 300; b++) d.OnAudioBlock(block, 2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(301 * stage.BlockSamples, d.musicData.Count);
    }
}
