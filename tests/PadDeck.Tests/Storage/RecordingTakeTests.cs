/*
 * Runs real takes against a temporary folder and checks the resulting WAV files byte by byte. A
 * take goes from Begin through Append to Finish, or ends by itself at a size limit or on a full
 * disk; WaitEnded must return before End and SavedPath are read. Later tests forge the partial
 * files a crash would leave and pass them to TakeRecovery, then follow SessionLog and LastRun
 * through an unfinished run to the message shown at the next start.
 */
using System.Buffers.Binary;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;
using PadDeck.Tests.Looper;

namespace PadDeck.Tests.Storage;

/// <summary>A take streamed to disk: what the file holds while it runs, at its end, and when the disk or the format says no more.</summary>
public sealed class RecordingTakeTests : IDisposable
{
    /// <summary>
    /// Counts interleaved samples: 512 make 256 stereo frames, or 1,024 bytes once stored as 16-bit
    /// PCM.
    /// </summary>
    private const int BlockSamples = 512;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts in an empty folder and
    /// numbering begins at "recode 0.wav".
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("paddeck-take-").FullName;

    public void Dispose()
    {
        // A failed clean-up is swallowed so that it does not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // A ramp, so a sample out of place shows.
    private static float[] Block(int index) =>
        Enumerable.Range(0, BlockSamples).Select(i => ((index * BlockSamples + i) % 2000 - 1000) / 2000f).ToArray();

    /// <summary>
    /// Uses the same Pcm16 conversion as its yardstick, so comparisons can be exact; it checks
    /// order and completeness, not the conversion itself.
    /// </summary>
    private static short[] Expected(int blocks) =>
        Enumerable.Range(0, blocks).SelectMany(Block).Select(Pcm16.FromFloat).ToArray();

    // The take holds its file locked against other PadDecks (the lock is advisory); another
    // program reads it as any file, as this copy with cat does.
    private byte[] ReadAsAnotherProgram(string path)
    {
        string copy = Path.Combine(_dir, "copy.bin");
        // The paths travel as arguments $0 and $1, so the shell does not parse spaces or quotes in
        // them as script.
        using (var cat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sh", ["-c", "cat \"$0\" > \"$1\"", path, copy]))!)
            Assert.True(cat.WaitForExit(30_000) && cat.ExitCode == 0, "cat could not read the partial file");
        return File.ReadAllBytes(copy);
    }

    /// <summary>
    /// In the 44-byte header the data chunk's size is the little-endian 32-bit number at offset 40,
    /// right before the samples.
    /// </summary>
    private uint DeclaredData(string path) => BinaryPrimitives.ReadUInt32LittleEndian(ReadAsAnotherProgram(path).AsSpan(40));

    /// <summary>
    /// Polls every 20 ms and fails with a named reason after the deadline, so a stalled writer
    /// cannot hang the test run.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"{what} did not happen within {Patience.TotalSeconds} s");
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void While_it_runs_the_partial_file_is_a_valid_wav_of_all_but_the_last_moment_and_the_end_names_it()
    {
        var take = RecordingTake.Begin(_dir, _dir, 2);
        for (int b = 0; b < 100; b++) Assert.True(take.Append(Block(b)));

        // The header's sizes catch up by themselves within a second or so.
        WaitFor(() => DeclaredData(take.PartialPath) == 100 * BlockSamples * 2, "the header's data size");
        // Read while the take is still open: 100 blocks give 102,400 data bytes, so the file must
        // be 102,444 bytes long.
        var partial = ReadAsAnotherProgram(take.PartialPath);
        Assert.Equal(44 + 100 * BlockSamples * 2, partial.Length);
        Assert.Equal(2, WavFileCheck.ReadHeader(partial).Channels);

        // These blocks arrive after the header was seen to catch up, so the final size of 122,880
        // bytes shows that finishing updates the header again.
        for (int b = 100; b < 120; b++) take.Append(Block(b));
        take.Finish();
        // Finish alone does not show that the file is closed and renamed; the results below are
        // read after this wait.
        Assert.True(take.WaitEnded(Patience));
        Assert.Equal(TakeEnd.Saved, take.End);
        Assert.Equal(Path.Combine(_dir, "recode 0.wav"), take.SavedPath);
        Assert.False(File.Exists(take.PartialPath));
        // An ended take refuses further blocks by returning false instead of throwing.
        Assert.False(take.Append(Block(0)));
        Assert.Equal(120u * BlockSamples * 2, WavFileCheck.AssertValid(take.SavedPath!).DataSize);
        Assert.Equal(Expected(120), WavFileCheck.Samples(take.SavedPath!));
    }

    // The size limit, injected small: the take closes at the limit (whole frames) as a complete file.
    [Theory]
    [InlineData(10 * BlockSamples * 2, 10 * BlockSamples * 2)]
    [InlineData(10 * BlockSamples * 2 + 6, 10 * BlockSamples * 2 + 4)]
    [InlineData(3, 0)]
    public void At_its_size_limit_a_take_ends_by_itself_as_a_complete_wav(long limit, int expectedBytes)
    {
        var take = RecordingTake.Begin(_dir, _dir, 2, limit);
        int accepted = 0;
        // Stops at the first refused block. Twenty blocks would be 20,480 bytes, about twice the
        // largest limit used here, so a refusal has to come before the loop runs out.
        for (int b = 0; b < 20 && take.Append(Block(b)); b++) accepted++;
        Assert.True(accepted < 20);

        Assert.True(take.WaitEnded(Patience));
        Assert.True(take.EndedByItself);
        Assert.Contains("4 GiB", take.EndNote);
        Assert.Equal(TakeEnd.Saved, take.End);
        // Stereo frames take 4 bytes, so a limit of 10,246 rounds down to 10,244 and a limit of 3
        // leaves a valid WAV with no data.
        Assert.Equal((uint)expectedBytes, WavFileCheck.AssertValid(take.SavedPath!).DataSize);
        Assert.Equal(Expected(20)[..(expectedBytes / 2)], WavFileCheck.Samples(take.SavedPath!));
    }

    [Fact]
    public void The_real_limit_is_the_largest_file_a_wav_header_can_declare()
    {
        // 4,294,967,252 data bytes plus the 44-byte header make a file of exactly 2^32 bytes. The
        // RIFF size field leaves out the first 8 bytes, so its value still fits in 32 bits.
        Assert.Equal(uint.MaxValue, (ulong)WavFormat.MaxDataBytes + 44 - 1);
        Assert.Equal(0, WavFormat.MaxDataBytes % 4);
    }

    [Fact]
    public void On_a_full_disk_what_was_written_stays_a_valid_wav_and_the_take_says_why_it_ended()
    {
        // The disk takes the header and 3001 bytes: a sample and a frame are cut in half.
        var take = RecordingTake.Begin(_dir, _dir, 2, WavFormat.MaxDataBytes, diskRoom: 44 + 3001);
        // The results of Append are ignored because the take may end partway through the loop.
        for (int b = 0; b < 10; b++) take.Append(Block(b));

        Assert.True(take.WaitEnded(Patience));
        Assert.True(take.EndedByItself);
        Assert.Contains("No space left", take.EndNote);
        Assert.Equal(TakeEnd.Saved, take.End);
        // 3,001 bytes hold 750 whole frames; the odd byte is dropped, leaving 3,000 bytes or 1,500
        // samples.
        Assert.Equal(3000u, WavFileCheck.AssertValid(take.SavedPath!).DataSize);
        Assert.Equal(Expected(10)[..1500], WavFileCheck.Samples(take.SavedPath!));
    }

    [Fact]
    public void Stopping_many_takes_at_once_finishes_them_all_with_distinct_names()
    {
        var takes = Enumerable.Range(0, 6).Select(_ => RecordingTake.Begin(_dir, _dir, 2)).ToArray();
        foreach (var t in takes) t.Append(Block(1));
        // Every Finish is issued before the first wait, so the takes can compete for the same free
        // file names.
        foreach (var t in takes) t.Finish();
        foreach (var t in takes) Assert.True(t.WaitEnded(Patience));
        Assert.Equal(6, takes.Select(t => t.SavedPath).Distinct().Count());
        Assert.Equal(6, Directory.GetFiles(_dir, "recode *.wav").Length);
        Assert.Empty(Directory.GetFiles(_dir, "partial take *"));
    }

    private string Partial(byte[] header, int bodyBytes)
    {
        string path = Path.Combine(_dir, RecordingFolder.PartialName());
        var body = new byte[bodyBytes];
        // The pattern repeats only every 256 bytes, so a body shifted by a header's length or a
        // few bytes no longer matches.
        for (int i = 0; i < body.Length; i++) body[i] = (byte)(i * 7);
        File.WriteAllBytes(path, header.Concat(body).ToArray());
        return path;
    }

    /// <summary>
    /// Builds a stereo header with any declared data size, which lets a test make it disagree with
    /// the real body.
    /// </summary>
    private static byte[] Header(uint declared)
    {
        var h = new byte[44];
        WavFormat.WriteHeader(h, 2, declared);
        return h;
    }

    private UserFolders Folders => new(Path.Combine(_dir, "data"), Path.Combine(_dir, "Music"), _dir, _dir);

    // Partial takes a crash left: the header is written again from the file's length, the last
    // frame cut by the crash is dropped, and the file gets the next free name beside it.
    [Theory]
    [InlineData("sizes of a second ago", 19_203)]
    [InlineData("zeros", 4_000)]
    [InlineData("torn after RIFF", 4_002)]
    public void A_partial_take_left_by_a_crash_is_repaired_from_its_length_and_named(string header, int bodyBytes)
    {
        // None of these headers gives the true length: one declares 9,600 bytes for a body of
        // 19,203, and the others hold no usable size.
        var head = header switch
        {
            "sizes of a second ago" => Header(9_600),
            "zeros" => new byte[44],
            _ => "RIFF"u8.ToArray().Concat(new byte[40]).ToArray(),
        };
        string path = Partial(head, bodyBytes);

        var r = TakeRecovery.Repair(path, Folders);

        Assert.NotNull(r);
        Assert.Equal(Path.Combine(_dir, "recode 0.wav"), r!.SavedPath);
        Assert.False(File.Exists(path));
        // Integer division drops the cut frame: 19,203 becomes 19,200 and 4,002 becomes 4,000.
        uint whole = (uint)(bodyBytes / 4 * 4);
        var h = WavFileCheck.AssertValid(r.SavedPath!);
        Assert.Equal((whole, (short)2, 48000), (h.DataSize, h.Channels, h.Rate));
        Assert.Equal(44 + whole, new FileInfo(r.SavedPath!).Length);
        // 48,000 frames of 4 bytes are 192,000 bytes a second, so 19,200 bytes last 0.1 s.
        Assert.Equal(whole / 192000.0, r.Seconds, 6);
        var bytes = File.ReadAllBytes(r.SavedPath!);
        for (int i = 0; i < whole; i++) Assert.Equal((byte)(i * 7), bytes[44 + i]);
        // A second opinion from soxi, skipped when the helper returns null; its count is per
        // channel, hence the division by 4.
        if (WavFileCheck.Soxi("-s", r.SavedPath!) is { } soxSamples) Assert.Equal((whole / 4).ToString(System.Globalization.CultureInfo.InvariantCulture), soxSamples);
    }

    [Fact]
    public void At_start_a_take_still_being_written_is_left_alone_and_one_without_sound_is_removed()
    {
        var folders = Folders;
        string records = Path.Combine(folders.Music, RecordingFolder.SubfolderName);
        // Stays unfinished on purpose, so its file is still held when RepairAll scans the folder.
        var running = RecordingTake.Begin(records, records, 2);
        running.Append(Block(0));
        Directory.CreateDirectory(records);
        string empty = Path.Combine(records, RecordingFolder.PartialName());
        // Thirty bytes are less than a full header, so there is nothing to recover.
        File.WriteAllBytes(empty, Header(0).Take(30).ToArray());
        string left = Path.Combine(records, RecordingFolder.PartialName());
        // The header declares no data but 400 bytes follow. They are zeros, so what counts as
        // sound is the length, not the content.
        File.WriteAllBytes(left, Header(0).Concat(new byte[400]).ToArray());

        var found = TakeRecovery.RepairAll(folders);

        // Neither the running take nor the removed file may appear among the results.
        var only = Assert.Single(found);
        Assert.Equal(left, only.PartialPath);
        Assert.Equal(Path.Combine(records, "recode 0.wav"), only.SavedPath);
        Assert.True(File.Exists(running.PartialPath));
        Assert.False(File.Exists(empty));

        running.Finish();
        Assert.True(running.WaitEnded(Patience));
        // The number is settled at the end of the take: recovery has used 0 by then, so this one
        // becomes 1.
        Assert.Equal(Path.Combine(records, "recode 1.wav"), running.SavedPath);
    }

    [Fact]
    public void A_run_that_did_not_end_is_noticed_at_the_next_start_which_points_at_its_log()
    {
        string data = Path.Combine(_dir, "data");
        var first = SessionLog.Open(data, new Logs());
        first.Write(true, "the line before the kill");
        // No Dispose: the process was killed.

        using (var second = SessionLog.Open(data, new Logs()))
        {
            // The first log is still open here, which stands for a run that never closed properly.
            Assert.True(second.LastRunEndedUnexpectedly);
            Assert.Equal(Path.Combine(data, SessionLog.PreviousFileName), second.PreviousLogPath);
            Assert.Contains("the line before the kill", File.ReadAllText(second.PreviousLogPath!));

            // Made-up paths will do, as Compose is checked for its text alone: 65.4 seconds must
            // read as 1:05.
            var recovered = new[] { new TakeRecovery.Recovered("/x/partial take 1-1.wav", "/music/RECORDS/recode 3.wav", 65.4, null) };
            string text = LastRun.Compose(second.LastRunEndedUnexpectedly, recovered, second.PreviousLogPath)!;
            Assert.Contains("PadDeck closed unexpectedly", text);
            Assert.Contains("Recovered 1:05 of recording as recode 3.wav in /music/RECORDS.", text);
            Assert.Contains(second.PreviousLogPath!, text);
        }
        // Both earlier logs are closed by now, so the third start must find a clean end.
        first.Dispose();

        using var third = SessionLog.Open(data, new Logs());
        Assert.False(third.LastRunEndedUnexpectedly);
        // With no unexpected end and nothing recovered, Compose returns null instead of an empty
        // message.
        Assert.Null(LastRun.Compose(false, [], third.PreviousLogPath));
    }
}
