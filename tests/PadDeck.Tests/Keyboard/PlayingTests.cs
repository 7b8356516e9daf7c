using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;
using PadDeck.Tests.Audio;

namespace PadDeck.Tests.Keyboard;

public class PlayingTests
{
    [Theory]
    [InlineData("abcdefgh", "+a -a", 1, 1)]
    [InlineData("abcdefgh", "+A -A", 1, 1)]      // matching ignores case on the key's side
    [InlineData("ABCDEFGH", "+c -c", 3, 1)]      // ... and on the taught side
    [InlineData("12345678", "+8 -8", 8, 1)]
    [InlineData("abcdefgh", "+z -z", 0, 0)]
    public void A_taught_key_plays_its_pad(string taught, string script, int pad, int hits)
    {
        using var rig = new KeyboardRig();
        rig.TeachAll(taught);
        rig.PadHits();                                  // nothing was played while teaching; start from silence

        rig.Play(script);

        var expected = new int[8];
        if (pad > 0) expected[pad - 1] = hits;
        Assert.Equal(expected, rig.PadHits());
    }

    [Theory]
    [InlineData("+a|-a", 1, 0)]            // a release alone plays nothing
    [InlineData("+a|||-a", 1, 0)]          // a held key plays once
    [InlineData("+a -a", 1, 0)]            // a tap shorter than a frame is one hit, not two
    [InlineData("+a +b|-a -b", 1, 1)]      // a chord
    [InlineData("+a|-a +b", 2, 1)]         // another key went down in the release's frame: the released pad plays too
    [InlineData("+a|+b -a", 2, 1)]
    [InlineData("+a|-a *", 2, 0)]          // so does a pointer press
    public void A_release_plays_only_when_something_else_went_down_in_the_same_frame(string script, int padA, int padB)
    {
        using var rig = new KeyboardRig();
        rig.TeachAll("abcdefgh");
        rig.PadHits();

        rig.Play(script);

        Assert.Equal([padA, padB, 0, 0, 0, 0, 0, 0], rig.PadHits());
    }

    public static TheoryData<string, int> EscapeStates => new()
    {
        { "off", 0 },
        { "teaching", 0 },
        { "teaching", 3 },
        { "playing", 8 },
    };

    [Theory]
    [MemberData(nameof(EscapeStates))]
    public void Escape_opens_the_exit_panel_and_asks_for_an_advert_on_press_and_on_release(string state, int taught)
    {
        using var rig = new KeyboardRig();
        if (state != "off") rig.TeachAll("abcdefgh"[..taught]);
        if (state == "playing") rig.Host.Wait(2.1);
        rig.PadHits();
        int before = rig.AdvertRequests, loadsBefore = rig.AdvertLoads;

        rig.Host.Key(KeyEvent.EscapeCode);

        Assert.True(rig.Host.IsShown("ExitPannel"));
        Assert.Equal(2, rig.AdvertRequests - before);
        Assert.Equal(2, rig.AdvertLoads - loadsBefore);
        Assert.False(rig.Host.IsShown("notYet"));
        Assert.Equal(new int[8], rig.PadHits());
        if (state != "off")
        {
            Assert.Equal(KeyEvent.NoCharacter, rig.Runner.HitKey);    // Escape produces no character
            Assert.Equal("", rig.Host.Widget<Label>("hitText").Text);
        }
    }

    [Fact]
    public void One_escape_press_shows_a_loaded_advert_and_reports_the_second_request()
    {
        using var rig = new KeyboardRig();
        rig.Host.Wait(1);                               // the first advert has loaded

        rig.Host.Key(KeyEvent.EscapeCode);
        rig.Host.Step();

        Assert.True(rig.Host.IsShown("advert_card"));
        Assert.Contains(rig.Host.Log.DebugLines, l => l.StartsWith("Error showing Ad Unit Interstitial_Android: AlreadyShowing - "));
        rig.Host.Click("advert_close");
        Assert.True(rig.Host.IsShown("ExitPannel"));   // under the advert, the quit question waits
    }

    [Fact]
    public void Playing_taught_keys_allocates_nothing_on_the_key_path()
    {
        using var rig = new KeyboardRig();
        rig.TeachAll("abcdefgh");
        rig.Host.Wait(2.1);
        rig.Play("+a");                                 // a key went down this frame
        var press = new KeyEvent('c', true, rig.Host.Clock.Now, 'c');
        var release = press with { IsPress = false };
        for (int i = 0; i < 8; i++) rig.Runner.OnKey(press);   // warm up
        rig.PadHits();

        var meter = new AllocationMeter();
        Action window = () =>
        {
            rig.Runner.OnKey(press);
            rig.Runner.OnKey(release);
        };
        for (int i = 0; i < 32; i++) meter.Measure(window);

        meter.AssertNothingAllocated();
    }
}
