/*
 * Checks WAV loading from file to clip: each test encodes samples with WavFixture, has
 * LoaderFixture write them to a file, loads that path and measures the clip. Clips are expected as
 * interleaved stereo at 48000 Hz, so frame counts are worked out at that rate and Samples[2 * f]
 * is the left side of frame f. One fixture instance serves the whole class, so file names must
 * differ between cases.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.Media;
using static PadDeck.Tests.Media.WavFixture;

namespace PadDeck.Tests.Media;

public class WavLoaderTests : IClassFixture<LoaderFixture>
{
    private readonly LoaderFixture _files;

    public WavLoaderTests(LoaderFixture files) => _files = files;

    /// <summary>
    /// The last value is the level tolerance: 0.001 where the file is already at 48000 Hz, 0.01
    /// where it must be resampled, and 0.02 for 8-bit, whose steps are about 0.008 apart.
    /// </summary>
    [Theory]
    [InlineData(Pcm, 8, 1, 48000, false, 0.02)]
    [InlineData(Pcm, 16, 1, 48000, false, 0.001)]
    [InlineData(Pcm, 16, 2, 44100, false, 0.01)]
    [InlineData(Pcm, 24, 2, 48000, false, 0.001)]
    [InlineData(Pcm, 32, 1, 22050, false, 0.01)]
    [InlineData(Float, 32, 2, 48000, false, 0.001)]
    [InlineData(Float, 64, 1, 96000, false, 0.01)]
    [InlineData(Pcm, 16, 2, 48000, true, 0.001)]
    [InlineData(Pcm, 24, 1, 44100, true, 0.01)]
    [InlineData(Float, 32, 2, 32000, true, 0.01)]
    public void Each_layout_decodes_to_a_stereo_clip_of_the_right_length_pitch_and_level(ushort tag, int bits, int channels, int rate, bool extensible, double levelTolerance)
    {
        const double seconds = 0.5;
        int frames = (int)(seconds * rate);
        var path = _files.Write($"sine {tag}-{bits}-{channels}-{rate}-{extensible}.wav",
            Encode(Sine(1000, frames, rate, channels), channels, rate, bits, tag, extensible));

        var clip = _files.LoadClip(path);

        Assert.Equal(AudioFormat.Channels, clip.Channels);
        Assert.Equal(AudioFormat.SampleRate, clip.SampleRate);
        Assert.Equal((int)(seconds * AudioFormat.SampleRate), clip.Frames);
        Assert.Equal(seconds, clip.Length, 3);
        // An int as third argument means decimal places, so this compares whole hertz; the double
        // in the peak checks is a tolerance.
        Assert.Equal(1000, LoaderFixture.Frequency(clip), 0);
        Assert.Equal(0.5, LoaderFixture.Peak(clip, 0), levelTolerance);
        Assert.Equal(0.5, LoaderFixture.Peak(clip, 1), levelTolerance);
    }

    [Fact]
    public void Stereo_sides_stay_apart_and_extra_channels_fold_into_both()
    {
        // Six channels: left +0.6, right -0.6, the rest silent.
        const int frames = 4800;
        var six = new float[frames * 6];
        for (int f = 0; f < frames; f++) { six[f * 6] = 0.6f; six[f * 6 + 1] = -0.6f; }
        var path = _files.Write("six.wav", Encode(six, 6, 48000, 16));

        var clip = _files.LoadClip(path);

        Assert.Equal(frames, clip.Frames);
        // Half of the 0.6 that went in leaves room for folding to lower the level, while an even
        // mix of the two sides would cancel to 0.
        Assert.True(clip.Samples[2 * 100] > 0.3f);
        Assert.True(clip.Samples[2 * 100 + 1] < -0.3f);
    }

    [Fact]
    public void Resampling_keeps_events_in_time()
    {
        // A click at 0.1 s in a 44.1 kHz file must still be at 0.1 s after conversion.
        var samples = new float[44100];
        samples[4410] = 0.9f;
        var path = _files.Write("click.wav", Encode(samples, 1, 44100, 16));

        var clip = _files.LoadClip(path);

        int peak = 0;
        for (int f = 0; f < clip.Frames; f++) if (Math.Abs(clip.Samples[2 * f]) > Math.Abs(clip.Samples[2 * peak])) peak = f;
        Assert.InRange(peak, 4800 - 2, 4800 + 2);
        Assert.Equal(48000, clip.Frames);
    }

    /// <summary>
    /// A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354, hence the 0.33 to 0.37 window
    /// for tones that must survive.
    /// </summary>
    [Theory]
    [InlineData(96000, 30000.0, 0, 0.01)]     // above the new Nyquist: filtered out, not folded down to 18 kHz
    [InlineData(96000, 10000.0, 0.33, 0.37)]  // below it: kept
    [InlineData(22050, 8000.0, 0.33, 0.37)]   // up-sampling keeps the band
    public void Rate_conversion_keeps_the_band_and_removes_what_does_not_fit(int rate, double hertz, double minRms, double maxRms)
    {
        var path = _files.Write($"band {rate} {hertz}.wav", Encode(Sine(hertz, rate / 2, rate), 1, rate, 32, Float));

        var clip = _files.LoadClip(path);

        // Leaves out 2000 of the 24000 stereo frames at each end, so edge effects of the
        // conversion do not count.
        var middle = clip.Samples.AsSpan(4000, clip.Samples.Length - 8000);
        double sum = 0;
        foreach (var v in middle) sum += v * v;
        Assert.InRange(Math.Sqrt(sum / middle.Length), minRms, maxRms);
    }

    [Fact]
    public void Odd_sized_chunks_keep_their_pad_byte_and_the_walk_finds_the_data()
    {
        var odd = RawChunk("LIST", [1, 2, 3]); // 3 bytes + 1 pad
        // A walk that forgot the pad would look for the next chunk id one byte early and miss
        // "data".
        var path = _files.Write("odd chunk.wav", Encode(Sine(1000, 4800, 48000), 1, 48000, 16, chunkBeforeData: odd));

        var clip = _files.LoadClip(path);

        Assert.Equal(4800, clip.Frames);
        Assert.Equal(0.5, LoaderFixture.Peak(clip, 0, 100), 0.001);
    }

    [Fact]
    public void A_data_chunk_that_claims_more_than_the_file_holds_plays_what_is_there()
    {
        // The data is really 9600 bytes; the claimed size is also above int.MaxValue and would
        // turn into -16 as a signed int.
        var path = _files.Write("cut short.wav", Encode(Sine(1000, 4800, 48000), 1, 48000, 16, declaredDataSize: 0xFFFFFFF0));

        Assert.Equal(4800, _files.LoadClip(path).Frames);
    }

    [Fact]
    public void The_path_after_the_prefix_is_taken_as_it_stands_and_names_the_clip()
    {
        // The # and %20 would not survive if the path were parsed and decoded as a URL.
        var path = _files.Write("Mein Trommel Ä ü 鼓 #1%20.wav", Encode(Sine(500, 480, 48000), 1, 48000, 16));

        var clip = _files.LoadClip(path);

        Assert.Equal("Mein Trommel Ä ü 鼓 #1%20", clip.Name);
    }

    [Theory]
    [InlineData(AudioTypeHint.Mpeg)]
    [InlineData(AudioTypeHint.OggVorbis)]
    [InlineData(AudioTypeHint.Wav)]
    public void The_bytes_decide_over_the_hint(AudioTypeHint hint)
    {
        // The content is WAV under each hint, so two of the three hints contradict it.
        var path = _files.Write($"hinted {hint}.wav", Encode(Sine(1000, 4800, 48000), 1, 48000, 16));

        Assert.Equal(4800, _files.LoadClip(path, hint).Frames);
    }
}
