/*
 * Builds the looper's controls and connects them to ctx.Runner, which does the recording, looping
 * and trimming. BuildLooper hooks the runner onto the pad source, then makes the card on ctx.Main
 * and the dialogs and trim panel on ctx.Overlays. Buttons and sliders call the runner's handlers,
 * and the widgets that show its state are stored in its fields for it to update. LooperDialog,
 * LooperDialogButton and TrimSlider supply the shared shapes; the overlays start inactive and are
 * shown by code that holds those fields.
 */
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

/// <summary>The looper card (layers, trim, loop time, record indicator) and its dialogs.</summary>
public static partial class PlayScene
{
    static partial void BuildLooper(PlaySceneContext ctx)
    {
        // The looper listens to everything the pad source plays.
        ctx.PadSource.AddBlockHook(ctx.Runner);

        BuildLooperCard(ctx);
        BuildLooperDialogs(ctx);
        // Added to ctx.Overlays after the looper's other dialogs, so it lies above them if they
        // are active together.
        BuildTrimPanel(ctx);
    }

    private static void BuildLooperCard(PlaySceneContext ctx)
    {
        var r = ctx.Runner;
        var t = ctx.Theme;
        var card = ctx.Main.Add(new Panel("looperCard", PlayLayout.Looper)
        {
            Background = t.Surface, Border = t.Border, BorderWidth = 1, CornerRadius = 18,
        });
        // Leaves 20 free on both sides. Positions inside the Loop button below are relative to
        // that button, not to the card.
        float w = PlayLayout.Looper.W - 40;

        card.Add(new Label("looperTitle", new RectF(20, 16, w, 30), "LOOPER")
        {
            FontSize = 18, Color = t.TextDim, Align = TextAlign.Left,
        });

        var rolling = card.Add(new Button("ROLLING", new RectF(20, 56, w, 150), "Loop")
        {
            // Room for its longest state, "Recording", beside the layer number.
            FontSize = 27, CornerRadius = 24, Color = t.Accent, PressedColor = t.SurfaceRaised, TextColor = t.AccentText,
        });
        rolling.Click += r.ROLLING;
        // On the button, so they read as part of it and a press on them is a press on it.
        r.Roaling_image = rolling.Add(new Image("Roaling_image", new RectF(20, 18, 22, 22))
        {
            Color = t.Danger, Round = true, Active = false,
        });
        // The caption and the number under it share x = w - 86 and a width of 70, so both end 16
        // units from the button's right edge.
        rolling.Add(new Label("layerCaption", new RectF(w - 86, 14, 70, 20), "LAYER")
        {
            FontSize = 14, Color = t.AccentText, Align = TextAlign.Right,
        });
        // The dash stands for no layer yet and agrees with the hint below, which offers layer 1.
        // The runner holds both labels and has to keep them in step.
        r.ROLLING_TEXT = rolling.Add(new Label("ROLLING_TEXT", new RectF(w - 86, 36, 70, 44), "–")
        {
            FontSize = 36, Color = t.AccentText, Align = TextAlign.Right,
        });

        r.LooperHint = card.Add(new Label("looperHint", new RectF(20, 216, w, 26), "Tap to record layer 1")
        {
            FontSize = 16, Color = t.TextDim,
        });
        r.roalingTimeText = card.Add(new Label("roalingTimeText", new RectF(20, 252, w, 30), "Rolling --  00.00:00:00")
        {
            FontSize = 20, Color = t.Text,
        });

        // Splits the row into two buttons with 12 between them. With w = 300, half is 144; Trim
        // ends at 164, Delete starts at 32 + 144 = 176 and ends at 320.
        float half = (w - 12) / 2;
        var trim = card.Add(new Button("loopTimeEddit", new RectF(20, 300, half, 56), "Trim")
        {
            FontSize = 20, Color = t.SurfaceRaised, PressedColor = t.Border, TextColor = t.Text,
        });
        trim.Click += r.loopTimeEddit;
        // Starts hidden, since there is no layer to delete at first, and Trim keeps its half width
        // meanwhile. The button goes into the field Roling_delete, while its press calls
        // ROLLING_DELETE, so the two spellings are not interchangeable.
        var delete = card.Add(new Button("Roling_delete", new RectF(32 + half, 300, half, 56), "Delete")
        {
            FontSize = 20, Color = t.Danger, PressedColor = t.SurfaceRaised, TextColor = t.AccentText, Active = false,
        });
        delete.Click += r.ROLLING_DELETE;
        r.Roling_delete = delete;

        card.Add(new Panel("recorderDivider", new RectF(20, 372, w, 1)) { Background = t.Border, CornerRadius = 0 });
        card.Add(new Label("recorderTitle", new RectF(20, 384, w, 30), "RECORDER")
        {
            FontSize = 18, Color = t.TextDim, Align = TextAlign.Left,
        });
        r.RECORD_TEXT = card.Add(new Label("RECORD_TEXT", new RectF(20, 420, w, 60),
            "Press Record on the deck to capture pads and loops as a WAV file.")
        {
            FontSize = 16, Color = t.TextDim, Align = TextAlign.Left, Wrap = true,
        });
        // An image that carries its own caption, so switching Active shows or hides the coloured
        // strip and its words together.
        r.recordingImage_enable = card.Add(new Image("recordingImage_enable", new RectF(20, 488, w, 44))
        {
            Color = t.Danger, CornerRadius = 24, Caption = "REC  -  recording", CaptionColor = t.AccentText,
            CaptionSize = 18, Active = false,
        });
    }

