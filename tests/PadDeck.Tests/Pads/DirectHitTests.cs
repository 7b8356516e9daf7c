using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;
using PadDeck.Tests.Keyboard;

namespace PadDeck.Tests.Pads;

/// <summary>
/// Pad hits started off the main thread, as the press listener starts them: the play screen
/// publishes where its pads are only while nothing lies over them, a hit started there plays the
/// pad as a pointer would, and the same press dispatched later lights the pad without a second voice.
/// </summary>
public class DirectHitTests
{
    public enum Over { Nothing, PadEditor, LibraryChooser, AddButtons }

    [Theory]
    [InlineData(Over.Nothing, 2, true)]
    [InlineData(Over.PadEditor, 2, false)]
    [InlineData(Over.LibraryChooser, 2, false)]
    [InlineData(Over.AddButtons, 2, true)]
    public void The_pads_are_published_only_where_a_press_would_reach_them(Over over, int slot, bool playable)
    {
        using var rig = new KeyboardRig();
        switch (over)
        {
            case Over.PadEditor: rig.Host.Widget<Widget>("padEditor").SetActive(true); break;
            case Over.LibraryChooser: rig.Host.Widget<Widget>("customPannel").SetActive(true); break;
            case Over.AddButtons:
                for (int i = 1; i <= 8; i++) rig.Host.Widget<Widget>("ADD_" + i).SetActive(true);
                break;
        }
        rig.Host.Step();

        var targets = rig.Host.Engine.DirectHits.Targets;
        var pad = rig.Host.Widget<Widget>("PAD_" + (slot + 1)).CanvasRect;
        int found = targets?.At(pad.CenterX, pad.CenterY, out _) ?? -1;
        Assert.Equal(playable ? slot : -1, found);
        if (over == Over.AddButtons)
        {
            // The add button keeps its own presses.
            var add = rig.Host.Widget<Widget>("ADD_" + (slot + 1)).CanvasRect;
            Assert.Equal(-1, targets!.At(add.CenterX, add.CenterY, out _));
        }
    }

    [Fact]
    public void A_hit_started_off_the_main_thread_sounds_once_and_its_press_still_lights_the_pad()
    {
        using var rig = new KeyboardRig();
        var direct = rig.Host.Engine.DirectHits;
        var pad = rig.Host.Widget<Button>("PAD_3").CanvasRect;

        // The listener's way: the hit starts at the press's time, before the main thread has the press.
        double time = rig.Host.Clock.Now;
        Assert.True(direct.Hit(new DirectPress(2, 0f, FromKey: false, Shift: false, time)));
        direct.NoteStarted(time);
        rig.Host.Queue(InputEvent.Down(7, pad.CenterX, pad.CenterY, time));
        rig.Host.Frame();
        Assert.True(rig.Host.Widget<Button>("PAD_3").ShowsPressed);
        rig.Host.Queue(InputEvent.Up(7, pad.CenterX, pad.CenterY, rig.Host.Clock.Now));
        rig.Host.Step();
        Assert.Equal([0, 0, 1, 0, 0, 0, 0, 0], rig.PadHits());

        // A press the listener did not start is started by the main thread, as ever.
        rig.Host.Step();
        rig.Host.Click("PAD_3");
        Assert.Equal([0, 0, 1, 0, 0, 0, 0, 0], rig.PadHits());
    }

    [Fact]
    public void Taught_keys_are_published_once_all_are_taught_and_a_key_hit_started_off_the_main_thread_sounds_once()
    {
        using var rig = new KeyboardRig();
        var direct = rig.Host.Engine.DirectHits;
        Assert.Null(direct.Keys);
        rig.TeachAll("abcdefgh");
        rig.Host.Wait(3); // the notice that all are taught
        Assert.Equal(2, direct.Keys?.SlotOf('c'));
        Assert.Equal(-1, direct.Keys!.SlotOf('x'));

        double time = rig.Host.Clock.Now;
        Assert.True(direct.Hit(new DirectPress(2, 0f, FromKey: true, Shift: false, time)));
        direct.NoteStarted(time);
        rig.Host.Queue(InputEvent.KeyDown('c', time));
        rig.Host.Frame();
        rig.Host.Queue(InputEvent.KeyUp('c', rig.Host.Clock.Now));
        rig.Host.Step();
        Assert.Equal([0, 0, 1, 0, 0, 0, 0, 0], rig.PadHits());
    }
}
