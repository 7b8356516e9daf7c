/*
 * Checks the spectrum query on a source: bin position, level, channel, windowing, silence and
 * allowed sizes. SpectrumOf loops a clip through a fresh fixture, renders enough blocks for the
 * output to settle, and returns the bins. Test tones are given in multiples of BinHertz, so the
 * expected peak follows from the factor.
 */
using PadDeck.Platform.Audio;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

public class FrequencyBandTests
{
    private const int Bins = 64;
    private const double BinHertz = Rate / (2.0 * Bins); // 375 Hz

    /// <summary>
    /// The setup action runs before the clip starts, so hooks and pan are in place from the first
    /// block.
    /// </summary>
    private static float[] SpectrumOf(AudioClip clip, Action<AudioFixture>? setup = null, FftWindow window = FftWindow.Rectangular, int channel = 0)
    {
        var f = new AudioFixture();
        setup?.Invoke(f);
        f.Source.Clip = clip;
        f.Source.Loop = true;
        f.Source.Play();
        f.Render(30);
        var bins = new float[Bins];
        f.Source.GetSpectrumData(bins, channel, window);
        return bins;
    }

    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(6, 1.0f)]
    [InlineData(40, 0.5f)]
    public void A_sine_peaks_in_its_bin_at_half_its_amplitude(int bin, float amplitude)
    {
        // Bin 6 is 6 × 375 = 2250 Hz. A whole number of cycles fits the 128-frame span, so even
        // without a shaping window the other bins stay near zero.
        var bins = SpectrumOf(Sine(bin * BinHertz, 1.0, amplitude));

        Assert.Equal(bin, Array.IndexOf(bins, bins.Max()));
        Assert.Equal(amplitude / 2, bins[bin], 2);
        Assert.All(bins.Where((_, k) => k != bin), m => Assert.True(m < 0.01f));
    }

    [Fact]
    public void A_windowed_query_still_peaks_in_the_right_bin()
    {
        // The tone falls between bins 10 and 11, nearer to 10. Such a tone leaks into distant
        // bins, and the window has to keep bin 30 below 0.001.
        var bins = SpectrumOf(Sine(10.4 * BinHertz, 1.0), window: FftWindow.BlackmanHarris);

        Assert.Equal(10, Array.IndexOf(bins, bins.Max()));
        Assert.True(bins[30] < 0.001f);
    }

    [Fact]
    public void The_spectrum_is_taken_after_the_filters_and_per_channel()
    {
        // Bin 20 is 7500 Hz, fifteen times the cutoff; unfiltered it would read about 0.5.
        var filtered = SpectrumOf(Sine(20 * BinHertz, 1.0), f => f.Source.AddBlockHook(new LowPassFilter { Enabled = true, CutoffFrequency = 500f }));
        Assert.True(filtered[20] < 0.02f);

        var right = SpectrumOf(Sine(4 * BinHertz, 1.0), f => f.Source.PanStereo = -1f, channel: 1);
        Assert.True(right.Max() < 1e-4f);
    }

    [Fact]
    public void Silence_gives_zero_bins()
    {
        var f = new AudioFixture();
        f.Render(2);
        // Filled with 9 so that a bin the query left unwritten would fail the check.
        var bins = Enumerable.Repeat(9f, Bins).ToArray();

        f.Source.GetSpectrumData(bins, 0, FftWindow.Rectangular);

        Assert.All(bins, m => Assert.Equal(0f, m));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(100)]
    [InlineData(4096)]
    public void Bin_counts_must_be_a_power_of_two_within_range(int count)
    {
        var f = new AudioFixture();
        // 4096 is a power of two, so that row tests the upper limit. Throws wants exactly
        // ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => f.Source.GetSpectrumData(new float[count], 0, FftWindow.Rectangular));
    }
}
