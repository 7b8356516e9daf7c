/*
 * Feeds the audio loader input it has to refuse or survive, and checks the text a player would
 * read. The first class covers damaged WAV headers, foreign formats, things that are not regular
 * files, and the bounds on size, length and decode time; the second damages files made by real
 * encoders. Most tests write bytes through the shared LoaderFixture, load the path and inspect the
 * request, which ends with either an error or a clip. The allocation test calls the decoder
 * directly instead, because its count covers one thread.
 */
using System.Diagnostics;
using PadDeck.Platform.Media;
using static PadDeck.Tests.Media.WavFixture;

namespace PadDeck.Tests.Media;

public class BadFileTests : IClassFixture<LoaderFixture>
{
    private readonly LoaderFixture _files;

    public BadFileTests(LoaderFixture files) => _files = files;

    /// <summary>
    /// A tenth of a second of mono 16-bit sine, encoded anew on each call, so a caller may change
    /// the array freely.
    /// </summary>
    private static byte[] GoodWav() => Encode(Sine(1000, 4800, 48000), 1, 48000, 16);

    /// <summary>
    /// Starts from a valid file and breaks just what the callback touches, so the expected reason
    /// can come only from that change.
    /// </summary>
    private static byte[] WithFmt(Action<byte[]> change)
    {
        var bytes = GoodWav();
        change(bytes);
        return bytes;
    }

