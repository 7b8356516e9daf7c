/*
 * Works the deck's effects panel through headless clicks and drags, and checks that the widgets,
 * the two filters and the music source agree. The scene starts with the panel hidden, so a test
 * clicks pannelcontrol before it touches a control inside. Most tests compare state directly,
 * while the low-pass test renders the same tone with and without the filter and compares levels
 * through Rms.
 */
using PadDeck.Platform.UI;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Deck;

[Collection(PlaySceneCollection.Name)]
public class EffectsTests
{
    [Fact]
    public void Scene_start_resets_every_control_and_the_progress_label()
    {
        using var stage = new DeckStage();
        var d = stage.Deck;

        Assert.Equal(1f, d.volume.Value);
        Assert.Equal(1f, d.pitch.Value);
        Assert.Equal(0f, d.sterio.Value);
        Assert.False(d.LOWPASS_TOGGLE.IsOn);
        Assert.False(d.HIGH_TOGGLE.IsOn);
        Assert.False(d.LOWPASS.Interactable);
        Assert.False(d.HIGHPASS.Interactable);
        Assert.Equal(5000f, d.HIGHPASS.Value);
        Assert.Equal(5007.7f, d.LOWPASS.Value);
        Assert.False(d.lowpass.Enabled);
        Assert.False(d.hightpass.Enabled);
        Assert.Equal("0%", d.loadingCompleing.Text);
        Assert.Equal((1f, 1f, 0f), (d.source.Volume, d.source.Pitch, d.source.PanStereo));
        Assert.False(stage.Host.IsShown("pannel"));
    }

    [Theory]
    [InlineData("LOWPASS_TOGGLE", "LOWPASS", true)]
    [InlineData("HIGH_TOGGLE", "HIGHPASS", false)]
    public void A_filter_toggle_unlocks_its_slider_and_switches_the_filter(string toggle, string slider, bool lowPass)
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        var d = stage.Deck;
        host.Click("pannelcontrol");
        // Filter below reads the deck anew at each call, so every assert sees the state left by
        // the latest click or drag.
        var s = host.Widget<Slider>(slider);
        (bool Enabled, float Cutoff) Filter() => lowPass
            ? (d.lowpass.Enabled, d.lowpass.CutoffFrequency)
            : (d.hightpass.Enabled, d.hightpass.CutoffFrequency);

        // Greyed out: a drag does not move it.
        float before = s.Value;
        host.SetSlider(slider, 500f);
        Assert.Equal(before, s.Value);

        host.Click(toggle);
        Assert.True(s.Interactable);
        Assert.True(Filter().Enabled);

        host.SetSlider(slider, 500f);
        // The drag may land beside 500, so the range is loose here, while the cutoff must equal
        // whatever value the slider took.
        Assert.InRange(s.Value, 400f, 600f);
        Assert.Equal(s.Value, Filter().Cutoff);

