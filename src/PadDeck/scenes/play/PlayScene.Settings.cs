/*
 * Builds the settings panel and the quit dialog, and hands both to the runner, whose methods
 * answer their buttons. The press-feedback controls are made by a method that takes its panel,
 * overlays and area as arguments, so it does not depend on the play screen's context. The pads
 * must exist before BuildSettings runs, because the component that loads the setting is given all
 * eight, found by name. The MIDI builder later looks this panel up by name to add its own button.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// The play screen's settings panel with the press-feedback setting, and the quit confirmation.
public static partial class PlayScene
{
    static partial void BuildSettings(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var r = ctx.Runner;
        // The fixed 300 covers the title, the press-feedback block and the margins; the two added
        // constants make room for the sections below.
        const float w = 600, h = 300 + AudioSettingsHeight + DynamicsSettingHeight;
        var panel = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "MainSettingPannel", w, h, "Settings"));
        var close = panel.Add(InstrumentStyle.Action(t, "CloseMainSetting", new RectF(w - 28 - 120, 20, 120, 48), "Done", primary: true));
        close.Click += r.CloseMainSetting;
        r.MainSettingPannel = panel;

        // The setting is stored before the pads read it: on a first launch the key only exists
        // once setting_save has started, so it must start first.
        ctx.Scene.Add(AddPressFeedbackSetting(t, panel, ctx.Overlays, new RectF(28, 84, w - 56, 200)));
        // The block above starts at 84 and is 200 high, so it ends at 284 and leaves 6 before this
        // one.
        ctx.Scene.Add(AddAudioSettings(t, panel, new RectF(28, 290, w - 56, AudioSettingsHeight)));
        var loader = ctx.Scene.Add(new save_setting_loder());
        Button Pad(int n) => ctx.Root.Find<Button>("PAD_" + n) ?? throw new InvalidOperationException("the pads are built first");
        (loader.b1, loader.b2, loader.b3, loader.b4) = (Pad(1), Pad(2), Pad(3), Pad(4));
        (loader.b5, loader.b6, loader.b7, loader.b8) = (Pad(5), Pad(6), Pad(7), Pad(8));

        BuildExitConfirmation(ctx);
    }

    /// <summary>The press-feedback toggle and the reset button, laid into <paramref name="area"/> of a settings panel.</summary>
    internal static setting_save AddPressFeedbackSetting(ThemePalette t, Widget panel, Widget overlays, RectF area)
    {
        // The component is returned without being added to a scene; the caller has to do that, and
        // when it does decides the start order.
        var save = new setting_save();
        var toggle = panel.Add(new Toggle("anami", new RectF(area.X, area.Y, area.W, 52), "Turn off pad press animation")
        {
            OnColor = t.Accent,
            OffColor = t.Border,
            TextColor = t.Text,
            FontSize = 20,
        });
        toggle.ValueChanged += _ => save.Animation_Detecter();
        save.anami = toggle;
        panel.Add(new Label("anamiNote", new RectF(area.X, area.Y + 58, area.W, 48),
            "Pads stop lighting up while held. Takes effect the next time the pads open.")
        { FontSize = 16, Color = t.TextDim, Align = TextAlign.Left, Wrap = true });

        // Its click only opens the question. Reset_config is passed to the confirmation panel as
        // the action behind "Reset".
        var reset = panel.Add(new Button("Reset_config_ask", new RectF(area.X, area.Y + 124, 220, 48), "Reset settings")
        {
            Color = t.SurfaceRaised,
            PressedColor = t.Border,
            TextColor = t.Danger,
            FontSize = 18,
            CornerRadius = 12,
        });
        // Every setting goes, so it asks first.
        Shell.ConfirmPanel.AskFirst(reset, Shell.ConfirmPanel.Build(overlays, t, "Reset_config", "Reset all settings?",
            "The press animation, the theme, the taught keys and the window's place go back to their defaults.", "Reset", save.Reset_config));
        return save;
    }

    private static void BuildExitConfirmation(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var r = ctx.Runner;
        const float w = 460, h = 220;
        var panel = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "ExitPannel", w, h, "Quit PadDeck?"));
        panel.Add(InstrumentStyle.Text(t, "ExitPannelMessage", new RectF(28, 64, w - 56, 50),
            "Anything not recorded to a file is lost.", 18, dim: true));
        // Worked out from the right edge: Quit takes 312 to 432, then a gap of 12, so Stay takes
        // 180 to 300.
        var stay = panel.Add(InstrumentStyle.Action(t, "CancelButton", new RectF(w - 28 - 120 - 12 - 120, h - 24 - 48, 120, 48), "Stay"));
        var quit = panel.Add(InstrumentStyle.Action(t, "ExitButton", new RectF(w - 28 - 120, h - 24 - 48, 120, 48), "Quit", primary: true));
        // Set after Action has styled the button as primary, so the danger colour replaces the one
        // it came with.
        quit.Color = t.Danger;
        stay.Click += r.CancelButton;
        quit.Click += r.ExitButton;
        // Nothing here opens the dialog; the runner gets hold of it through this field.
        r.ExitPannel = panel;
    }
}
