/*
 * Lets the player open the keyboard setup and teach one key per pad. BuildKeyboard puts the button
 * in the top bar, then builds the introduction, the teaching dialog and the notices in
 * ctx.Overlays. The buttons call handlers on ctx.Runner, which also receives the panels and the
 * widgets that change, so moving from one panel to the next is the runner's work and not done
 * here. PassThroughPanel keeps a notice from blocking the pads beneath it.
 */
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// The external pad keyboard: its button in the top bar, the introduction and teaching
// panels, and the three short notices. Everything starts hidden.
public static partial class PlayScene
{
    static partial void BuildKeyboard(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var r = ctx.Runner;
        // A plain container at the left end of the top-right area. The button's rectangle is
        // relative to it, and the 142-wide button leaves 8 free on its right.
        var top = ctx.Main.Add(new Widget("keyboardArea", new RectF(PlayLayout.TopRight.X, PlayLayout.TopRight.Y, 150, PlayLayout.TopRight.H)));
        var open = top.Add(InstrumentStyle.Action(t, "KeyBordInpiuts", new RectF(0, 6, 142, 44), "Keyboard"));
        open.FontSize = 18;
        open.Click += r.KeyBordInpiuts;

        BuildKeyboardIntro(ctx);
        BuildKeyboardTeaching(ctx);

        // Added after both dialogs, so the notices lie over them; this one concerns a key pressed
        // while teaching. All three share one rectangle, so if two are active the later one covers
        // the earlier. They have no close button, and hiding them is left to the runner.
        r.AlradyExitPannel = ctx.Overlays.Add(Toast(t, "AlradyExitPannel", "That key already plays another pad. Press a different one."));
        r.FinishPannel = ctx.Overlays.Add(Toast(t, "FinishPannel", "All eight pads are set. Play them from your keyboard or pad controller."));
        r.notYet = ctx.Overlays.Add(Toast(t, "notYet", "Keyboard pads are not set up yet. Open the keyboard panel to teach your pads."));
    }

    private static void BuildKeyboardIntro(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var r = ctx.Runner;
        // The dialog and its buttons use the same two numbers, so they must stay in step: the
        // buttons sit at 380 - 76 = 304, and the right one ends at 372 + 240 = 612, which is 28
        // from the edge.
        const float w = 640, h = 380;
        var intro = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "KeybordPannel", w, h, "Play from a pad controller"));
        intro.Add(InstrumentStyle.Text(t, "KeybordPannelText", new RectF(28, 72, w - 56, 200),
            "A pad controller is a box of drum pads that plugs into your computer and sends a key press for each hit. " +
            "Any keyboard works the same way.\n\n" +
            "Teach PadDeck one key per pad, from pad 1 to pad 8: press the key, then confirm it. After the eighth key, " +
            "each key plays its pad. The keys are kept for the next start until you close the teaching panel.", 18, dim: true));
        var later = intro.Add(InstrumentStyle.Action(t, "closePannelKeybord", new RectF(28, h - 76, 180, 52), "Not now"));
        later.Click += r.closePannelKeybord;
        var teach = intro.Add(InstrumentStyle.Action(t, "keybordGotItbutton", new RectF(w - 28 - 240, h - 76, 240, 52), "Teach my pads", primary: true));
        teach.Click += r.keybordGotItbutton;
        r.KeybordPannel = intro;
    }

    private static void BuildKeyboardTeaching(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var r = ctx.Runner;
        const float w = 640, h = 440;
        var teaching = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "KeybordconfigerPanel", w, h, "Teach your pads"));
        // Starts empty, like hitText below; both are stored in the runner, which supplies the
        // words and the key to show.
        r.HitMessage = teaching.Add(InstrumentStyle.Text(t, "HitMessage", new RectF(28, 68, w - 56, 32), "", 20, align: TextAlign.Center));
        // Centred by (640 - 200) / 2 = 220. It ends at 112 + 160 = 272, just above the hint at
        // 284.
        var keyBox = teaching.Add(new Panel("hitTextBox", new RectF((w - 200) / 2, 112, 200, 160))
        {
            Background = t.SurfaceRaised, Border = t.Border, BorderWidth = 1, CornerRadius = 20,
        });
        r.hitText = keyBox.Add(new Label("hitText", new RectF(0, 0, 200, 160), "") { FontSize = 110, Color = t.Accent });
        teaching.Add(InstrumentStyle.Text(t, "KeybordconfigerHint", new RectF(28, 284, w - 56, 48),
            "Hit the pad (a letter or number key), then confirm it.", 17, dim: true, align: TextAlign.Center));
        var close = teaching.Add(InstrumentStyle.Action(t, "closePannelKeybordConfigure", new RectF(28, h - 76, 180, 52), "Close"));
        close.Click += r.closePannelKeybordConfigure;
        // Disabled until a letter or digit has been hit; the per-frame code keeps it so.
        r.SettingInputs = teaching.Add(InstrumentStyle.Action(t, "SettingInputs", new RectF(w - 28 - 240, h - 76, 240, 52), "Use this key", primary: true));
        r.SettingInputs.Interactable = false;
        // The names part here: the field SettingInputs is the button itself, and the press goes to
        // configerfinishButton.
        r.SettingInputs.Click += r.configerfinishButton;
        r.KeybordconfigerPanel = teaching;
    }

    /// <summary>A short notice near the bottom of the screen; taps go through it to the pads underneath.</summary>
    private static Panel Toast(ThemePalette t, string name, string text)
    {
        // A radius of 36 is half the height of 72, which makes the ends fully round. The text
        // keeps 28 units clear at both sides for that curve.
        var p = new PassThroughPanel(name, new RectF(340, 600, 600, 72))
        {
            Background = t.SurfaceRaised, Border = t.Accent, BorderWidth = 2, CornerRadius = 36, Active = false,
        };
        p.Add(InstrumentStyle.Text(t, name + "Text", new RectF(28, 8, 544, 56), text, 18, align: TextAlign.Center));
        return p;
    }

    /// <summary>A panel that is only shown, never pressed: it lies over the pads for a moment and must not eat their taps.</summary>
    private sealed class PassThroughPanel(string name, RectF rect) : Panel(name, rect)
    {
        /// <summary>
        /// Fixed at false whatever the panel's state, so a press on its background is left for what
        /// lies below. Use a normal Panel for anything that has to stop a press.
        /// </summary>
        public override bool BlocksPointer => false;
    }
}
