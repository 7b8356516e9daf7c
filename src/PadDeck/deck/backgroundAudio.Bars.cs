using PadDeck.Platform.Audio;

namespace PadDeck.Components;

/// <summary>The six-bar spectrum display of the effects panel.</summary>
public partial class backgroundAudio
{
    private const int SpectrumBins = 64;

    // Reused on every call: the display refreshes each frame and should not feed the collector.
    private readonly float[] _spectrum = new float[SpectrumBins];

    /// <summary>Bars 1..6 show bins 1..6 of the music's 64-bin spectrum, scaled by <see cref="magnifire"/>.</summary>
    public void slider_audio_vitualizer()
    {
        source.GetSpectrumData(_spectrum, 0, FftWindow.Rectangular);
        slider_1.Value = magnifire * _spectrum[1];
        slider_2.Value = magnifire * _spectrum[2];
        slider_3.Value = magnifire * _spectrum[3];
        slider_4.Value = magnifire * _spectrum[4];
        slider_5.Value = magnifire * _spectrum[5];
        slider_6.Value = magnifire * _spectrum[6];
    }

    partial void SpectrumStep()
    {
        if (pannel.ActiveInHierarchy) slider_audio_vitualizer();
    }
}
