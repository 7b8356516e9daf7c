/*
 * Creates the pad settings and everything that changes them: one PadSetup is shared by the runner,
 * the keeper and the editor, so all three work on the same object. A press on a pad goes either to
 * the runner, which plays it, or to the editor, which opens the dialog for that pad. The dialog's
 * controls only call the editor back, and the editor reaches them through the fields and arrays
 * filled here. The pads and the kit selector must be built before this runs, or it throws.
 */
using System.Globalization;
using PadDeck.KitSetup;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// The pad settings: the store that keeps them, the pads' press binding (a right-click or a held
// finger edits, any other press plays), the Edit button in the kit bar and the editor dialog.
public static partial class PlayScene
{
    static partial void BuildPadEditor(PlaySceneContext ctx)
    {
        var r = ctx.Runner;
        var setup = new PadSetup();
        // The keeper joins the shared setup to a store in the host's data folder. Closing it is
        // tied to the scene's unload below, so it does not outlive the scene whose setup it holds.
        var keeper = new PadSettingsKeeper(setup, new PadSettingsStore(ctx.Engine.Host.Folders.Data, ctx.Engine.Log), ctx.Engine.Log);
        r.padSetup = setup;
        ctx.Scene.Add(keeper);
        ctx.Scene.OnUnload(keeper.Close);
        BuildPadSettingsNotice(ctx, keeper);

        var editor = ctx.Scene.Add(new PadEditor { instrument = r, setup = setup });
        BindPads(ctx, editor);
        BuildEditButton(ctx, editor);
        BuildEditorDialog(ctx, editor);
    }

