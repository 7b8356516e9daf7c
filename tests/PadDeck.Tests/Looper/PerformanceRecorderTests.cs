/*
 * Checks the recorder from the press that starts a take to the finished WAV file: header, samples,
 * file names, fallback folders and failure notices. RECODE_AUDIO_AND_SAVE both starts and stops a
 * take, and the blocks given to the runner in between are what the file holds. The file is
 * finished on another thread, so a test calls Settle after the stop and before it reads the file
 * or LastSavedRecording. Folder failures are provoked with regular files placed where a folder is
 * needed.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Looper;

public class PerformanceRecorderTests
{
    [Fact]
    public void One_second_of_stereo_gives_the_canonical_header_and_a_file_soxi_reads()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        r.RECODE_AUDIO_AND_SAVE();
        Assert.True(r.recordingImage_enable!.Active);
        // 100 blocks of 480 stereo frames = 48,000 frames.
        var block = new float[960];
        for (int b = 0; b < 100; b++)
        {
            // Samples are interleaved, left at even and right at odd indexes. The different levels
            // and signs would expose swapped channels.
            for (int i = 0; i < block.Length; i++) block[i] = (i % 2 == 0 ? 0.5f : -0.25f);
            r.OnAudioBlock(block, 2);
        }
        r.RECODE_AUDIO_AND_SAVE();
        rig.Settle();

        Assert.False(r.recordingImage_enable.Active);
        Assert.Equal(0, r.RECODE_MODE);
        string path = Path.Combine(rig.RecordsFolder, "recode 0.wav");
        Assert.Equal(path, r.LastSavedRecording);
        // 48,000 frames of 4 bytes are 192,000 bytes of data, plus a header of 44.
        Assert.Equal(192044, new FileInfo(path).Length);
        var h = WavFileCheck.AssertValid(path);
        // The first field is the file length less the 8 bytes of the RIFF tag and size: 192,044 -
        // 8 = 192,036. The byte rate is 48,000 frames of 4 bytes.
        Assert.Equal(new WavFileCheck.Header(192036, 2, 48000, 192000, 4, 16, 192000), h);
        var samples = WavFileCheck.Samples(path);
        // Conversion scales by 32767 and drops the fraction: 0.5 gives 16383.5 and so 16383, and
        // -0.25 gives -8191.75 and so -8191.
        Assert.Equal((short)16383, samples[0]);
        Assert.Equal((short)-8191, samples[1]);

        // A null answer means that the tool is absent. The checks above have passed by then, so
        // the test ends without failing.
        string? rate = WavFileCheck.Soxi("-r", path);
        if (rate == null)
        {
            Console.WriteLine("soxi not installed (Debian package sox): independent check of the WAV file skipped");
            return;
        }
        Assert.Equal("48000", rate);
        Assert.Equal("2", WavFileCheck.Soxi("-c", path));
        Assert.Equal("48000", WavFileCheck.Soxi("-s", path));
    }

    [Fact]
    public void What_is_recorded_is_the_mixed_block_loops_included()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        rig.RecordLayer(0.25f, 0.5f);
        rig.Block(0.9f); // before the start: not recorded
        r.RECODE_AUDIO_AND_SAVE();
        // The live values are added to the loop, which goes on from block 1; the file must hold
        // the sums and not the live input alone.
        rig.Blocks(0, 0.75f, 2f);
        r.RECODE_AUDIO_AND_SAVE();
        rig.Settle();

        var samples = WavFileCheck.Samples(r.LastSavedRecording!);
        // Loop cursor on block 1 at the start: 0.5, then 0.25 + 0.75, then 0.5 + 2 (limited).
        // Rising levels: each block is limited as a steady level of its own.
        var expected = new[] { 0.5f, 1.0f, 2.5f }.SelectMany(v => Enumerable.Repeat(WavFileCheck.Steady(v), LooperRig.L));
        Assert.Equal(expected, samples);
        Assert.Equal(2, r.channels);
    }

    [Fact]
    public void Start_and_stop_without_a_block_write_an_empty_but_valid_file_and_names_follow_on()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        r.RECODE_AUDIO_AND_SAVE();
        // No block arrives between start and stop, so the file is the 44-byte header with a data
        // size of 0.
        r.RECODE_AUDIO_AND_SAVE();
        rig.Settle();
        r.RECODE_AUDIO_AND_SAVE();
        rig.Block(0.1f);
        r.RECODE_AUDIO_AND_SAVE();
        rig.Settle();

        string first = Path.Combine(rig.RecordsFolder, "recode 0.wav");
        Assert.Equal(44, new FileInfo(first).Length);
        Assert.Equal(0u, WavFileCheck.AssertValid(first).DataSize);
        // One block of 4 samples at 2 bytes each is 8 bytes of data, which makes a file of 52
        // bytes.
        Assert.Equal((uint)(2 * LooperRig.L), WavFileCheck.AssertValid(Path.Combine(rig.RecordsFolder, "recode 1.wav")).DataSize);
        Assert.Equal(44 + 2 * LooperRig.L, new FileInfo(Path.Combine(rig.RecordsFolder, "recode 1.wav")).Length);
    }

    [Fact]
    public void An_existing_file_is_never_overwritten()
    {
        using var rig = new LooperRig();
        Directory.CreateDirectory(rig.RecordsFolder);
        // Numbers 0 and 2 are taken, so the take must get 1, the lowest free number, and not one
        // past the highest.
        File.WriteAllText(Path.Combine(rig.RecordsFolder, "recode 0.wav"), "keep me");
        File.WriteAllText(Path.Combine(rig.RecordsFolder, "recode 2.wav"), "keep me too");

        rig.Runner.RECODE_AUDIO_AND_SAVE();
        rig.Block(0.5f);
        rig.Runner.RECODE_AUDIO_AND_SAVE();
        rig.Settle();

        Assert.Equal(Path.Combine(rig.RecordsFolder, "recode 1.wav"), rig.Runner.LastSavedRecording);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(rig.RecordsFolder, "recode 0.wav")));
        Assert.Equal("keep me too", File.ReadAllText(Path.Combine(rig.RecordsFolder, "recode 2.wav")));
    }

    [Fact]
    public void Where_no_folder_takes_a_file_nothing_starts_and_the_player_is_told()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        // A regular file where the music folder should be, and the data and home fallbacks
        // pointed at it too: no folder can take a file.
        string music = rig.Host.Platform.Folders.Music;
        // Works only while the music folder has not been created: the file takes its path, and
        // RECORDS can then not be made below it.
        File.WriteAllText(music, "not a folder");
        rig.Host.Platform.Folders = rig.Host.Platform.Folders with { Data = music, Home = music };

        r.RECODE_AUDIO_AND_SAVE();
        // Blocks after the failed start must not bring a recording to life, so they run before the
        // state is checked.
        rig.Blocks(0.5f, 0.25f);

        // Nothing is claimed to be recording that could not be kept.
        Assert.Equal((0, false, false), (r.RECODE_MODE, r.RECORDING_ENABLE_MODE, r.recordingImage_enable!.Active));
        Assert.True(r.recordSaveFailedPannel!.Active);
        Assert.StartsWith("Could not start the recording: ", r.recordSaveFailedText!.Text);
        Assert.Contains(rig.Host.Log.ErrorLines, l => l.StartsWith("recording not started: "));
    }

    [Fact]
    public void A_take_that_could_not_be_named_is_kept_whole_told_and_named_by_the_retry_or_before_the_next_one()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        // A take whose folder refuses the rename at its end (here: a folder that is a file).
        string partials = Path.Combine(rig.Host.DataDir, "partials");
        string refusing = Path.Combine(rig.Host.DataDir, "refusing");
        File.WriteAllText(refusing, "not a folder");
        Directory.CreateDirectory(partials);
        // Makes a take of 8 samples that is fully written but cannot be moved to its final name,
        // and hands it to the runner as ended. The partial file lies in a usable folder and only
        // the target refuses, so the take ends as Kept and its audio stays on disk. Waiting comes
        // before the checks because End is settled by the writer.
        RecordingTake Kept(float level)
        {
            var take = RecordingTake.Begin(partials, refusing, 2);
            take.Append(Enumerable.Repeat(level, 2 * LooperRig.L).ToArray());
            take.Finish();
            Assert.True(take.WaitEnded(TimeSpan.FromSeconds(30)));
            Assert.Equal(TakeEnd.Kept, take.End);
            r.TakeEnded(take);
            return take;
        }

        var first = Kept(0.5f);
        Assert.Equal(1, r.UnsavedRecordings);
        Assert.True(r.recordSaveFailedPannel!.Active);
        Assert.StartsWith("Could not save the recording: ", r.recordSaveFailedText!.Text);
        Assert.Contains(rig.Host.Log.ErrorLines, l => l.StartsWith("recording not saved: "));
        // Kept on disk, complete, where the notice says.
        Assert.Contains(first.PartialPath, r.recordSaveFailedText.Text);
        // 8 samples of 2 bytes: the partial file is already a valid WAV of 16 data bytes, not a
        // fragment.
        Assert.Equal(2u * LooperRig.L * 2, WavFileCheck.AssertValid(first.PartialPath).DataSize);

        // The retry files the take in the runner's own records folder, not in the one that refused
        // it, and the partial file is gone afterwards.
        r.RetryRecordingSave();
        Assert.Equal(0, r.UnsavedRecordings);
        Assert.False(r.recordSaveFailedPannel.Active);
        Assert.Equal(Path.Combine(rig.RecordsFolder, "recode 0.wav"), r.LastSavedRecording);
        Assert.Equal(Enumerable.Repeat(Pcm16.FromFloat(0.5f), 2 * LooperRig.L), WavFileCheck.Samples(r.LastSavedRecording!));
        Assert.False(File.Exists(first.PartialPath));

        // Not retried: the next recording names the kept one first, so the numbers keep their order.
        var second = Kept(0.25f);
        // Starting the new take first gives the kept one number 1, so the new one becomes number
        // 2. Naming them the other way round would put the later performance first.
        r.RECODE_AUDIO_AND_SAVE();
        rig.Blocks(0.125f, 0.125f);
        r.RECODE_AUDIO_AND_SAVE();
        rig.Settle();
        Assert.Equal(0, r.UnsavedRecordings);
        Assert.Equal(Path.Combine(rig.RecordsFolder, "recode 1.wav"), second.SavedPath);
        Assert.Equal(Path.Combine(rig.RecordsFolder, "recode 2.wav"), r.LastSavedRecording);
    }

    [Fact]
    public void A_music_folder_that_cannot_be_made_sends_the_recording_to_the_data_folder_and_says_so()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        // The rig leaves this label out, and the message about where the file went is read from
        // it.
        r.RECORD_TEXT = new PadDeck.Platform.UI.Label("RECORD_TEXT", default);
        var folders = rig.Host.Platform.Folders;
        // The desktop's music folder lies under a file: it cannot exist, nor be made.
        string nowhere = Path.Combine(rig.Host.DataDir, "a file", "Music");
        File.WriteAllText(Path.Combine(rig.Host.DataDir, "a file"), "x");
        // Only the music folder changes. Data stays usable, so the take goes to its recordings
        // folder and no failure notice appears.
        rig.Host.Platform.Folders = folders with { Music = nowhere };

        r.RECODE_AUDIO_AND_SAVE();
        rig.Blocks(0.5f, 0.25f);
        r.RECODE_AUDIO_AND_SAVE();
        rig.Settle();

        Assert.Equal(0, r.UnsavedRecordings);
        Assert.False(r.recordSaveFailedPannel!.Active);
        string path = Path.Combine(folders.Data, "recordings", "recode 0.wav");
        // Two blocks of 4 samples at 2 bytes each, 16 bytes: the fallback file holds the whole
        // take.
        Assert.Equal(4u * LooperRig.L, WavFileCheck.AssertValid(path).DataSize);
        Assert.Equal($"Saved \"recode 0.wav\" in {Path.GetDirectoryName(path)}: the music folder {nowhere} could not be used.", r.RECORD_TEXT.Text);

        // With the music folder usable again the next one goes there, and the label says where.
        rig.Host.Platform.Folders = folders;
        // Numbers are counted per folder: RECORDS has no file yet, so this take is again number 0
        // although the data folder holds one of that name.
        r.RECODE_AUDIO_AND_SAVE();
        rig.Block(0.5f);
        r.RECODE_AUDIO_AND_SAVE();
        rig.Settle();
        Assert.Equal($"Saved \"recode 0.wav\" in {rig.RecordsFolder}.", r.RECORD_TEXT.Text);
    }
}
