/*
 * Builds the playing surface and hands its widgets to the runner, which does the work behind them:
 * clicks, holds and releases call runner methods, and the runner finds the pads, dots, labels and
 * panels in its own fields. BuildPads sets the order, beginning with the sound source and the
 * kits. Other builders depend on the result: they look up the kit selector and the pads by name,
 * take the pads from padButtons, and read the hint from the context. They must therefore run
 * later.
 */
using System.Globalization;
using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// The instrument's part of the play screen: title and settings button, kit selector, bank
// controls, the eight pads with their add buttons, the hold countdown and the library chooser.
public static partial class PlayScene
{
    /// <summary>
    /// Splits the library table in two: indexes below this one get a dropdown in this chooser, and
    /// those from it upwards are left out.
    /// </summary>
    private const int ChooserLibraries = runner.FirstAddSoundsLibrary;

    static partial void BuildPads(PlaySceneContext ctx)
    {
        var r = ctx.Runner;
        r.source = ctx.PadSource;
        GiveKits(ctx);
        BuildTitle(ctx);
        BuildKitSelector(ctx);

        var centre = ctx.Main.Add(new Widget("instrument", PlayLayout.Centre));
        // The tall variant puts the bank row under the pads, nearer the thumbs.
        float bankY = ctx.Tall ? 540 : 0;
        // Two rows of 214 with a gap of 16 make the grid 444 high. Tall, it fills 0 to 444, with
        // the hint at 458 and the banks at 540; otherwise the banks end at 72, the grid fills 96
        // to 540 and the hint follows at 550. A change in pad height has to be carried into these
        // offsets and PadsHintArea.
        float padsY = ctx.Tall ? 0 : 96;
        BuildBankControls(ctx, centre, bankY);
        BuildPadGrid(ctx, centre, padsY);
        var hint = PadsHintArea(ctx.Tall);
        ctx.PadsHint = centre.Add(InstrumentStyle.Text(ctx.Theme, "padsHint", hint,
            "Hold A, B or C for 3 seconds to fill that bank, then tap + on a pad to choose its sound.", 15, dim: true));
        // Starts at 396, leaving 16 after the 380 wide hint, and ends at 616, the right edge of
        // the pad grid.
        var addSounds = centre.Add(InstrumentStyle.Action(ctx.Theme, "OpenAddSounds", new RectF(616 - 220, hint.Y + 2, 220, 44), "Drum-machine sounds"));
        addSounds.FontSize = 16;
        // Bound by the add-sounds builder, which creates that component.

        BuildHoldCountdown(ctx);
        BuildLibraryChooser(ctx);
    }

    /// <summary>The hint under the pads, in the centre column; the no-device notice takes its place.</summary>
    private static RectF PadsHintArea(bool tall) => new(0, tall ? 458 : 550, 380, 48);

    /// <summary>Each scene gets its own copy of every kit: bank slots are replaced while it runs.</summary>
    private static void GiveKits(PlaySceneContext ctx)
    {
        var r = ctx.Runner;
        var k = ctx.Sounds.Kits;
        // Clone copies the array but not the clips in it: a slot replaced in this scene leaves the
        // shared kit as it was, while the clips themselves are still shared. The field numbers run
        // one ahead of the index, so clips_2 takes kit 1, and fewer than 20 kits would throw here.
        AudioClip?[] Copy(int i) => (AudioClip?[])k[i].Clone();
        r.clips = Copy(0); r.clips_2 = Copy(1); r.clips_3 = Copy(2); r.clips_4 = Copy(3); r.clips_5 = Copy(4);
        r.clips_6 = Copy(5); r.clips_7 = Copy(6); r.clips_8 = Copy(7); r.clips_9 = Copy(8); r.clips_10 = Copy(9);
        r.clips_11 = Copy(10); r.clips_12 = Copy(11); r.clips_13 = Copy(12); r.clips_14 = Copy(13); r.clips_15 = Copy(14);
        r.clips_16 = Copy(15); r.clips_17 = Copy(16); r.clips_18 = Copy(17); r.clips_19 = Copy(18); r.clips_20 = Copy(19);
    }