    // Offsets in a plain WAV: fmt body starts at 20 (tag 20, channels 22, rate 24, bits 34).
    public static TheoryData<string, byte[], string> BadBytes => new()
    {
        { "empty", [], "the file is empty" },
        { "riff only", "RIFF"u8.ToArray(), "not an audio file we know" },
        { "garbage", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 % 251)).ToArray(), "not an audio file we know" },
        { "text", System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not audio at all ", 300))), "not an audio file we know" },
        { "header cut", GoodWav()[..30], "this WAV file is damaged" },
        { "no data", GoodWav()[..44].Take(36).ToArray(), "this WAV file is damaged" },
        { "zero channels", WithFmt(b => { b[22] = 0; b[23] = 0; }), "this WAV file is damaged" },
        { "zero rate", WithFmt(b => { b[24] = b[25] = b[26] = b[27] = 0; }), "this WAV file is damaged" },
        { "1 Hz", WithFmt(b => { b[24] = 1; b[25] = b[26] = b[27] = 0; }), "sample rate of 1 Hz is outside 1 kHz to 768 kHz" },
        { "adpcm", WithFmt(b => b[20] = 2), "this WAV file is damaged" },
        { "huge fmt size", WithFmt(b => { b[16] = 0xF0; b[17] = b[18] = b[19] = 0xFF; }), "this WAV file is damaged" },
        { "huge chunk first", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "JUNK"u8, 0xF0, 0xFF, 0xFF, 0xFF, .. GoodWav()[12..]], "this WAV file is damaged" },
        { "zero data", Encode([], 1, 48000, 16), "this WAV file holds no audio" },
        { "garbage as mpeg", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 % 200)).ToArray(), "not an audio file we know" },
        { "m4a", [0, 0, 0, 0x20, .. "ftypM4A "u8, .. new byte[200]], "it is an MP4/M4A file, which cannot be played" },
        { "zip", [.. "PK\u0003\u0004"u8, .. new byte[200]], "it is a ZIP archive, which cannot be played" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bad_bytes_end_in_an_error_text_that_names_the_file(string name, byte[] bytes, string reason)
    {
        var path = _files.Write($"{name}.wav", bytes);
        // The "garbage as mpeg" row goes in with the MPEG hint: a wrong hint must not get noise
        // accepted as MP3.
        var hint = name.EndsWith("mpeg") ? AudioTypeHint.Mpeg : AudioTypeHint.Unknown;

        var request = _files.Load(path, hint);

        Assert.True(request.IsError);
        Assert.Null(request.Clip);
        Assert.StartsWith($"cannot read {path}: ", request.Error);
        Assert.True(request.Error!.Contains(reason), request.Error);
    }

    [Fact]
    public void A_folder_a_missing_file_and_a_foreign_address_are_refused()
    {
        var folder = Path.Combine(_files.Dir, "a folder.wav");
        Directory.CreateDirectory(folder);

        Assert.Contains("folder", _files.Load(folder).Error);
        Assert.Contains("no such file", _files.Load(Path.Combine(_files.Dir, "nothing here.mp3")).Error);
        // prefix: false hands the text to the loader as written, so the empty string and the http
        // address arrive unchanged.
        Assert.Contains("no file was given", _files.Load("", prefix: false).Error);
        Assert.Contains("only files on this machine", _files.Load("http://example.invalid/a.mp3", prefix: false).Error);
    }

    [Fact]
    public void A_file_over_the_size_bound_is_refused_before_it_is_read()
    {
        var path = Path.Combine(_files.Dir, "huge.wav");
        using (var f = File.Create(path))
        {
            f.Write(GoodWav());
            // The start is a valid WAV and 600 MB is over the 512 MB bound, so the size alone is
            // the reason for refusal.
            f.SetLength(600L * 1024 * 1024); // sparse: costs no disk
        }

        Assert.Contains("larger than 512 MB", _files.Load(path).Error);
    }

    [Fact]
    public void A_file_that_would_decode_to_more_than_ten_minutes_is_refused_before_decoding()
    {
        // 11 minutes of 8 kHz 8-bit mono: a valid file, but too long for a pad.
        var path = _files.Write("endless.wav", Encode(new float[11 * 60 * 8000], 1, 8000, 8));

        // At one byte per sample the audio is only 11 * 60 * 8000 = 5,280,000 bytes, far below the
        // size bound, so it is the playing time that gets it refused.
        Assert.Contains("this WAV file is longer than 10 minutes", _files.Load(path).Error);
    }

    [Fact]
    public void A_decode_over_its_time_budget_is_stopped_with_a_reason()
    {
        // Five minutes of WAV with no time at all to decode it.
        var path = _files.Write("slow.wav", Encode(new float[5 * 60 * 8000], 1, 8000, 16));
        var loader = new AudioFileLoader(_files.Log, DecodeLimits.PadSample with { TimeBudget = TimeSpan.Zero });

        var request = loader.Load("file://" + path, AudioTypeHint.Unknown);
        // Loading finishes in the background. The result of the wait is not asserted, but a
        // timeout would still fail the comparison below, as the request would carry no error yet.
        SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(60));

        Assert.Equal($"cannot read {path}: this WAV file took longer than 0 seconds to decode", request.Error);
    }

    [Fact]
    public void A_decoder_stuck_inside_a_call_is_given_up_and_its_late_result_dropped()
    {
        using var stuck = new ManualResetEventSlim();
        var loader = new AudioFileLoader(_files.Log);
        var limits = DecodeLimits.PadSample with { TimeBudget = TimeSpan.FromMilliseconds(200) };

        // The callback stands in for the decoder and blocks until the event is set, so it cannot
        // notice its 200 ms budget itself; the loader has to end the request from outside. No such
        // file needs to exist, as the path serves only for the texts.
        var request = loader.Start("file:///music/stuck.flac", limits, () =>
        {
            stuck.Wait();
            return new PadDeck.Platform.Audio.AudioClip("late", new float[2]);
        });
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(60)));
        // Released only after the request is done, so the clip comes too late and must not replace
        // the error.
        stuck.Set();

        Assert.Equal("cannot read /music/stuck.flac: decoding it took longer than 0.2 seconds and was given up", request.Error);
        Assert.Null(request.Clip);
        Assert.Contains(_files.Log.ErrorLines, l => l.Contains("/music/stuck.flac") && l.Contains("stuck"));
    }

    [Fact]
    public void A_fifo_is_refused_without_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows()) return;
        var fifo = Path.Combine(_files.Dir, "pipe.wav");
        // Nobody opens the pipe for writing, so a plain open for reading would block and hang the
        // test.
        using (var mk = Process.Start("mkfifo", [fifo])) mk.WaitForExit();

        var request = _files.Load(fifo);

        Assert.Contains("it is a pipe (FIFO), not a regular file", request.Error);
    }

    [Fact]
    public void A_device_is_refused()
    {
        // /dev/zero never reaches an end, so it has to be refused by its kind and not by reading
        // it. Systems without it pass without a check.
        if (!File.Exists("/dev/zero")) return;

        Assert.Contains("it is a device, not a regular file", _files.Load("/dev/zero").Error);
    }

    [Fact]
    public void Truncated_files_of_every_kind_decode_what_is_there_or_fail_cleanly()
    {
        var wav = GoodWav();
        // Steps of 37 bytes put cuts inside the header as well as at odd and even places in the
        // samples.
        for (int cut = 1; cut < wav.Length; cut += 37)
        {
            var request = _files.Load(_files.Write($"cut {cut}.wav", wav[..cut]));
            // Exclusive or: a request with both an error and a clip fails, and so does one with
            // neither.
            Assert.True(request.IsError ^ (request.Clip != null), $"cut at {cut}");
        }
    }
}

/// <summary>The shapes of broken compressed files players meet: each fails, quickly and cheaply, with a text that says what it is.</summary>
public class BadCompressedFileTests : IClassFixture<LoaderFixture>
{
    private readonly LoaderFixture _files;

    public BadCompressedFileTests(LoaderFixture files) => _files = files;