    /// <summary>Room for a file name with its time stamp in the message.</summary>
    private static void BuildPadSettingsNotice(PlaySceneContext ctx, PadSettingsKeeper keeper)
    {
        var t = ctx.Theme;
        // The message runs from 64 to 176 and the OK button starts at 260 - 24 - 48 = 188, so a
        // longer text needs a taller dialog.
        const float w = 580, h = 260;
        var notice = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "padSettingsNotice", w, h, "Pad settings"));
        keeper.noticeText = notice.Add(InstrumentStyle.Text(t, "padSettingsNoticeMessage", new RectF(28, 64, w - 56, 112), "", 17, dim: true));
        var ok = notice.Add(InstrumentStyle.Action(t, "padSettingsNoticeOk", new RectF(w - 28 - 120, h - 24 - 48, 120, 48), "OK", primary: true));
        ok.Click += () => notice.SetActive(false);
        keeper.notice = notice;
    }

    private static void BindPads(PlaySceneContext ctx, PadEditor editor)
    {
        var r = ctx.Runner;
        for (int i = 0; i < 8; i++)
        {
            // A for loop has one variable for all its rounds, so the handlers need a copy. Without
            // it each pad would report slot 8, the value i has when the loop ends.
            int slot = i;
            var pad = r.padButtons[i] ?? throw new InvalidOperationException("the pads are built first");
            editor.pads[i] = pad;
            // Press-down, not click: the sound starts the moment the pad is touched.
            pad.Pressed += press =>
            {
                // Returning here keeps a right-click silent: the editor opens and the runner never
                // hears of the press.
                if (press.Kind == PointerKind.Secondary)
                {
                    editor.OpenFor(slot);
                    return;
                }
                // A touch plays at once and is then reported to the editor as well, so the sound
                // does not wait to see whether the finger stays down.
                r.PadPressed(slot, press);
                if (press.Kind == PointerKind.Touch) editor.TouchedPad(slot);
            };
        }
    }

    private static void BuildEditButton(PlaySceneContext ctx, PadEditor editor)
    {
        // In a bar 616 wide the button starts at 616 - 52 - 8 - 96 = 460 and ends at 556. That
        // leaves 8 on either side, between the kit's name, which ends at 452, and the arrow at
        // 564.
        var bar = ctx.Root.Find<Widget>("kitSelector") ?? throw new InvalidOperationException("the kit selector is built first");
        // Beside the next-kit arrow, clear of the kit's name in the middle.
        var edit = bar.Add(InstrumentStyle.Action(ctx.Theme, "OpenPadEditor", new RectF(bar.Rect.W - 52 - 8 - 96, 8, 96, 40), "Edit pad"));
        edit.FontSize = 16;
        edit.Click += editor.OpenForLastPad;
    }

    private static void BuildEditorDialog(PlaySceneContext ctx, PadEditor editor)
    {
        var t = ctx.Theme;
        const float w = 760, h = 580;
        var panel = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "padEditor", w, h, "Pad"));
        editor.panel = panel;
        // The title label comes with the dialog and is found by the dialog's name plus "Title", so
        // renaming the dialog means changing this string too.
        editor.title = panel.Find<Label>("padEditorTitle");
        // The width stops the line at 28 + 564 = 592, short of the Done button at 612, which
        // reaches down into the same height.
        editor.subtitle = panel.Add(InstrumentStyle.Text(t, "padEditorSound", new RectF(28, 58, w - 196, 26), "", 17, dim: true));
        (editor.Chosen, editor.ChosenText, editor.NotChosen, editor.NotChosenText) = (t.Accent, t.AccentText, t.SurfaceRaised, t.Text);
        var done = panel.Add(InstrumentStyle.Action(t, "closePadEditor", new RectF(w - 28 - 120, 20, 120, 48), "Done", primary: true));
        done.Click += editor.Close;

        // Lays one caption, slider and value label on a line and returns the slider, with the
        // label as the out value. Each slider reports to the same SliderMoved, which is not told
        // which one moved.
        Slider Row(string name, string caption, float y, float min, float max, out Label value)
        {
            panel.Add(InstrumentStyle.Text(t, name + "Caption", new RectF(28, y, 150, 40), caption, 19));
            var s = panel.Add(new Slider(name, new RectF(196, y + 10, 400, 22))
            {
                TrackColor = t.SurfaceRaised, FillColor = t.Accent, HandleColor = t.Text, WholeNumbers = true,
            });
            // The range is set before the handler is added, so setting it cannot call SliderMoved
            // while the editor's slider fields are still empty.
            s.MinValue = min;
            s.MaxValue = max;
            s.ValueChanged += _ => editor.SliderMoved();
            value = panel.Add(new Label(name + "Value", new RectF(614, y, w - 28 - 614, 40), "") { FontSize = 19, Color = t.Text, Align = TextAlign.Right });
            return s;
        }
        editor.level = Row("padLevel", "Level", 100, PadSettings.MinLevelDb, PadSettings.MaxLevelDb, out editor.levelText!);
        editor.pan = Row("padPan", "Pan", 160, -100, 100, out editor.panText!);
        editor.semitones = Row("padSemitones", "Tuning", 220, -PadSettings.MaxSemitones, PadSettings.MaxSemitones, out editor.semitonesText!);
        editor.cents = Row("padCents", "Fine tuning", 280, -PadSettings.MaxCents, PadSettings.MaxCents, out editor.centsText!);

        panel.Add(InstrumentStyle.Text(t, "padModeCaption", new RectF(28, 346, 160, 40), "Play mode", 19));
        // The position in this table is also the index in editor.modes, so a reordered row changes
        // which button the editor finds there.
        var modes = new (string Name, string Text, PadPlayMode Mode)[]
        {
            ("padModeOneShot", "One-shot", PadPlayMode.OneShot),
            ("padModeRetrigger", "Retrigger", PadPlayMode.Retrigger),
            ("padModeGate", "Gate", PadPlayMode.Gate),
        };
        for (int i = 0; i < modes.Length; i++)
        {
            var mode = modes[i].Mode;
            var b = panel.Add(InstrumentStyle.Action(t, modes[i].Name, new RectF(196 + i * 140, 344, 130, 44), modes[i].Text));
            b.FontSize = 17;
            b.Click += () => editor.ChooseMode(mode);
            editor.modes[i] = b;
        }

        panel.Add(InstrumentStyle.Text(t, "padChokeCaption", new RectF(28, 406, 160, 40), "Choke group", 19));
        // Group 0 means no group and is shown as "None". Buttons are 84 apart and the hint starts
        // at 196 + 5 * 84 = 616, so there is room for five choices; a sixth would lie under the
        // hint.
        for (int g = 0; g < PadEditor.ChokeChoices; g++)
        {
            int group = g;
            var b = panel.Add(InstrumentStyle.Action(t, "padChoke" + (g == 0 ? "None" : g.ToString(CultureInfo.InvariantCulture)),
                new RectF(196 + g * 84, 404, g == 0 ? 76 : 76, 44), g == 0 ? "None" : g.ToString(CultureInfo.InvariantCulture)));
            b.FontSize = 17;
            b.Click += () => editor.ChooseChokeGroup(group);
            editor.chokeGroups[g] = b;
        }
        panel.Add(InstrumentStyle.Text(t, "padChokeHint", new RectF(196 + 5 * 84, 400, w - 28 - 196 - 5 * 84, 52),
            "A hit cuts off the other pads of its group.", 14, dim: true));

        var reset = panel.Add(new Button("padReset", new RectF(28, h - 24 - 48, 160, 48), "Reset pad")
        {
            Color = t.SurfaceRaised, PressedColor = t.Border, TextColor = t.Danger, FontSize = 18, CornerRadius = 12,
        });
        reset.Click += editor.ResetPad;
        panel.Add(InstrumentStyle.Text(t, "padChoiceCaption", new RectF(214, h - 24 - 48 - 34, 300, 26), "Edit another pad", 15, dim: true));
        // Eight buttons end at 214 + 7 * 65 + 57 = 726, just inside the right margin at 732. The
        // slot passed on counts from 0 while the button shows it from 1.
        for (int i = 0; i < PadKey.Pads; i++)
        {
            int slot = i;
            var b = panel.Add(InstrumentStyle.Action(t, "padChoice_" + (i + 1), new RectF(214 + i * 65, h - 24 - 48, 57, 48), (i + 1).ToString(CultureInfo.InvariantCulture)));
            b.Click += () => editor.ChoosePad(slot);
            editor.padChoices[i] = b;
        }
    }
}
