/*
 * Checks how the stored integer under Key decides the look of the eight pad buttons: 1 gives
 * SpriteSwap, 0 gives None, and other values leave the look alone. The settings toggle writes the
 * value, and save_setting_loder puts it on the pads when a play scene loads or Animation_Setter is
 * called. Tests therefore load the scene again to see a change. The toggle is inverted: on means a
 * stored 0.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Settings;

[Collection(PlaySceneCollection.Name)]
public class PressFeedbackTests
{
    private const string Key = "ANAMI";

    /// <summary>
    /// Reads the pads through the loader's fields, not by widget name, so a field the scene left
    /// unset fails here as a null reference.
    /// </summary>
    private static ButtonTransition[] PadTransitions(HeadlessHost host)
    {
        var loader = host.Component<save_setting_loder>();
        Button?[] pads = [loader.b1, loader.b2, loader.b3, loader.b4, loader.b5, loader.b6, loader.b7, loader.b8];
        return pads.Select(b => b!.Transition).ToArray();
    }

    private static void ExpectAll(HeadlessHost host, ButtonTransition transition) =>
        Assert.Equal(Enumerable.Repeat(transition, 8), PadTransitions(host));

    [Fact]
    public void The_loader_holds_the_eight_pad_buttons_in_pad_order()
    {
        using var host = new HeadlessHost();
        host.Load(1);
        var loader = host.Component<save_setting_loder>();
        Button?[] pads = [loader.b1, loader.b2, loader.b3, loader.b4, loader.b5, loader.b6, loader.b7, loader.b8];
        // Compares references, pairing b1 with PAD_1 and so on. Two swapped fields would slip past
        // ExpectAll, which wants the same look on all eight.
        for (int i = 0; i < 8; i++) Assert.Same(host.Widget<Button>("PAD_" + (i + 1)), pads[i]);
    }

    [Fact]
    public void First_launch_stores_feedback_on_and_the_pads_show_it()
    {
        using var host = new HeadlessHost();
        host.Load(1);
        Assert.Equal(1, host.Engine.Settings.GetInt(Key));
        ExpectAll(host, ButtonTransition.SpriteSwap);
    }

    // Toggle taps on the settings panel, then the stored value and the pads' look after a restart.
    [Theory]
    [InlineData(1, 0, ButtonTransition.None)]
    [InlineData(2, 1, ButtonTransition.SpriteSwap)]
    [InlineData(3, 0, ButtonTransition.None)]
    public void The_toggle_takes_effect_when_the_pads_scene_starts_again(int taps, int stored, ButtonTransition after)
    {
        using var host = new HeadlessHost();
        host.Load(1);
        host.Click("MainSetiing");
        // A fresh start stores 1 and each tap flips it, so three taps go 1, 0, 1, 0.
        for (int i = 0; i < taps; i++) host.Click("anami");

        Assert.Equal(stored, host.Engine.Settings.GetInt(Key));
        ExpectAll(host, ButtonTransition.SpriteSwap);   // not before the restart

        host.Load(1);
        ExpectAll(host, after);
        // The panel shows what the pads do.
        Assert.Equal(stored == 0, host.Widget<Toggle>("anami").IsOn);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_value_no_toggle_writes_leaves_the_scene_s_look(int value)
    {
        using var host = new HeadlessHost();
        // Written before the load, so the start finds the key present and must not replace it with
        // the default 1.
        host.Engine.Settings.SetInt(Key, value);
        host.Load(2);
        Assert.Equal(value, host.Engine.Settings.GetInt(Key));
        ExpectAll(host, ButtonTransition.SpriteSwap);

        // The scene's look is the pressed look, so set another one: neither value may replace it.
        var loader = host.Component<save_setting_loder>();
        Button?[] pads = [loader.b1, loader.b2, loader.b3, loader.b4, loader.b5, loader.b6, loader.b7, loader.b8];
        // Even indexes get None and odd ones SpriteSwap, so writing either look to all the pads
        // would change four of them and fail.
        for (int i = 0; i < pads.Length; i++) pads[i]!.Transition = i % 2 == 0 ? ButtonTransition.None : ButtonTransition.SpriteSwap;
        loader.Animation_Setter();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i % 2 == 0 ? ButtonTransition.None : ButtonTransition.SpriteSwap), PadTransitions(host));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cleared_setting_reads_off_until_the_panel_stores_the_default_again(bool throughResetButton)
    {
        using var host = new HeadlessHost();
        host.Load(1);
        host.Click("MainSetiing");
        host.Click("anami");
        Assert.Equal(0, host.Engine.Settings.GetInt(Key));

        if (throughResetButton)
        {
            // Asked twice before confirming: a second ask must still leave the reset working.
            host.Click("Reset_config_ask");
            host.Click("Reset_config_ask");
        host.Click("Reset_config");
        }
        else host.Engine.Settings.DeleteAll();
        Assert.False(host.Engine.Settings.HasKey(Key));
        // The reset toggle shows at once the default the next start stores.
        if (throughResetButton) Assert.False(host.Widget<Toggle>("anami").IsOn);

        var loader = host.Component<save_setting_loder>();
        // With b1 known to be SpriteSwap, the None expected below has to come from
        // Animation_Setter reading the missing key as off.
        loader.b1!.Transition = ButtonTransition.SpriteSwap;
        loader.Animation_Setter();
        ExpectAll(host, ButtonTransition.None);

        // On the next start the settings store the default before the pads read it.
        host.Load(1);
        Assert.Equal(1, host.Engine.Settings.GetInt(Key));
        ExpectAll(host, ButtonTransition.SpriteSwap);
    }

    [Fact]
    public void The_menu_s_settings_write_the_same_setting_that_the_pads_read()
    {
        using var host = new HeadlessHost();
        host.Load(0);
        Assert.NotNull(host.Scene.Get<setting_save>());
        // Loading the menu is enough to store the default; no panel has been opened yet.
        Assert.Equal(1, host.Engine.Settings.GetInt(Key));

        host.Click("settings_button");
        host.Click("anami");
        Assert.Equal(0, host.Engine.Settings.GetInt(Key));
        host.Load(1);
        ExpectAll(host, ButtonTransition.None);

        host.Load(0);
        host.Click("settings_button");
        // On, because the stored value is 0: the toggle shows that feedback is switched off.
        Assert.True(host.Widget<Toggle>("anami").IsOn);
        host.Click("Reset_config_ask");
        host.Click("Reset_config");
        Assert.False(host.Engine.Settings.HasKey(Key));
    }

    [Fact]
    public void The_pressed_look_follows_the_setting_while_a_pad_is_held()
    {
        using var host = new HeadlessHost();
        host.Engine.Settings.SetInt(Key, 0);
        host.Load(1);
        host.Press("PAD_3");
        var pad = host.Widget<Button>("PAD_3");
        // Proves the press reached the pad, so the missing pressed look comes from the setting and
        // not from a lost press.
        Assert.True(pad.IsHeld);
        Assert.False(pad.ShowsPressed);
    }
}