    private static void BuildLooperDialogs(PlaySceneContext ctx)
    {
        var r = ctx.Runner;
        var t = ctx.Theme;

        // The title and text are starting values: both labels are looked up below and stored, so
        // the runner can reword the question.
        var confirm = LooperDialog(ctx, "waningPannel_forRolling", new RectF(420, 250, 440, 220),
            "Delete the newest layer?", "The layers below keep looping.");
        // This is the confirming press and calls previes_roll_delete; the card's Delete button
        // calls ROLLING_DELETE instead. Keep the two apart when changing how a layer is removed.
        var yes = confirm.Add(LooperDialogButton("previes_roll_delete", new RectF(24, 146, 184, 52), "Delete", t.Danger, t.AccentText));
        yes.Click += r.previes_roll_delete;
        var no = confirm.Add(LooperDialogButton("dontDelete_old_roll", new RectF(232, 146, 184, 52), "Keep", t.SurfaceRaised, t.Text));
        no.Click += r.dontDelete_old_roll;
        r.waningPannel_forRolling = confirm;
        // These lookups rely on LooperDialog naming its labels with the suffixes "Title" and
        // "Body". A change of suffix there has to be made here, for the save dialog and for the
        // trim panel too.
        r.deleteConfirmTitle = confirm.Find<Label>("waningPannel_forRollingTitle");
        r.deleteConfirmText = confirm.Find<Label>("waningPannel_forRollingBody");

        // Built directly and not through LooperDialog: it has no Dim and no button, so the player
        // cannot close it from the panel itself and the runner has to hide it.
        r.RollingWaningPannel = ctx.Overlays.Add(new Panel("RollingWaningPannel", new RectF(440, 600, 400, 84))
        {
            Background = t.SurfaceRaised, Border = t.Warning, BorderWidth = 2, CornerRadius = 16, Active = false,
        });
        r.RollingWaningPannel.Add(new Label("rollingWarningText", new RectF(16, 10, 368, 64),
            "Trimming works while a loop plays.\nRecord a layer and loop it first.")
        {
            FontSize = 17, Color = t.Text, Wrap = true,
        });

        // The body starts empty and its label is stored next, so the reason can be filled in when
        // a save fails.
        var failed = LooperDialog(ctx, "recordSaveFailedPannel", new RectF(370, 220, 540, 280), "Recording not saved", "");
        r.recordSaveFailedText = failed.Find<Label>("recordSaveFailedPannelBody");
        var retry = failed.Add(LooperDialogButton("RetryRecordingSave", new RectF(24, 206, 236, 52), "Retry", t.Accent, t.AccentText));
        retry.Click += r.RetryRecordingSave;
        var close = failed.Add(LooperDialogButton("closeRecordSaveFailed", new RectF(280, 206, 236, 52), "Later", t.SurfaceRaised, t.Text));
        close.Click += r.closeRecordSaveFailed;
        r.recordSaveFailedPannel = failed;
    }

