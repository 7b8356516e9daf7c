/*
 * Drives the deck's record button and its take of music over pads on a staged scene with steady
 * levels, then checks the panels, the mode flags and the saved WAV sample by sample. Two recorders
 * are in play, the runner's for pads alone and the deck's for music and pads together, each with
 * its own RECODE_MODE. A test starts a take by clicking through the panels or by calling the
 * deck's handler directly, feeds it with Render, stops it, and calls Settle before it looks at the
 * saved file. Expected lengths are counted in rendered blocks.
 */
using System.Buffers.Binary;
using PadDeck.Tests.Looper;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Deck;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, so these scenes
/// do not overlap with those of another class that carries this name.
/// </summary>
[Collection(PlaySceneCollection.Name)]
public class RecordingOverMusicTests
{
    /// <summary>
    /// Both are exact binary fractions. Pads alone (0.25), music alone (0.5) and the sum (0.75)
    /// give three different sample values, so a wrong mix cannot pass for the right one.
    /// </summary>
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
        // FindIndex gives -1 for an empty array too, so without this check a recording with no
        // samples would pass.
        Assert.NotEmpty(samples);
        int wrong = Array.FindIndex(samples, s => s != expected);
        // The message is built even when the assertion holds, so the index is guarded: with wrong
        // at -1, samples[wrong] would throw.
        Assert.True(wrong < 0, $"sample {wrong} is {(wrong < 0 ? 0 : samples[wrong])}, expected {expected}");
    }

    // The rows of the record button's outcomes, each started and then stopped by the record button.
    [Theory]
    [InlineData(false, null, Pads, false)]
    [InlineData(true, "RECODE_WITH_MUSIC_ANABLE", Music + Pads, true)]
    [InlineData(true, "RECODE_WITHOUT_MUSIC_ANABLE", Pads, false)]
    public void The_record_button_starts_and_stops_each_kind_of_recording(bool music, string? choice, float level, bool musicStops)
    {
        using var stage = StageWithPads();
        var host = stage.Host;
        var d = stage.Deck;
        if (music) stage.PlayMusic(DeckStage.Constant(30, Music, "music"));

        host.Click("Do_you_want_to_recode");
        Assert.True(host.IsShown("isWantRecordPannel"));
        host.Click("RECODE_STATE_CHACKER");
        Assert.False(host.IsShown("isWantRecordPannel"));
        // The second question appears only when music is playing. A null choice stands for no
        // music, where the confirmation alone must start the recording.
        Assert.Equal(choice != null, host.IsShown("waning_recode_pannel"));
        if (choice != null) host.Click(choice);
        Assert.False(host.IsShown("waning_recode_pannel"));
        Assert.True(host.IsShown("recoding_image"));
        // Exactly one recorder runs: the deck's when the music is taken along, otherwise the
        // runner's, whether or not a song is playing.
        Assert.Equal(choice == "RECODE_WITH_MUSIC_ANABLE" ? 1 : 0, d.RECODE_MODE);
        Assert.Equal(choice == "RECODE_WITH_MUSIC_ANABLE" ? 0 : 1, stage.Runner.RECODE_MODE);

        stage.Render(100);
        host.Wait(2.5, fps: 30);
        // The label counts whole seconds, so 2.5 s reads 02.
        Assert.Equal("Recording  --  00.00:00:02", d.RecordingTime.Text);

        host.Click("Do_you_want_to_recode");
        stage.Settle();

        Assert.Equal((0, 0, false), (d.RECODE_MODE, stage.Runner.RECODE_MODE, d.isEnter));
        Assert.False(host.IsShown("recoding_image"));
        // Stopping a take with music stops the song as well, while a take of the pads alone leaves
        // it playing. In the row without music there is nothing to play.
        Assert.Equal(!musicStops && music, d.source.IsPlaying);
        var file = Assert.Single(stage.Recordings());
        Assert.EndsWith("recode 0.wav", file);
        // In the third row the song plays throughout, yet the file must hold 0.25 and not 0.75.
        AssertAll(WavFileCheck.Steady(level), DeckStage.PcmOf(file));

        // The label stops at the time of the stop.
        host.Wait(3, fps: 30);
        // A label still running would read 05 by now, after 2.5 s and 3 s more.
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
        // Declining must leave no stop pending, or the next press could not be told apart from one
        // that ends a recording.
        Assert.False(stage.Deck.recodeStop);
        stage.Render(10);

        host.Click("Do_you_want_to_recode");
        Assert.True(host.IsShown("isWantRecordPannel"));
        Assert.Equal((0, 0), (stage.Deck.RECODE_MODE, stage.Runner.RECODE_MODE));
        Assert.Empty(stage.Recordings());
    }

    // The record button through whole sequences of presses, with music loaded at any point.
    // Steps: R record button, Y yes, N no, W with music, O without music, M music loaded.
    // After each step: - idle, A asking, C choosing, P pads recording, D recording with music.
    [Theory]
    [InlineData("RYR", "AP-")]
    [InlineData("RYMR", "APP-")]
    [InlineData("RYMRRYWR", "APP-ACD-")]
    [InlineData("RYMRRYOR", "APP-ACP-")]
    [InlineData("MRYWRRYR", "-ACD-AP-")]
    [InlineData("RNRYRRYR", "A-AP-AP-")]
    [InlineData("RYRRYMRR", "AP-APP-A")]
    public void The_record_button_starts_when_nothing_records_and_stops_what_records(string steps, string states)
    {
        // Worked row RYMRRYWR: R asks, Y records the pads, M changes nothing under way, R stops.
        // Then R asks, Y now offers the choice because music plays, W records with it, R stops.
        // That makes two takes. In MRYWRRYR the second Y goes straight to the pads, since stopping
        // the take with music ended the song.
        using var stage = StageWithPads();
        var host = stage.Host;
        var d = stage.Deck;
        var r = stage.Runner;
        int takes = 0;
        char last = '-';
        for (int i = 0; i < steps.Length; i++)
        {
            switch (steps[i])
            {
                case 'R': host.Click("Do_you_want_to_recode"); break;
                case 'Y': host.Click("RECODE_STATE_CHACKER"); break;
                case 'N': host.Click("Do_you_want_to_recode_cancel"); break;
                case 'W': host.Click("RECODE_WITH_MUSIC_ANABLE"); break;
                case 'O': host.Click("RECODE_WITHOUT_MUSIC_ANABLE"); break;
                case 'M': stage.PlayMusic(DeckStage.Constant(30, Music)); break;
            }
            // Audio first, then a frame, so that the recorder has samples and the panels are up to
            // date before the checks.
            stage.Render(3);
            host.Frame();
            // The two strings run in step, one state for each press, so a new row needs both at
            // the same length.
            char state = states[i];
            string at = $"after step {i + 1} ({steps[..(i + 1)]})";
            Assert.True((r.RECODE_MODE == 1) == (state == 'P'), $"pad recorder {r.RECODE_MODE} {at}");
            Assert.True((d.RECODE_MODE == 1) == (state == 'D'), $"recording with music {d.RECODE_MODE} {at}");
            // The pattern binds tighter than ==, so this compares the indicator with "state is P
            // or D" as a whole.
            Assert.True(host.IsShown("recoding_image") == state is 'P' or 'D', $"indicator {at}");
            Assert.True(host.IsShown("isWantRecordPannel") == (state == 'A'), $"confirmation {at}");
            Assert.True(host.IsShown("waning_recode_pannel") == (state == 'C'), $"choice {at}");
            // A take counts when its state is left, not when it begins. A row must therefore end
            // outside P and D, or its last recording would be missing from the total.
            if (last is 'P' or 'D' && state != last) takes++;
            last = state;
        }
        stage.Settle();
        Assert.Equal(takes, stage.Recordings().Length);
    }

    [Theory]
    [InlineData(1.0f, 0.5f, null)]
    [InlineData(-1.0f, -0.25f, null)]
    [InlineData(4.0f, 4.0f, null)]
    [InlineData(0.5f, -0.25f, (short)8191)]
    [InlineData(-0.5f, 0.25f, (short)-8191)]
    public void A_recording_with_music_holds_the_sum_soft_limited_below_full_scale(float music, float pads, short? exact)
    {
        using var stage = StageWithPads(pads);
        var d = stage.Deck;
        stage.PlayMusic(DeckStage.Constant(30, music));
        // Called directly, without the panels, since only the content of the file matters here.
        d.RECODE_WITH_MUSIC_ANABLE();
        stage.Render(50);
        d.MUSIC_RECODE_ENABLE();
        stage.Settle();

        var file = Assert.Single(stage.Recordings());
        var bytes = File.ReadAllBytes(file);
        // Offsets in the 44-byte WAV header: 22 holds the channel count, 40 the size of the sample
        // data in bytes. BlockSamples counts both channels together, and each sample takes 2
        // bytes.
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(50 * stage.BlockSamples * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(44 + 50 * stage.BlockSamples * 2, bytes.Length);
        var pcm = DeckStage.PcmOf(file);
        // Quiet sums pass bit for bit; loud ones are bent below full scale, never clipped flat at it.
        short expected = exact ?? WavFileCheck.Steady(music + pads);
        AssertAll(expected, pcm);
        // The lower bound rules out silence. The upper one is the limiter's ceiling on the 16-bit
        // scale, plus one for the fraction the cast drops.
        Assert.InRange(Math.Abs((int)expected), 1, (int)(32767 * PadDeck.Platform.Audio.SoftLimiter.Ceiling) + 1);
    }

    [Fact]
    public void The_stop_returns_at_once_and_finish_is_logged_once_the_file_is_named()
    {
        using var stage = StageWithPads();
        var host = stage.Host;
        var d = stage.Deck;
        stage.PlayMusic(DeckStage.Constant(30, Music));
        d.RECODE_WITH_MUSIC_ANABLE();
        stage.Render(20);
        // What is not mixed yet is a block at most, whatever the length of the recording.
        Assert.True(d.musicData.Count - d.outputStream!.SamplesAppended <= stage.BlockSamples);

        // While a recording runs, the same button stops it instead of asking.
        d.Do_you_want_to_recode();
        Assert.False(d.recodeStop);
        stage.Settle();

        Assert.Contains("finish", host.Log.DebugLines);
        var file = Assert.Single(stage.Recordings());
        Assert.Equal(d.LastSavedTake, file);
        // All 20 blocks are in the file, so the stop also writes out whatever was not mixed yet.
        Assert.Equal(20 * stage.BlockSamples, DeckStage.PcmOf(file).Length);
    }

    [Fact]
    public void Before_the_pad_callback_ever_ran_the_file_holds_the_music_alone()
    {
        using var stage = StageWithPads();
        var d = stage.Deck;
        var r = stage.Runner;
        // The hook goes before the first block is rendered, so the pads never deliver a sample,
        // though their source is playing.
        r.source!.RemoveBlockHook(r);
        Assert.False(r.Audio_start_cheacker);
        stage.PlayMusic(DeckStage.Constant(30, 1.5f));

        d.RECODE_WITH_MUSIC_ANABLE();
        stage.Render(12);
        d.MUSIC_RECODE_ENABLE();
        stage.Settle();

        var pcm = DeckStage.PcmOf(Assert.Single(stage.Recordings()));
        Assert.Equal(12 * stage.BlockSamples, pcm.Length);
        // 1.5 is over full scale, so this also shows that music without pads still passes through
        // the limiter.
        AssertAll(WavFileCheck.Steady(1.5f), pcm);
    }

    [Fact]
    public void When_the_pad_capture_stops_early_the_rest_is_music_alone()
    {
        // Levels below the limiter's knee, so each part's value is exact.
        using var stage = StageWithPads(0.125f);
        var d = stage.Deck;
        var r = stage.Runner;
        stage.PlayMusic(DeckStage.Constant(30, Music));
        d.RECODE_WITH_MUSIC_ANABLE();
        stage.Render(10);
        // The pad callback has run, so the deck adds no silence for it once it stops.
        r.source!.RemoveBlockHook(r);
        stage.Render(6);
        // Confirms the setup: the pad buffer really is shorter than the music when the stop comes.
        Assert.True(r.music_with_audio.Count < d.musicData.Count);
        d.MUSIC_RECODE_ENABLE();
        stage.Settle();

        var pcm = DeckStage.PcmOf(Assert.Single(stage.Recordings()));
        int block = stage.BlockSamples;
        Assert.Equal(16 * block, pcm.Length);
        // 0.625 × 32767 = 20479.4 and 0.5 × 32767 = 16383.5, both cut to whole numbers rather than
        // rounded.
        AssertAll(20479, pcm[..(10 * block)]);
        AssertAll(16383, pcm[(10 * block)..]);
    }

    [Fact]
    public void Where_no_folder_takes_a_file_the_recording_with_music_does_not_start_and_the_player_is_told()
    {
        using var stage = StageWithPads();
        var host = stage.Host;
        var d = stage.Deck;
        var blocked = Path.Combine(host.DataDir, "not a folder");
        File.WriteAllText(blocked, "x");
        // A plain file stands where each folder should be, so nothing can be created beneath it,
        // and with all three replaced there is no other folder to turn to.
        host.Platform.Folders = host.Platform.Folders with { Music = blocked, Data = blocked, Home = blocked };

        stage.PlayMusic(DeckStage.Constant(30, Music));
        d.RECODE_WITH_MUSIC_ANABLE();
        stage.Render(8);

        // A failed start must leave both flags down and the indicator hidden, or the next press
        // would count as a stop.
        Assert.Equal((0, false, false), (d.RECODE_MODE, stage.Runner.recode_enable_with_music, host.IsShown("recoding_image")));
        Assert.True(host.IsShown("recordSaveFailedPannel"));
        Assert.StartsWith("Could not start the recording", host.Widget<PadDeck.Platform.UI.Label>("recordSaveFailedPannelBody").Text);
        // The next press starts afresh instead of stopping what never ran.
        host.Click("closeRecordSaveFailed");
        host.Click("Do_you_want_to_recode");
        Assert.True(host.IsShown("isWantRecordPannel"));
    }

    [Fact]
    public void After_the_song_has_ended_the_record_button_records_the_pads_without_asking_about_the_music()
    {
        using var stage = StageWithPads();
        var host = stage.Host;
        stage.PlayMusic(DeckStage.Constant(0.05, Music));
        // 40 blocks outlast the 0.05 s song, and the frame after them lets the deck notice its
        // end.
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
        // The song runs out here, inside the take and after the choice was made, so the stop
        // cannot rely on music still playing.
        stage.Render(40);
        host.Frame();
        Assert.False(d.source.IsPlaying);

        host.Click("Do_you_want_to_recode");
        stage.Settle();

        Assert.Equal((0, 0), (d.RECODE_MODE, stage.Runner.RECODE_MODE));
        Assert.False(host.IsShown("waning_recode_pannel"));
        Assert.Single(stage.Recordings());
    }

    [Fact]
    public void The_capture_leaves_the_music_block_unchanged_and_stays_off_outside_a_recording()
    {
        using var stage = StageWithPads();
        var d = stage.Deck;
        var r = stage.Runner;
        // A ramp of 512 different values shows a shifted, swapped or scaled sample, which a
        // constant block would hide.
        var block = Enumerable.Range(0, 512).Select(i => i / 512f).ToArray();
        var copy = (float[])block.Clone();

        d.OnAudioBlock(block, 2);
        Assert.Equal(0, d.musicData.Count);

        d.RECODE_WITH_MUSIC_ANABLE();
        d.OnAudioBlock(block, 2);
        Assert.Equal(copy, block);
        Assert.Equal(512, d.musicData.Count);
        Assert.Equal(copy, Enumerable.Range(0, 512).Select(i => d.musicData[i]));
        // Only music came in, so the pad buffer stays empty after this one block.
        Assert.Equal(0, r.music_with_audio.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mix_allocates_nothing_per_block(bool padCallbackRuns)
    {
        using var stage = StageWithPads();
        var d = stage.Deck;
        var r = stage.Runner;
        // The buffers and the delegate below are created once, outside the measured windows, so
        // that the test's own allocations are not counted.
        var pads = new float[stage.BlockSamples];
        var music = new float[stage.BlockSamples];
        d.RECODE_WITH_MUSIC_ANABLE();
        void Blocks(int n)
        {
            // As the mixer calls them: the pad source's hook, then the music source's.
            for (int b = 0; b < n; b++)
            {
                Array.Fill(pads, 0.25f);
                Array.Fill(music, 0.5f);
                if (padCallbackRuns) r.OnAudioBlock(pads, 2);
                d.OnAudioBlock(music, 2);
            }
        }
        Blocks(1000); // warm-up: JIT tiers, the writer thread's first syncs

        var meter = new PadDeck.Tests.Audio.AllocationMeter();
        Action window = () => Blocks(10);
        for (int i = 0; i < 30; i++) meter.Measure(window);

        meter.AssertNothingAllocated();
        // 1000 warm-up blocks and 30 windows of 10 make 1300.
        Assert.Equal(1300 * stage.BlockSamples, d.musicData.Count);
        // Nothing waits beyond what the pads may still owe: everything else went to the take.
        Assert.InRange(d.musicData.Count - d.outputStream!.SamplesAppended, 0, padCallbackRuns ? 0 : PadDeck.Looper.OverMusicMix.PadLag);
    }
}