        host.Click(toggle);
        Assert.False(s.Interactable);
        Assert.False(Filter().Enabled);
    }

    [Fact]
    public void The_source_follows_volume_speed_and_balance()
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        var d = stage.Deck;
        host.Click("pannelcontrol");

        host.SetSlider("volume", 0.25f);
        host.SetSlider("pitch", 1.5f);
        host.SetSlider("sterio", -0.5f);

        Assert.InRange(d.volume.Value, 0.2f, 0.3f);
        // The source is compared with the slider's actual value rather than the requested 0.25,
        // which the drag need not hit exactly.
        Assert.Equal(d.volume.Value, d.source.Volume);
        Assert.InRange(d.pitch.Value, 1.4f, 1.6f);
        Assert.Equal(d.pitch.Value, d.source.Pitch);
        Assert.InRange(d.sterio.Value, -0.6f, -0.4f);
        Assert.Equal(d.sterio.Value, d.source.PanStereo);
    }

    [Fact]
    public void Reset_turns_the_filters_off_and_brings_every_value_back()
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        var d = stage.Deck;
        host.Click("pannelcontrol");
        // The toggles come before the sliders, since a locked slider ignores drags and would still
        // hold its default when the reset is checked.
        host.Click("LOWPASS_TOGGLE");
        host.Click("HIGH_TOGGLE");
        host.SetSlider("LOWPASS", 800f);
        host.SetSlider("HIGHPASS", 9000f);
        host.SetSlider("volume", 0.3f);
        host.SetSlider("pitch", 0.7f);
        // This text differs from the "0%" of a full reset, so a button that wrote the label would
        // be noticed.
        d.loadingCompleing.Text = "12%";

        host.Click("ResetDefult");

        Assert.False(d.LOWPASS_TOGGLE.IsOn || d.HIGH_TOGGLE.IsOn);
        Assert.False(d.LOWPASS.Interactable || d.HIGHPASS.Interactable);
        Assert.False(d.lowpass.Enabled || d.hightpass.Enabled);
        Assert.Equal((5007.7f, 5000f), (d.LOWPASS.Value, d.HIGHPASS.Value));
        // The cutoffs must go back as well, although both filters are off and the change cannot be
        // heard yet.
        Assert.Equal((5007.7f, 5000f), (d.lowpass.CutoffFrequency, d.hightpass.CutoffFrequency));
        Assert.Equal((1f, 1f, 0f), (d.source.Volume, d.source.Pitch, d.source.PanStereo));
        // Only the scene-start reset writes the progress label.
        Assert.Equal("12%", d.loadingCompleing.Text);
        // Called directly, the method does write the label, so the button's reset must not simply
        // behave like this call.
        d.RESET_DEFULT();
        Assert.Equal("0%", d.loadingCompleing.Text);
    }

    [Fact]
    public void The_effects_button_toggles_the_panel_and_reopens_it_after_close()
    {
        using var stage = new DeckStage();
        var host = stage.Host;

        host.Click("pannelcontrol");
        Assert.True(host.IsShown("pannel"));
        // pannelControll is 1 while the panel is open and 0 while it is closed, whichever button
        // closed it.
        Assert.Equal(1, stage.Deck.pannelControll);
        host.Click("pannelcontrol");
        Assert.False(host.IsShown("pannel"));
        Assert.Equal(0, stage.Deck.pannelControll);

        host.Click("pannelcontrol");
        host.Click("closePannelEQ");
        Assert.False(host.IsShown("pannel"));
        Assert.Equal(0, stage.Deck.pannelControll);
        // One click must be enough to reopen: if the close button left pannelControll at 1, the
        // toggle would be out of step with the panel.
        host.Click("pannelcontrol");
        Assert.True(host.IsShown("pannel"));
    }

    [Fact]
    public void A_low_pass_at_500_hertz_takes_out_a_5_kilohertz_tone()
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        stage.PlayMusic(DeckStage.Sine(5000, 2, 0.5f));
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354, hence the range 0.3 to 0.4
        // below. Skipping 8 of 40 blocks leaves 32 × 256 = 8192 frames to measure.
        double open = Rms(stage.Render(40), skipBlocks: 8, stage.BlockSamples);

        host.Click("pannelcontrol");
        host.Click("LOWPASS_TOGGLE");
        host.SetSlider("LOWPASS", 500f);
        Assert.InRange(stage.Deck.lowpass.CutoffFrequency, 400f, 600f);
        double filtered = Rms(stage.Render(40), skipBlocks: 8, stage.BlockSamples);

        Assert.InRange(open, 0.3, 0.4);
        // A first-order low-pass at 400 to 600 Hz would leave roughly 8 to 12 % of a 5 kHz tone,
        // so the 5 % limit asks for a steeper slope.
        Assert.True(filtered < open * 0.05, $"filtered {filtered} vs open {open}");
    }

    // Skips the first blocks, where the filter settles.
    private static double Rms(float[] output, int skipBlocks, int blockSamples)
    {
        // blockSamples counts the interleaved values of both channels, not frames. The output must
        // be longer than the skipped part: at equal length the division below gives NaN, and a
        // shorter one makes AsSpan throw.
        var tail = output.AsSpan(skipBlocks * blockSamples);
        double sum = 0;
        foreach (var s in tail) sum += s * s;
        return Math.Sqrt(sum / tail.Length);
    }
}