    private static void BuildTrimPanel(PlaySceneContext ctx)
    {
        var r = ctx.Runner;
        var t = ctx.Theme;
        var panel = LooperDialog(ctx, "RollingTimePanne", new RectF(390, 170, 500, 380), "Trim the loop",
            "In blocks of the loop: where each pass starts again, and how much is cut from its end.");

        // Two lines of help above the first slider, not behind it.
        var help = panel.Find<Label>("RollingTimePanneBody")!;
        // LooperDialog gave the body 380 - 150 = 230 units, which would reach down to 290 and
        // behind both sliders. At 54 it ends at 60 + 54 = 114, above the "Start" caption at 120.
        // The copy made by "with" has to be assigned back to take effect.
        help.Rect = help.Rect with { H = 54 };
        // Caps the size at 16, so 17 from LooperDialog becomes 16, while a smaller size chosen
        // there later would be kept.
        help.FontSize = Math.Min(help.FontSize, 16);
        // Start begins at 0 and End at 1, the two ends of the first range. Neither is announced
        // through ValueChanged, so the labels beside them carry "0" and "1" as written text and
        // must be changed along with these values.
        r.startTime = panel.Add(TrimSlider(t, "startTime", 150, initial: 0));
        r.startTime.ValueChanged += _ => r.startTimeRollingSetting();
        panel.Add(new Label("startTimeCaption", new RectF(24, 120, 300, 24), "Start") { FontSize = 17, Color = t.TextDim, Align = TextAlign.Left });
        r.startTimeShower = panel.Add(new Label("startTimeShower", new RectF(376, 120, 100, 24), "0") { FontSize = 17, Color = t.Text, Align = TextAlign.Right });

        // The second row repeats the first 86 units lower: slider 150 to 236, caption 120 to 206.
        r.EndTime = panel.Add(TrimSlider(t, "EndTime", 236, initial: 1));
        r.EndTime.ValueChanged += _ => r.EndTimeRollingSetting();
        panel.Add(new Label("EndTimeCaption", new RectF(24, 206, 300, 24), "End") { FontSize = 17, Color = t.TextDim, Align = TextAlign.Left });
        r.EndTimeShower = panel.Add(new Label("EndTimeShower", new RectF(376, 206, 100, 24), "1") { FontSize = 17, Color = t.Text, Align = TextAlign.Right });

        var close = panel.Add(LooperDialogButton("TimeLoopPannelClose", new RectF(150, 300, 200, 52), "Done", t.Accent, t.AccentText));
        close.Click += r.TimeLoopPannelClose;
        r.RollingTimePanne = panel;
    }

    private static Slider TrimSlider(ThemePalette t, string name, float y, float initial)
    {
        // Whole numbers because trimming counts in blocks. The range 0 to 1 leaves just two
        // positions, so a longer loop needs a larger MaxValue, set through the runner's field.
        var s = new Slider(name, new RectF(24, y, 452, 32))
        {
            WholeNumbers = true, MinValue = 0, MaxValue = 1,
            TrackColor = t.SurfaceRaised, FillColor = t.Accent, HandleColor = t.Text,
        };
        s.SetValueWithoutNotify(initial);
        return s;
    }

    /// <summary>
    /// Callers choose the rectangle and add their own buttons, placed relative to the dialog. The
    /// dialog is already in ctx.Overlays when it is returned, so it must not be added again.
    /// </summary>
    private static Panel LooperDialog(PlaySceneContext ctx, string name, RectF rect, string title, string body)
    {
        var t = ctx.Theme;
        var p = ctx.Overlays.Add(new Panel(name, rect)
        {
            Background = t.Surface, Border = t.Border, BorderWidth = 1, CornerRadius = 20, Dim = t.Dim, Active = false,
        });
        p.Add(new Label(name + "Title", new RectF(24, 20, rect.W - 48, 32), title) { FontSize = 24, Color = t.Text, Align = TextAlign.Left });
        // The body stops 90 units above the bottom edge to leave room for buttons: at a height of
        // 220 it ends at 60 + 70 = 130, and the buttons of that dialog start at 146.
        p.Add(new Label(name + "Body", new RectF(24, 60, rect.W - 48, rect.H - 150), body)
        {
            FontSize = 17, Color = t.TextDim, Align = TextAlign.Left, Wrap = true,
        });
        return p;
    }

    /// <summary>
    /// The pressed colour equals the fill, so a press does not change the button's colour. Callers
    /// pass a fill and a text colour that read well together, such as Danger with AccentText.
    /// </summary>
    private static Button LooperDialogButton(string name, RectF rect, string text, Color fill, Color textColor) =>
        new(name, rect, text) { FontSize = 20, Color = fill, PressedColor = fill, TextColor = textColor, CornerRadius = 14 };
}