    private static void BuildTitle(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var left = ctx.Main.Add(new Widget("titleArea", PlayLayout.TopLeft));
        left.Add(new Label("appTitle", new RectF(0, 6, 170, 44), "PadDeck") { FontSize = 30, Color = t.Text, Align = TextAlign.Left });
        var settings = left.Add(InstrumentStyle.Action(t, "MainSetiing", new RectF(176, 6, 116, 44), "Settings"));
        settings.FontSize = 18;
        settings.Click += ctx.Runner.MainSetiing;
    }

    private static void BuildKitSelector(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var r = ctx.Runner;
        var bar = ctx.Main.Add(new Panel("kitSelector", PlayLayout.TopCentre) { Background = t.Background, CornerRadius = 28 });
        var prev = bar.Add(InstrumentStyle.Action(t, "PreviousSound", new RectF(4, 4, 48, 48), "‹"));
        var next = bar.Add(InstrumentStyle.Action(t, "NextSound", new RectF(616 - 52, 4, 48, 48), "›"));
        // A radius of 24 is half the button's 48, which makes the arrows round.
        foreach (var b in new[] { prev, next })
        {
            b.CornerRadius = 24;
            b.FontSize = 30;
        }
        prev.Click += r.PreviousSound;
        next.Click += r.NextSound;
        // The name keeps the middle; the pad editor's button sits to its right.
        bar.Add(new Label("kitCaption", new RectF(164, 4, 288, 16), "KIT") { FontSize = 12, Color = t.TextDim });
        // Left empty for the runner to fill. It spans 164 to 452, so it is centred in a width of
        // 616 and stays clear of the button the pad editor adds at 460.
        r.tone = bar.Add(new Label("tone", new RectF(164, 20, 288, 34), "") { FontSize = 28, Color = t.Text });
    }

    private static void BuildBankControls(PlaySceneContext ctx, Widget centre, float y)
    {
        var t = ctx.Theme;
        var r = ctx.Runner;
        // One row per bank, in the order of the runner's dots: the switch at the end of the loop
        // goes by position, so a fourth row would overwrite CpadRedy.
        var bank = new (string Letter, Action Down, Action Up, Action Tap)[]
        {
            ("A", r.PressDownForTimeA, r.PressUpForTimeA, r.CustomConfigureA),
            ("B", r.PressDownForTimeB, r.PressUpForTimeB, r.CustomConfigureB),
            ("C", r.PressDownForTimeC, r.PressUpForTimeC, r.CustomConfigureC),
        };
        // Three buttons of 192 and two gaps of 20 add up to 616, the same width as the pad grid.
        const float w = 192, gap = 20;
        for (int i = 0; i < bank.Length; i++)
        {
            var b = centre.Add(new Button("CustomConfigure" + bank[i].Letter, new RectF(i * (w + gap), y, w, 72), "Bank " + bank[i].Letter)
            {
                SubText = "tap to play · hold to fill",
                Color = t.Surface,
                PressedColor = t.SurfaceRaised,
                TextColor = t.Text,
                FontSize = 22,
                CornerRadius = 16,
            });
            // Press-down, release, then tap: a hold is timed before the tap switches the kit.
            b.PressDown += bank[i].Down;
            b.Release += bank[i].Up;
            b.Click += bank[i].Tap;

            var indicator = b.Add(ReadyDot(t, bank[i].Letter switch { "A" => "ApadRedy", "B" => "BpadRedy", _ => "CpadRedy" },
                new RectF(w - 30, 10, 20, 20)));
            switch (i)
            {
                case 0: r.ApadRedy = indicator; break;
                case 1: r.BpadRedy = indicator; break;
                default: r.CpadRedy = indicator; break;
            }
        }
    }

