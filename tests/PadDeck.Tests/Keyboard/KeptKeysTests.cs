/*
 * Checks that taught keys outlive a restart through the settings in a data folder, and how a key
 * press lights its pad. A restart is imitated by disposing one KeyboardRig and building another on
 * the same temporary folder. The damaged-set test writes key codes straight into the settings and
 * lets the next rig load them. Both folder tests delete their folder in a finally block, which
 * runs after the rigs in the try block have been disposed.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;

namespace PadDeck.Tests.Keyboard;

public class KeptKeysTests
{
    [Fact]
    public void Taught_keys_play_again_after_a_restart_until_the_teaching_panel_is_closed()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-keys-").FullName;
        try
        {
            using (var first = new KeyboardRig(dir)) first.TeachAll("qwertyui");

            using (var second = new KeyboardRig(dir))
            {
                Assert.Equal("qwertyui", new string(second.Runner.KeybordArry.ToArray()));
                // A key's position in the taught string picks its pad: t is at index 4 and i at
                // index 7, so pads 5 and 8 sound once.
                second.Play("+t -t|+i -i");
                Assert.Equal([0, 0, 0, 0, 1, 0, 0, 1], second.PadHits());
                Assert.False(second.Host.IsShown("FinishPannel"));
                Assert.False(second.Host.IsShown("notYet"));

                second.StartTeaching();
                second.Host.Click("closePannelKeybordConfigure");
            }

            // Closing the panel must clear the stored keys as well as those in memory, and a fresh
            // start on the same folder shows that.
            using var third = new KeyboardRig(dir);
            Assert.Empty(third.Runner.KeybordArry);
            third.Play("+t -t");
            Assert.True(third.Host.IsShown("notYet"));
            Assert.Equal(new int[8], third.PadHits());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    public static TheoryData<string, int[]> DamagedSets => new()
    {
        { "a duplicate in the other case", ['a', 'b', 'c', 'd', 'e', 'f', 'g', 'A'] },
        { "a symbol", ['a', 'b', 'c', 'd', 'e', 'f', 'g', ';'] },
        { "out of range", ['a', 'b', 'c', 'd', 'e', 'f', 'g', -5] },
        { "one missing", ['a', 'b', 'c', 'd', 'e', 'f', 'g'] },
    };

    [Theory]
    [MemberData(nameof(DamagedSets))]
    public void A_damaged_stored_set_is_reported_and_dropped_not_played(string what, int[] codes)
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-keys-").FullName;
        try
        {
            // The codes go in one per setting, past the checks that teaching makes; the seven-code
            // set leaves the eighth setting unwritten.
            using (var seed = new KeyboardRig(dir))
                for (int i = 0; i < codes.Length; i++) seed.Host.Engine.Settings.SetInt(runner.TaughtKeySettings[i], codes[i]);

            using var rig = new KeyboardRig(dir);
            Assert.Empty(rig.Runner.KeybordArry);
            Assert.False(rig.Runner.startconfiger, what);
            Assert.Contains(rig.Host.Log.ErrorLines, l => l.Contains("stored keyboard pad keys"));
            // No key setting may remain, so that the next start finds nothing stored instead of
            // the same damage.
            Assert.DoesNotContain(runner.TaughtKeySettings, rig.Host.Engine.Settings.HasKey);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_key_lights_its_pad_like_a_pointer_press_while_held_and_briefly_after_a_tap()
    {
        using var rig = new KeyboardRig();
        rig.TeachAll("abcdefgh");
        // Outlasts the finish notice that the eighth key brings up.
        rig.Host.Wait(2.1);
        var pad3 = rig.Host.Widget<Button>("PAD_3");
        Assert.False(pad3.ShowsPressed);

        rig.Play("+c");
        rig.Host.Wait(0.5);
        Assert.True(pad3.ShowsPressed);                  // held
        Assert.False(rig.Host.Widget<Button>("PAD_4").ShowsPressed);
        rig.Play("-c");
        rig.Host.Wait(runner.PadLightMinimum + 0.02);
        Assert.False(pad3.ShowsPressed);

        rig.Play("+c -c");                               // shorter than a frame: still seen
        Assert.True(pad3.ShowsPressed);
        rig.Host.Wait(runner.PadLightMinimum + 0.02);
        Assert.False(pad3.ShowsPressed);

        // With the press feedback turned off a key shows nothing, as a pointer does.
        pad3.Transition = ButtonTransition.None;
        rig.Play("+c");
        Assert.False(pad3.ShowsPressed);
    }
}
