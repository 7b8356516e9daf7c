/*
 * Runs a table of audio formats through real encoders and compares the loader's clip with ffmpeg's
 * decode of the same file in length, shape per channel and level. A row names a source, which sox
 * synthesises on first use, and the encoder command that turns it into the file under test. A
 * separate test holds a tagged MP3 against the length of its source instead of against ffmpeg.
 * Sources and outputs live in the fixture's folder, so file names in the table must stay distinct.
 */
using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Media;

/// <summary>Every format the player can bring, made by the usual encoders, decoded and held against ffmpeg's decode of the same file.</summary>
public class FormatTableTests : IClassFixture<LoaderFixture>
{
    /// <summary>
    /// Rate and length of the "stereo" source, repeated from its sox arguments below; change them
    /// together, or the expected length in the gapless test goes wrong.
    /// </summary>
    private const int SourceRate = 44100;
    private const double Seconds = 1.5;
    private readonly LoaderFixture _files;

    public FormatTableTests(LoaderFixture files) => _files = files;

    // Sources: distinct tones per channel, so a swapped or lost channel shows in the correlation.
    private static readonly Dictionary<string, string[]> Sources = new()
    {
        ["stereo"] = ["-n", "-r", "44100", "-b", "16", "-c", "2", "{out}", "synth", "1.5", "sine", "440", "sine", "660", "gain", "-8"],
        ["mono8k"] = ["-n", "-r", "8000", "-b", "16", "-c", "1", "{out}", "synth", "1.5", "sine", "440", "gain", "-8"],
        ["three"] = ["-n", "-r", "44100", "-b", "16", "-c", "3", "{out}", "synth", "1.5", "sine", "300", "sine", "500", "sine", "700", "gain", "-10"],
        ["six"] = ["-n", "-r", "48000", "-b", "16", "-c", "6", "{out}", "synth", "1.5", "sine", "300", "sine", "500", "sine", "700", "sine", "60", "sine", "1100", "sine", "1300", "gain", "-12"],
    };

    /// <summary>name, source, tool, arguments ({in}, {out}), file name, kind in the debug log, frames the length may differ from ffmpeg's.</summary>
    public static TheoryData<string, string, string, string[], string, string, int> Formats => new()
    {
        { "WAV 16-bit", "stereo", "sox", ["{in}", "{out}"], "a.wav", "WAV", 2 },
        { "WAV 24-bit", "stereo", "sox", ["{in}", "-b", "24", "{out}"], "b.wav", "WAV", 2 },
        { "WAV float", "stereo", "sox", ["{in}", "-e", "floating-point", "-b", "32", "{out}"], "c.wav", "WAV", 2 },
        { "RF64", "stereo", "ffmpeg", ["-v", "error", "-i", "{in}", "-rf64", "always", "{out}"], "d.wav", "RF64", 2 },
        { "W64", "stereo", "sox", ["{in}", "{out}"], "e.w64", "W64", 2 },
        { "AIFF", "stereo", "sox", ["{in}", "{out}"], "f.aiff", "AIFF", 2 },
        { "CAF", "stereo", "sox", ["{in}", "{out}"], "g.caf", "CAF", 2 },
        { "FLAC", "stereo", "flac", ["-s", "-o", "{out}", "{in}"], "h.flac", "FLAC", 2 },
        { "FLAC 5.1", "six", "flac", ["-s", "--channel-map=none", "-o", "{out}", "{in}"], "i.flac", "FLAC", 2 },
        { "Ogg Vorbis", "stereo", "oggenc", ["-Q", "-q", "6", "-o", "{out}", "{in}"], "j.ogg", "Ogg Vorbis", 2 },
        { "Ogg Vorbis 3.0", "three", "ffmpeg", ["-v", "error", "-i", "{in}", "-c:a", "libvorbis", "-q:a", "6", "{out}"], "k.ogg", "Ogg Vorbis", 2 },
        { "Ogg Vorbis 5.1", "six", "ffmpeg", ["-v", "error", "-i", "{in}", "-c:a", "libvorbis", "-q:a", "6", "{out}"], "l.ogg", "Ogg Vorbis", 2 },
        { "Opus", "stereo", "opusenc", ["--quiet", "--bitrate", "128", "{in}", "{out}"], "m.opus", "Opus", 2 },
        { "MP3 with LAME tag", "stereo", "lame", ["--quiet", "-b", "192", "{in}", "{out}"], "n.mp3", "MP3", 2 },
        { "MP3 without tag", "stereo", "lame", ["--quiet", "-t", "-b", "192", "{in}", "{out}"], "o.mp3", "MP3", 1254 },
        { "MP3 MPEG 2.5", "mono8k", "lame", ["--quiet", "-b", "16", "{in}", "{out}"], "p.mp3", "MP3", 2 },
    };