    /// <summary>A glowing dot: a soft halo with a solid core, hidden until its bank is chosen.</summary>
    private static Image ReadyDot(ThemePalette t, string name, RectF rect)
    {
        // Only the halo is marked inactive; the core is its child, so the runner has a single
        // widget to switch. In a 20 by 20 rectangle the core is 10 by 10, set in by 5 on each
        // side.
        var halo = new Image(name, rect) { Color = t.Success.WithAlpha(90), Round = true, Active = false };
        halo.Add(new Image(name + "Core", new RectF(5, 5, rect.W - 10, rect.H - 10)) { Color = t.Success, Round = true });
        return halo;
    }

    private static void BuildPadGrid(PlaySceneContext ctx, Widget centre, float y)
    {
        var t = ctx.Theme;
        var r = ctx.Runner;
        // Listed in pad order, because the loop takes the handler for a pad by its index.
        Action[] adds = [r.ADD_BUTTON_1, r.ADD_BUTTON_2, r.ADD_BUTTON_3, r.ADD_BUTTON_4, r.ADD_BUTTON_5, r.ADD_BUTTON_6, r.ADD_BUTTON_7, r.ADD_BUTTON_8];
        var addButtons = new Widget[8];
        const float w = 142, gap = 16;
        float h = 214;
        // The number sits on the coloured pad, not on the screen's background, so its colour is
        // picked per theme: the text colour in Daylight, the background colour in any other.
        var onPad = ctx.Theme == ThemePalette.Daylight ? t.Text : t.Background;
        for (int i = 0; i < 8; i++)
        {
            // Fills left to right, then down. Pad 6 has i = 5, so column 1 and row 1: x is 158 and
            // y is 230 below the top of the grid. Four columns of 142 with three gaps of 16 make
            // 616.
            int col = i % 4, row = i / 4;
            var pad = centre.Add(new Button("PAD_" + (i + 1), new RectF(col * (w + gap), y + row * (h + gap), w, h), (i + 1).ToString(CultureInfo.InvariantCulture))
            {
                Color = t.Pads[i],
                PressedColor = t.PadPressed,
                TextColor = onPad,
                FontSize = 34,
                CornerRadius = ctx.Tall ? 48 : 18,
                Transition = ButtonTransition.SpriteSwap,
            });
            // Its presses are bound by the pad editor's builder: a right-click edits, any other press plays.
            int slot = i;
            // Release is bound here while the press is bound in BindPads, so the two together give
            // the runner both ends of a hit. The copy in slot keeps each handler on its own pad.
            pad.Release += () => r.PadReleased(slot);
            r.padButtons[i] = pad;

            // Placed inside the pad, 10 from its top and right edges, and hidden at first. The
            // runner gets it as ADD_1 to ADD_8 and can show it from there.
            var add = pad.Add(new Button("ADD_" + (i + 1), new RectF(w - 50, 10, 40, 40), "+")
            {
                Color = t.Surface,
                PressedColor = t.SurfaceRaised,
                TextColor = t.Text,
                FontSize = 26,
                CornerRadius = 20,
                Active = false,
            });
            add.Click += adds[i];
            addButtons[i] = add;
        }
        r.ADD_1 = addButtons[0]; r.ADD_2 = addButtons[1]; r.ADD_3 = addButtons[2]; r.ADD_4 = addButtons[3];
        r.ADD_5 = addButtons[4]; r.ADD_6 = addButtons[5]; r.ADD_7 = addButtons[6]; r.ADD_8 = addButtons[7];
    }

