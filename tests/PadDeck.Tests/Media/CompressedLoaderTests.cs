/*
 * Checks that MP3 and Ogg Vorbis files load as the sine they were encoded from, and that damaged
 * ones end in a clip or a readable error. A test writes a WAV into the fixture's folder, has a
 * command-line encoder turn it into the compressed file, then loads that through the fixture and
 * measures the clip. The folder is shared by the tests of the class, so a name chosen in one test
 * can overwrite a file of another.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.Media;
using static PadDeck.Tests.Media.WavFixture;

namespace PadDeck.Tests.Media;

public class CompressedLoaderTests : IClassFixture<LoaderFixture>
{
    private readonly LoaderFixture _files;

    public CompressedLoaderTests(LoaderFixture files) => _files = files;

    /// <summary>One second of a 1 kHz sine at half scale, 44.1 kHz, as a WAV for the encoders.</summary>
    private string SourceWav(string name, int channels = 2) =>
        _files.Write(name + ".wav", Encode(Sine(1000, 44100, 44100, channels), channels, 44100, 16));

    /// <summary>
    /// The extra arguments go ahead of the fixed ones, since lame takes its input and output as the
    /// last two.
    /// </summary>
    private string Mp3(string name, int channels = 2, params string[] extra)
    {
        var wav = SourceWav(name, channels);
        var mp3 = Path.Combine(_files.Dir, name + ".mp3");
        EncoderTool.Run("lame", [.. extra, "--quiet", "-b", "192", wav, mp3]);
        return mp3;
    }

    private string Ogg(string name, int channels = 2)
    {
        var wav = SourceWav(name, channels);
        var ogg = Path.Combine(_files.Dir, name + ".ogg");
        EncoderTool.Run("oggenc", "-Q", "-q", "6", "-o", ogg, wav);
        return ogg;
    }

    /// <summary>
    /// Skipping 4000 frames at both ends keeps encoder padding and the edges of the tone out of the
    /// measurements. Precision 0 rounds to whole hertz, so about 999.5 to 1000.5 passes; the peak
    /// range leaves lossy coding some room around 0.5.
    /// </summary>
    private static void AssertSine(AudioClip clip, int minFrames, int maxFrames)
    {
        Assert.Equal(AudioFormat.Channels, clip.Channels);
        Assert.InRange(clip.Frames, minFrames, maxFrames);
        Assert.Equal(1000, LoaderFixture.Frequency(clip, 4000), 0);
        Assert.InRange(LoaderFixture.Peak(clip, 0, 4000), 0.45f, 0.56f);
        Assert.InRange(LoaderFixture.Peak(clip, 1, 4000), 0.45f, 0.56f);
    }

    [EncoderFact("lame", "lame")]
    public void An_mp3_decodes_to_the_right_length_and_content_with_or_without_the_hint()
    {
        var path = Mp3("tone mp3");

        // MP3 frames carry the encoder's start delay and end padding: up to a few thousand frames more.
        AssertSine(_files.LoadClip(path, AudioTypeHint.Mpeg), 48000, 48000 + 3500);
        AssertSine(_files.LoadClip(path, AudioTypeHint.Unknown), 48000, 48000 + 3500);
        Assert.Equal("tone mp3", _files.LoadClip(path).Name);
    }

    [EncoderFact("lame", "lame")]
    public void A_mono_mp3_with_an_id3_tag_is_recognised_and_plays_on_both_sides()
    {
        var path = Mp3("tagged mono", 1, "--add-id3v2", "--tt", "a title");
        // Proves that lame really put the tag in front; without it the test could pass on an
        // untagged file.
        Assert.Equal("ID3", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(path)[..3]));

        var clip = _files.LoadClip(path, AudioTypeHint.Unknown);

        AssertSine(clip, 48000, 48000 + 3500);
        // Samples are interleaved, so these are left and right of frame 9000.
        Assert.Equal(clip.Samples[2 * 9000], clip.Samples[2 * 9000 + 1]);
    }

    [EncoderFact("oggenc", "vorbis-tools")]
    public void An_ogg_vorbis_file_decodes_to_the_right_length_and_content_whatever_the_hint()
    {
        var path = Ogg("tone ogg");

        AssertSine(_files.LoadClip(path, AudioTypeHint.Unknown), 48000 - 2, 48000 + 2);
        // The hint is wrong here on purpose: content has to win over it.
        AssertSine(_files.LoadClip(path, AudioTypeHint.Mpeg), 48000 - 2, 48000 + 2);
    }

    [EncoderFact("oggenc", "vorbis-tools")]
    public void A_damaged_ogg_file_decodes_what_it_can_or_fails_with_a_text()
    {
        var bytes = File.ReadAllBytes(Ogg("to damage"));
        AssertCleanOutcome("ogg half", bytes[..(bytes.Length / 2)]);
        AssertCleanOutcome("ogg head", bytes[..200]);
        AssertCleanOutcome("ogg scrambled", Scramble(bytes));
    }

    [EncoderFact("lame", "lame")]
    public void A_damaged_mp3_file_decodes_what_it_can_or_fails_with_a_text()
    {
        var bytes = File.ReadAllBytes(Mp3("to damage"));
        AssertCleanOutcome("mp3 half", bytes[..(bytes.Length / 2)]);
        // At 192 kbit/s and 44.1 kHz an MP3 frame takes about 626 bytes, so 100 bytes do not hold
        // even one.
        AssertCleanOutcome("mp3 head", bytes[..100]);
        AssertCleanOutcome("mp3 scrambled", Scramble(bytes));
    }

    private void AssertCleanOutcome(string name, byte[] bytes)
    {
        var request = _files.Load(_files.Write(name, bytes));
        // Exactly one of error and clip must be there; both or neither fails, and the name tells
        // which damaged variant it was.
        Assert.True(request.IsError ^ (request.Clip != null), name);
        if (request.IsError) Assert.StartsWith("cannot read ", request.Error);
        else Assert.All(request.Clip!.Samples, s => Assert.True(float.IsFinite(s)));
    }

    /// <summary>
    /// Works on a copy and leaves the first 64 bytes alone, so the file still starts like its
    /// format; after that bytes 64, 161, 258 and so on are replaced. The fixed seed repeats the
    /// same damage on each run.
    /// </summary>
    private static byte[] Scramble(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        var random = new Random(7);
        for (int i = 64; i < copy.Length; i += 97) copy[i] = (byte)random.Next(256);
        return copy;
    }
}
