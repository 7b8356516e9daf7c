/*
 * Feeds the deck sine tones centred on known spectrum bins and reads the six bar sliders, gathered
 * by Bars so that bin k sits at index k - 1. Each test plays music, renders blocks, then runs a
 * frame, because it is the frame that turns rendered audio into slider values.
 */
using PadDeck.Platform.UI;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Deck;

[Collection(PlaySceneCollection.Name)]
public class BarDisplayTests
{
    private static float[] Bars(DeckStage stage) =>
        Enumerable.Range(1, 6).Select(k => stage.Host.Widget<Slider>($"slider_{k}").Value).ToArray();

    // 64 bins over 48 kHz: bin k is centred on k × 375 Hz.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_bar_of_the_tones_bin_rises_and_the_others_stay_low(int bin)
    {
        using var stage = new DeckStage();
        stage.Host.Click("pannelcontrol");
        stage.PlayMusic(DeckStage.Sine(bin * 375.0, 2, 0.4f));
        // Eight blocks of 256 make 2048 frames, about 43 ms of tone, before the frame reads them.
        stage.Render(8);
        stage.Host.Frame();

        var bars = Bars(stage);
        Assert.InRange(bars[bin - 1], 0.15f, 0.25f);
        for (int k = 0; k < 6; k++)
            if (k != bin - 1) Assert.True(bars[k] < 0.02f, $"bar {k + 1} reads {bars[k]}");
    }

    [Fact]
    public void The_gain_scales_the_bars()
    {
        using var stage = new DeckStage();
        stage.Host.Click("pannelcontrol");
        stage.PlayMusic(DeckStage.Sine(2 * 375.0, 2, 0.2f));
        stage.Render(8);
        stage.Host.Frame();
        float plain = Bars(stage)[1];

        stage.Deck.magnifire = 2f;
        // No audio is rendered between the two readings, so only the gain can change the bar.
        stage.Host.Frame();
        Assert.Equal(2 * plain, Bars(stage)[1], 4);
    }

    [Fact]
    public void With_the_panel_closed_the_bars_keep_their_values()
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        stage.PlayMusic(DeckStage.Sine(3 * 375.0, 2, 0.4f));
        stage.Render(8);
        host.Frame();
        Assert.All(Bars(stage), v => Assert.Equal(0f, v));

        host.Click("pannelcontrol");
        host.Frame();
        var shown = Bars(stage);
        host.Click("closePannelEQ");
        // The bars now have silence to follow, so unchanged values show that the closed panel
        // froze them.
        stage.Deck.source.Stop();
        stage.Render(8);
        host.Frame();
        Assert.Equal(shown, Bars(stage));
    }
}