    private static void BuildHoldCountdown(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var centre = PlayLayout.Centre;
        // The offsets are half the panel's 360 by 220, which centres it on the middle column. It
        // goes into the overlays, not into that column, so it can lie over the pads.
        var panel = ctx.Overlays.Add(new Panel("pannelLoad", new RectF(centre.CenterX - 180, centre.CenterY - 110, 360, 220))
        {
            Background = t.SurfaceRaised,
            Border = t.Accent,
            BorderWidth = 2,
            CornerRadius = 24,
            Active = false,
        });
        panel.Add(InstrumentStyle.Text(t, "pannelLoadTitle", new RectF(20, 20, 320, 30), "Keep holding to fill the bank", 18, dim: true, align: TextAlign.Center));
        ctx.Runner.remainTime = panel.Add(new Label("remainTime", new RectF(20, 60, 320, 130), "") { FontSize = 64, Color = t.Accent, Wrap = true });
        ctx.Runner.pannelLoad = panel;
    }

    private static void BuildLibraryChooser(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var r = ctx.Runner;
        const float w = 1180, h = 560;
        var panel = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "customPannel", w, h, "Sound library"));
        panel.Add(InstrumentStyle.Text(t, "customPannelHint", new RectF(28, 58, 760, 26),
            "Pick a sound: it goes on the pad you tapped +, in the bank you armed by holding A, B or C.", 16, dim: true));
        r.chooserStatus = panel.Add(new Label("chooserStatus", new RectF(28, h - 44, w - 56, 28), "")
        {
            FontSize = 18, Color = t.Accent, Align = TextAlign.Left,
        });
        var done = panel.Add(InstrumentStyle.Action(t, "SET_CUSTOM_PAD", new RectF(w - 28 - 140, 22, 140, 48), "Done", primary: true));
        done.Click += r.SET_CUSTOM_PAD;

        r.Sprite_for_dropDown = panel.Add(new Image("Sprite_for_dropDown", new RectF(28, 92, w - 56, 2)) { Color = t.Border });
        // Dropdown rows are 52 apart from y 108, so eight rows, or 32 libraries, end at 510, just
        // above the status line at 516. A ninth row would cover it.
        LayLibraries(ctx, panel, 0, ChooserLibraries, new RectF(28, 108, w - 56, h - 128));
        r.customPannel = panel;
    }

    /// <summary>Lays the dropdowns of libraries [first, first+count) out in four columns and binds them.</summary>
    private static void LayLibraries(PlaySceneContext ctx, Widget parent, int first, int count, RectF area)
    {
        const int columns = 4;
        // Low enough that a dropdown with nothing chosen shows its library's name on one line.
        const float gap = 16, rowGap = 14, dropHeight = 38;
        // For the chooser's area, 1124 wide, this gives (1124 - 3 * 16) / 4 = 269 a column.
        float colW = (area.W - (columns - 1) * gap) / columns;
        var r = ctx.Runner;
        for (int i = 0; i < count; i++)
        {
            // The place on the panel goes by i, but the tables and handlers go by the library's
            // overall index, so a range that does not start at 0 still fills from the top left.
            // Being declared inside the loop, it is a separate variable for each handler.
            int library = first + i;
            var row = runner.Libraries[library];
            var rect = new RectF(area.X + i % columns * (colW + gap), area.Y + i / columns * (dropHeight + rowGap), colW, dropHeight);
            var drop = parent.Add(InstrumentStyle.Library(ctx.Theme, row.DropdownName, rect, LibraryCaption(ctx, library)));
            // Attached before the handler below is added, so a value set while attaching does not
            // reach LibraryChosen through it.
            r.AttachLibrary(library, drop, ctx.Sounds.Libraries[library]);
            drop.ValueChanged += _ => r.LibraryChosen(library);
        }
    }

    /// <summary>
    /// Uses the title from the sound set if there is a usable one. The list may be shorter than the
    /// library table: with 3 titles, library 5 falls back to a caption made from its dropdown name,
    /// as does a blank title.
    /// </summary>
    private static string LibraryCaption(PlaySceneContext ctx, int library)
    {
        var titles = ctx.Sounds.LibraryTitles;
        return library < titles.Count && !string.IsNullOrWhiteSpace(titles[library])
            ? titles[library]
            : InstrumentStyle.Caption(runner.Libraries[library].DropdownName);
    }
}