    /// <summary>
    /// The arguments are pairs of tool and package. One missing tool skips the whole table,
    /// including rows that do not use it.
    /// </summary>
    [ToolTheory("ffmpeg", "ffmpeg", "sox", "sox", "lame", "lame", "flac", "flac", "oggenc", "vorbis-tools", "opusenc", "opus-tools")]
    [MemberData(nameof(Formats))]
    public void Each_format_decodes_like_ffmpeg_to_the_same_length(string name, string source, string tool, string[] args, string file, string kind, int lengthTolerance)
    {
        string input = Source(source);
        string output = Path.Combine(_files.Dir, file);
        EncoderTool.Run(tool, [.. args.Select(a => a.Replace("{in}", input).Replace("{out}", output))]);
        var reference = ReferenceDecode.Ffmpeg(output);

        var clip = _files.LoadClip(output);

        Assert.Equal(AudioFormat.Channels, clip.Channels);
        // The reference is interleaved stereo, so two floats make one frame.
        int referenceFrames = reference.Length / 2;
        // Most rows allow 2 frames for rounding in the rate conversion. The untagged MP3 row
        // allows 1254, about one MP3 frame at the output rate: 1152 * 48000 / 44100 = 1253.9.
        Assert.InRange(clip.Frames, referenceFrames - lengthTolerance, referenceFrames + lengthTolerance);
        // Sides are compared one by one: with 440 Hz left and 660 Hz right, swapped channels would
        // correlate near zero.
        for (int side = 0; side < 2; side++)
        {
            double r = ReferenceDecode.Correlation(ReferenceDecode.Side(clip.Samples, side), ReferenceDecode.Side(reference, side));
            Assert.True(r >= 0.99, $"{name}: side {side} correlates {r:0.0000} with ffmpeg's decode");
        }
        // Level as well as shape: a downmix that loses 30 dB still correlates.
        double ours = ReferenceDecode.Rms(clip.Samples), theirs = ReferenceDecode.Rms(reference);
        // The bounds are about 3 dB either way.
        Assert.InRange(ours / theirs, 0.7, 1.42);
        // The log is shared by all rows, so the path picks out this file's line; the kind shows
        // that the file was recognised as the intended format and not merely decoded.
        Assert.Contains(_files.Log.DebugLines, l => l.Contains(output) && l.Contains("libsndfile") && l.Contains(kind));
    }

    /// <summary>
    /// Besides the length, this looks at the start of the clip. A delay of 529 source samples would
    /// be about 576 frames at the output rate, so frames 200 and 201 would still be silent. Two
    /// neighbours are tested so that a zero crossing at one of them does not fail the test.
    /// </summary>
    [EncoderFact("lame", "lame")]
    public void A_tagged_mp3_comes_out_within_one_frame_of_its_source_length()
    {
        string output = Path.Combine(_files.Dir, "gapless.mp3");
        EncoderTool.Run("lame", "--quiet", "-b", "192", Source("stereo"), output);

        var clip = _files.LoadClip(output);

        int sourceFrames = (int)Math.Round(Seconds * AudioFormat.SampleRate);
        // Integer division gives 1152 * 48000 / 44100 = 1253, so a 72000-frame source may come out
        // as 70747 to 73253 frames.
        int oneFrame = 1152 * AudioFormat.SampleRate / SourceRate;
        Assert.InRange(clip.Frames, sourceFrames - oneFrame, sourceFrames + oneFrame);
        // The encoder's start delay is gone: the tone starts at the start, not 529 samples late.
        Assert.True(Math.Abs(clip.Samples[2 * 200]) > 0.01f || Math.Abs(clip.Samples[2 * 201]) > 0.01f);
    }

    /// <summary>
    /// Makes the source once and returns the same path afterwards. The existence check and the sox
    /// run sit under one lock, so a second caller cannot pick up a file that is still being
    /// written.
    /// </summary>
    private string Source(string name)
    {
        string path = Path.Combine(_files.Dir, $"source-{name}.wav");
        lock (Sources)
        {
            if (!File.Exists(path)) EncoderTool.Run("sox", [.. Sources[name].Select(a => a.Replace("{out}", path))]);
        }
        return path;
    }
}
