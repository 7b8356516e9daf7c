using PadDeck.Components;
using PadDeck.KitSetup;

namespace PadDeck.Tests.KitSetup;

public class PadSettingsTextTests
{
    [Theory]
    [InlineData(-60f, "\u2212inf dB")]
    [InlineData(-80f, "\u2212inf dB")]
    [InlineData(-59.6f, "\u221260 dB")] // just above silence still sounds, so it is not shown as −inf
    [InlineData(-6f, "\u22126 dB")]
    [InlineData(0f, "0 dB")]
    [InlineData(-0.4f, "0 dB")]
    [InlineData(6f, "+6 dB")]
    public void Level(float db, string shown) => Assert.Equal(shown, PadSettingsText.Level(db));

    [Theory]
    [InlineData(0f, "C")]
    [InlineData(0.004f, "C")]
    [InlineData(-0.3f, "L 30")]
    [InlineData(0.3f, "R 30")]
    [InlineData(-1f, "L 100")]
    [InlineData(1f, "R 100")]
    public void Pan(float pan, string shown) => Assert.Equal(shown, PadSettingsText.Pan(pan));

    [Fact]
    public void Tuning_carries_its_sign_and_unit()
    {
        Assert.Equal(["\u221212 st", "0 st", "+7 st"], new[] { -12, 0, 7 }.Select(PadSettingsText.Semitones));
        Assert.Equal(["\u221250 cents", "0 cents", "+5 cents"], new[] { -50, 0, 5 }.Select(PadSettingsText.Cents));
    }

    // Full at the centre, falling evenly to the edge velocity; a press outside the pad counts as its edge.
    [Theory]
    [InlineData(0f, 127)]
    [InlineData(0.5f, 80)]
    [InlineData(1f, runner.EdgeVelocity)]
    [InlineData(1.5f, runner.EdgeVelocity)]
    [InlineData(float.NaN, runner.EdgeVelocity)]
    public void Velocity_from_where_a_pad_is_struck(float distance, int velocity) => Assert.Equal(velocity, runner.VelocityAt(distance));
}