    private byte[] Encoded(string tool, string ext, params string[] args)
    {
        // Three seconds of stereo sine at 44.1 kHz. The extension goes into both file names, so
        // different formats do not overwrite each other in the shared folder.
        var wav = _files.Write($"src-{ext}.wav", Encode(Sine(440, 44100 * 3, 44100, 2), 2, 44100, 16));
        var output = Path.Combine(_files.Dir, $"enc.{ext}");
        EncoderTool.Run(tool, [.. args.Select(a => a.Replace("{in}", wav).Replace("{out}", output))]);
        return File.ReadAllBytes(output);
    }

    /// <summary>Decodes on this thread, so what the decode allocates can be counted.</summary>
    private (string? Error, long Allocated) DecodeCounting(string path)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            AudioFileLoader.Decode("file://" + path, AudioTypeHint.Unknown, DecodeLimits.PadSample);
            return (null, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        catch (Exception e)
        {
            // The error text is built before the count is read, so its own allocations are
            // included.
            return (AudioFileLoader.ErrorText("file://" + path, e), GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    [Fact]
    public void An_id3_tag_claiming_256_MB_in_a_tiny_file_costs_nothing()
    {
        // 110 bytes: a tag header whose size field says 256 MB, then a few bytes.
        byte[] bytes = [.. "ID3"u8, 3, 0, 0, 0x7F, 0x7F, 0x7F, 0x7F, .. Enumerable.Repeat((byte)0x55, 100)];
        var path = _files.Write("tag bomb.mp3", bytes);

        var (error, allocated) = DecodeCounting(path);

        Assert.NotNull(error);
        Assert.True(error.Contains("MP3"), error);
        // 4 MB leaves room for ordinary decode buffers but is far below the claimed 256 MB, so
        // reserving memory by the tag's size field would fail here.
        Assert.InRange(allocated, 0, 4 << 20);
    }

    [EncoderFact("lame", "lame")]
    public void A_truncated_mp3_is_refused_as_cut_short()
    {
        var bytes = Encoded("lame", "mp3", "--quiet", "-b", "128", "{in}", "{out}");
        // The first half is intact audio, so the loader must notice the missing rest and not
        // return a shorter clip.
        var path = _files.Write("cut.mp3", bytes[..(bytes.Length / 2)]);

        var error = _files.Load(path).Error;

        Assert.NotNull(error);
        Assert.Contains("this MP3 file is cut short", error);
    }

    [EncoderFact("flac", "flac")]
    public void A_truncated_flac_file_is_refused_as_cut_short()
    {
        var bytes = Encoded("flac", "flac", "-s", "-o", "{out}", "{in}");
        var path = _files.Write("cut.flac", bytes[..(bytes.Length / 2)]);

        var error = _files.Load(path).Error;

        Assert.NotNull(error);
        Assert.Contains("this FLAC file is cut short", error);
    }

    [EncoderFact("lame", "lame")]
    public void One_bad_frame_deep_in_an_mp3_loses_only_that_frame()
    {
        // At 128 kbit/s and 44.1 kHz an MP3 frame is about 418 bytes, so a 300-byte scratch
        // touches two frames at most.
        var bytes = Encoded("lame", "mp3", "--quiet", "-b", "128", "{in}", "{out}");
        // Scribble over a stretch in the middle, headers included.
        for (int i = bytes.Length * 2 / 3; i < bytes.Length * 2 / 3 + 300; i++) bytes[i] = 0xA5;
        var path = _files.Write("scratched.mp3", bytes);

        var clip = _files.LoadClip(path);

        // An MP3 frame holds 1152 samples, which is about 1254 at 48 kHz (1152 * 48000 / 44100).
        // Three seconds are 144000 frames, so the range allows a loss of up to four MP3 frames and
        // a surplus of one.
        Assert.InRange(clip.Frames, 3 * 48000 - 4 * 1254, 3 * 48000 + 1254);
    }

    [Theory]
    [InlineData("aiff")]
    [InlineData("caf")]
    public void A_file_picked_as_music_with_the_mpeg_hint_still_decodes_as_what_it_is(string ext)
    {
        // Without sox on the path the test returns early and passes unchecked.
        if (!RealHost.SystemTools.OnPath("sox")) return;
        var wav = _files.Write($"hint-{ext}.wav", Encode(Sine(440, 48000, 48000, 2), 2, 48000, 16));
        var other = Path.Combine(_files.Dir, $"hint.{ext}");
        EncoderTool.Run("sox", wav, other);

        var clip = _files.LoadClip(other, AudioTypeHint.Mpeg);

        // One second at 48 kHz must come back with its exact length, which shows that the content,
        // not the MPEG hint, chose the decoder.
        Assert.Equal(48000, clip.Frames);
        Assert.InRange(LoaderFixture.Peak(clip, 0), 0.45f, 0.55f);
    }
}
