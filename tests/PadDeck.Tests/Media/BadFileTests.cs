using System.Diagnostics;
using PadDeck.Platform.Media;
using static PadDeck.Tests.Media.WavFixture;

namespace PadDeck.Tests.Media;

public class BadFileTests : IClassFixture<LoaderFixture>
{
    private readonly LoaderFixture _files;

    public BadFileTests(LoaderFixture files) => _files = files;

    private static byte[] GoodWav() => Encode(Sine(1000, 4800, 48000), 1, 48000, 16);

    private static byte[] WithFmt(Action<byte[]> change)
    {
        var bytes = GoodWav();
        change(bytes);
        return bytes;
    }

    // Offsets in a plain WAV: fmt body starts at 20 (tag 20, channels 22, rate 24, bits 34).
    public static TheoryData<string, byte[], string> BadBytes => new()
    {
        { "empty", [], "empty" },
        { "riff only", "RIFF"u8.ToArray(), "not an audio file we know" },
        { "garbage", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 % 251)).ToArray(), "not an audio file we know" },
        { "text", System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not audio at all ", 300))), "not an audio file we know" },
        { "header cut", GoodWav()[..30], "format chunk is cut short" },
        { "no data", GoodWav()[..44].Take(36).ToArray(), "no audio data" },
        { "zero channels", WithFmt(b => { b[22] = 0; b[23] = 0; }), "zero channels" },
        { "zero rate", WithFmt(b => { b[24] = b[25] = b[26] = b[27] = 0; }), "sample rate of zero" },
        { "12-bit", WithFmt(b => b[34] = 12), "12-bit" },
        { "adpcm", WithFmt(b => b[20] = 2), "encoding we cannot play" },
        { "huge fmt size", WithFmt(b => { b[16] = 0xF0; b[17] = b[18] = b[19] = 0xFF; }), "format chunk is cut short" },
        { "huge chunk first", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "JUNK"u8, 0xF0, 0xFF, 0xFF, 0xFF, .. GoodWav()[12..]], "no format chunk" },
        { "zero data", Encode([], 1, 48000, 16), "no audio data" },
        { "garbage as mpeg", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 % 200)).ToArray(), "" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bad_bytes_end_in_an_error_text_that_names_the_file(string name, byte[] bytes, string reason)
    {
        var path = _files.Write($"{name}.wav", bytes);
        var hint = name.EndsWith("mpeg") ? AudioTypeHint.Mpeg : AudioTypeHint.Unknown;

        var request = _files.Load(path, hint);

        Assert.True(request.IsError);
        Assert.Null(request.Clip);
        Assert.StartsWith($"cannot read {path}: ", request.Error);
        Assert.Contains(reason, request.Error);
    }

    [Fact]
    public void A_folder_a_missing_file_and_a_foreign_address_are_refused()
    {
        var folder = Path.Combine(_files.Dir, "a folder.wav");
        Directory.CreateDirectory(folder);

        Assert.Contains("folder", _files.Load(folder).Error);
        Assert.Contains("no such file", _files.Load(Path.Combine(_files.Dir, "nothing here.mp3")).Error);
        Assert.Contains("no such file", _files.Load("").Error);
        Assert.Contains("only files on this machine", _files.Load("http://example.invalid/a.mp3", prefix: false).Error);
    }

    [Fact]
    public void A_file_over_the_size_bound_is_refused_before_it_is_read()
    {
        var path = Path.Combine(_files.Dir, "huge.wav");
        using (var f = File.Create(path))
        {
            f.Write(GoodWav());
            f.SetLength(600L * 1024 * 1024); // sparse: costs no disk
        }

        Assert.Contains("larger than 512 MB", _files.Load(path).Error);
    }

    [Fact]
    public void A_file_that_would_decode_to_more_than_30_minutes_is_refused()
    {
        // 4,000 frames at 2 Hz: 2,000 seconds of audio in a few kilobytes.
        var path = _files.Write("endless.wav", Encode(new float[4000], 1, 2, 8));

        Assert.Contains("longer than 30 minutes", _files.Load(path).Error);
    }

    [Fact]
    public void A_fifo_is_refused_without_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows()) return;
        var fifo = Path.Combine(_files.Dir, "pipe.wav");
        using (var mk = Process.Start("mkfifo", [fifo])) mk.WaitForExit();

        var request = _files.Load(fifo);

        Assert.Contains("not a regular file", request.Error);
    }

    [Fact]
    public void A_device_is_refused()
    {
        if (!File.Exists("/dev/zero")) return;

        Assert.True(_files.Load("/dev/zero").IsError);
    }

    [Fact]
    public void Truncated_files_of_every_kind_decode_what_is_there_or_fail_cleanly()
    {
        var wav = GoodWav();
        for (int cut = 1; cut < wav.Length; cut += 37)
        {
            var request = _files.Load(_files.Write($"cut {cut}.wav", wav[..cut]));
            Assert.True(request.IsError ^ (request.Clip != null), $"cut at {cut}");
        }
    }
}
