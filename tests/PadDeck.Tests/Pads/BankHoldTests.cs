/*
 * Checks how long a bank control must be held before its bank is armed for custom sounds, and what
 * the screen shows meanwhile. Tests build a fresh PlayScreen, then press, step the clock by a set
 * time and lift, either by hand or through play.Hold. Results are read from the runner's press,
 * which is 0 with no bank armed and 1 to 3 for A to C, and from which widgets are shown.
 */
using PadDeck.Platform.UI;

namespace PadDeck.Tests.Pads;

[Collection(PlaySceneCollection.Name)]
public class BankHoldTests
{
    private static readonly string[] AddButtons = ["ADD_1", "ADD_2", "ADD_3", "ADD_4", "ADD_5", "ADD_6", "ADD_7", "ADD_8"];

    [Theory]
    [InlineData(0.5, null)]
    [InlineData(0.99, null)]
    [InlineData(1.0, "2")]
    [InlineData(1.5, "1.5")]
    [InlineData(2.25, ".75")]
    [InlineData(3.0, "")]
    [InlineData(3.25, "Now Relese The Button")]
    [InlineData(10.0, "Now Relese The Button")]
    public void The_countdown_shows_from_one_second_of_holding(double held, string? text)
    {
        // Up to one second nothing is shown. From then on the label is 3 minus the time held,
        // without a leading zero: 2.25 gives ".75", and exactly 3.0 gives an empty text rather
        // than "0".
        using var play = new PlayScreen();
        long pointer = play.Host.Press("CustomConfigureB");
        play.Host.Step(held);

        Assert.Equal(text != null, play.Host.IsShown("pannelLoad"));
        if (text != null) Assert.Equal(text, play.Host.Widget<Label>("remainTime").Text);

        play.Host.Lift(pointer, "CustomConfigureB");
        Assert.False(play.Host.IsShown("pannelLoad"));
    }

    [Fact]
    public void The_countdown_counts_down_frame_by_frame_while_held()
    {
        using var play = new PlayScreen();
        var remain = play.Host.Widget<Label>("remainTime");
        play.Host.Press("CustomConfigureA");
        var seen = new List<string>();
        // The steps add up to 1.0, 1.5, 2.25, 3.0 and 3.25 seconds, so one unbroken hold passes
        // through the figures that the theory above reaches in single steps.
        foreach (var dt in new[] { 1.0, 0.5, 0.75, 0.75, 0.25 })
        {
            play.Host.Step(dt);
            seen.Add(remain.Text);
        }
        Assert.Equal(["2", "1.5", ".75", "", "Now Relese The Button"], seen);
    }

    [Theory]
    [InlineData('A', 2.9, false, 0)]
    [InlineData('A', 3.0, true, 1)]
    [InlineData('B', 3.0, true, 2)]
    [InlineData('C', 7.5, true, 3)]
    public void A_hold_of_three_seconds_arms_its_bank_and_shows_the_add_buttons(char bank, double held, bool arms, int armed)
    {
        using var play = new PlayScreen();
        play.Hold(bank, held);

        // Arming takes the full three seconds: 2.9 leaves press at 0, while 3.0 on B sets it to 2.
        // Holding on to 7.5 seconds still arms just once.
        Assert.Equal(armed, play.Runner.press);
        Assert.All(AddButtons, name => Assert.Equal(arms, play.Host.IsShown(name)));
        Assert.Equal(arms ? 1 : 0, play.Runner.save_stete_finder);
        Assert.Equal(0, play.Runner.pressUp);
        Assert.False(play.Host.IsShown("pannelLoad"));
        // The tap that ends the hold plays the bank too.
        Assert.Equal(bank - 'A', play.Runner.soundType);
    }

    [Fact]
    public void With_the_add_buttons_shown_a_short_press_hides_them_and_a_long_one_keeps_them_and_re_arms()
    {
        using var play = new PlayScreen();
        play.Hold('A', 3.0);
        Assert.True(play.Host.IsShown("ADD_1"));

        play.Tap("CustomConfigureC");
        Assert.All(AddButtons, name => Assert.False(play.Host.IsShown(name)));
        // The short press on C only closes the add buttons; bank A stays armed.
        Assert.Equal(1, play.Runner.press);

        play.Hold('A', 3.0);
        // The buttons are already shown again by the hold on A, so this second hold proves that a
        // long press does not toggle them off, and that it moves the arming from A to C.
        play.Hold('C', 3.5);
        Assert.All(AddButtons, name => Assert.True(play.Host.IsShown(name)));
        Assert.Equal(3, play.Runner.press);
    }

    [Theory]
    [InlineData(4.0, 0)]
    [InlineData(5.0, 2)]
    public void A_longer_threshold_arms_later_but_the_countdown_keeps_its_own_figures(double held, int armed)
    {
        using var play = new PlayScreen();
        // Only the arming follows fireTime. At 3.25 seconds the label already asks for release,
        // yet a lift at 4.0 arms nothing and one at 5.0 arms B.
        play.Runner.fireTime = 5;
        long pointer = play.Host.Press("CustomConfigureB");
        play.Host.Step(3.25);
        Assert.Equal("Now Relese The Button", play.Host.Widget<Label>("remainTime").Text);
        play.Host.Step(held - 3.25);
        play.Host.Lift(pointer, "CustomConfigureB");
        Assert.Equal(armed, play.Runner.press);
    }

    [Fact]
    public void A_failed_hold_never_disarms_the_armed_bank()
    {
        using var play = new PlayScreen();
        play.Hold('B', 3.0);
        // Holds of 2.9 and 0.1 seconds both fall short of three, so press must keep the 2 set by
        // bank B.
        play.Hold('A', 2.9);
        play.Hold('C', 0.1);
        Assert.Equal(2, play.Runner.press);
    }
}
