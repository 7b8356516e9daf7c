/*
 * Builds the add-sounds dialog and the dialogs reached from it: the information card, the
 * drum-machine sounds and two notices for a missing bank or pad. BuildAddSounds creates the
 * ADDS_SOUNDS component, subscribes its methods to the buttons and stores the panels and choice
 * images in its fields. The colour of each choice image is the state: ADDS_SOUNDS marks a choice
 * there, and ChoiceLook translates it into theme colours on a face laid over the image. The pads
 * must be built first, since the button that opens the dialog is looked up by name.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// The add-sounds panel: choose a bank and a pad, then a drum-machine sound from its sub-panel.
public static partial class PlayScene
{
    static partial void BuildAddSounds(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var adds = ctx.Scene.Add(new ADDS_SOUNDS());
        const float w = 780, h = 580;
        var panel = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "addSoundsPanel", w, h, "Add sounds"));
        adds.addSoundsPanel = panel;
        // The button comes from another builder, so the name is the only tie between them. If it
        // is renamed or built later, the scene fails here instead of showing a button that does
        // nothing.
        var open = ctx.Root.Find<Button>("OpenAddSounds") ?? throw new InvalidOperationException("the pads are built first");
        open.Click += adds.OpenAddSounds;

        // Placed from the right edge: margin 28, Close 120, gap 12, then its own 48, giving x =
        // 572 and ending at 620, just before Close at 632.
        var info = panel.Add(InstrumentStyle.Action(t, "moreInfor", new RectF(w - 28 - 120 - 12 - 48, 20, 48, 48), "i"));
        info.CornerRadius = 24;
        info.Click += adds.moreInfor;
        var close = panel.Add(InstrumentStyle.Action(t, "CloseAddSounds", new RectF(w - 28 - 120, 20, 120, 48), "Close"));
        close.Click += adds.CloseAddSounds;

        // 1. Bank.
        panel.Add(InstrumentStyle.Text(t, "addSoundsStep1", new RectF(28, 84, 500, 28), "1  Choose a bank", 20));
        // The order here decides which image lands in A_image, B_image and C_image below, so
        // names, methods and fields must stay in step.
        var banks = new (string Name, string Letter, Action Set)[] { ("A_Set", "A", adds.A_Set), ("B_Set", "B", adds.B_Set), ("C_Set", "C", adds.C_Set) };
        var bankImages = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Each button is 120 wide with a step of 136, so bank C starts at 28 + 2 * 136 = 300.
            var b = panel.Add(ChoiceButton(t, banks[i].Name, new RectF(28 + i * 136, 120, 120, 64)));
            b.Click += banks[i].Set;
            bankImages[i] = b.Add(ChoiceImage(banks[i].Letter + "_image", 120, 64, "Bank " + banks[i].Letter, ADDS_SOUNDS.BankNotChosen));
        }
        (adds.A_image, adds.B_image, adds.C_image) = (bankImages[0], bankImages[1], bankImages[2]);

        // 2. Pad.
        panel.Add(InstrumentStyle.Text(t, "addSoundsStep2", new RectF(28, 206, 500, 28), "2  Choose a pad", 20));
        // Position i supplies the handler for the button captioned Pad i + 1, and padImages
        // follows the same order.
        Action[] pads = [adds.PAd_01, adds.PAd_02, adds.PAd_03, adds.PAd_04, adds.PAd_05, adds.PAd_06, adds.PAd_07, adds.PAd_08];
        var padImages = new Image[8];
        const float pw = 168, ph = 72, pg = 16;
        for (int i = 0; i < 8; i++)
        {
            // Four pads to a row: i = 5 is column 1, row 1, at x = 28 + 184 = 212 and y = 242 + 88
            // = 330.
            var b = panel.Add(ChoiceButton(t, $"PAd_0{i + 1}", new RectF(28 + i % 4 * (pw + pg), 242 + i / 4 * (ph + pg), pw, ph)));
            b.Click += pads[i];
            padImages[i] = b.Add(ChoiceImage($"button_0{i + 1}_image", pw, ph, $"Pad {i + 1}", ADDS_SOUNDS.PadNotChosen));
        }
        (adds.button_01_image, adds.button_02_image, adds.button_03_image, adds.button_04_image) = (padImages[0], padImages[1], padImages[2], padImages[3]);
        (adds.button_05_image, adds.button_06_image, adds.button_07_image, adds.button_08_image) = (padImages[4], padImages[5], padImages[6], padImages[7]);
        // Pairs the three bank and eight pad images with their faces. Children[0] must be the face
        // that ChoiceImage adds; another child put in first would be coloured instead, or make the
        // cast fail.
        ctx.Scene.Add(new ChoiceLook(t, bankImages.Concat(padImages).Select(i => (i, (Image)i.Children[0])).ToArray()));

        // 3. Sound.
        panel.Add(InstrumentStyle.Text(t, "addSoundsStep3", new RectF(28, 432, 500, 28), "3  Choose a sound", 20));
        var browse = panel.Add(InstrumentStyle.Action(t, "ronald_pannel_open", new RectF(28, 470, 320, 56), "Browse sounds", primary: true));
        browse.Click += adds.ronald_pannel_open;
        panel.Add(InstrumentStyle.Text(t, "addSoundsNote", new RectF(368, 470, w - 396, 60),
            "The sound replaces that pad in the bank until the pads close.", 16, dim: true));

        BuildMoreInfo(ctx, adds);
        BuildDrumMachineLibraries(ctx, adds);

        // This notice belongs to ctx.Runner, both its field and its close method, whereas the bank
        // notice below belongs to adds. Swapping the owners would leave a component without its
        // panel.
        var choosePad = ctx.Overlays.Add(InstrumentStyle.Notice(t, "PadNot_selected", "Choose a pad first",
            "Pick a bank and then one of the eight pads on the add-sounds panel before choosing a sound.",
            "Pad_Not_Selected_close", out var closeChoosePad));
        closeChoosePad.Click += ctx.Runner.Pad_Not_Selected_close;
        ctx.Runner.PadNot_selected = choosePad;

        var chooseBank = ctx.Overlays.Add(InstrumentStyle.Notice(t, "Erro_Pannel", "Choose a bank first",
            "Tap Bank A, B or C, then the pad the sound should go on.", "ABC_Close", out var closeChooseBank));
        closeChooseBank.Click += adds.ABC_Close;
        adds.Erro_Pannel = chooseBank;
    }

    /// <summary>
    /// Gives adds both the card and its close handler; the card is opened from the "i" button
    /// through adds.moreInfor.
    /// </summary>
    private static void BuildMoreInfo(PlaySceneContext ctx, ADDS_SOUNDS adds)
    {
        var t = ctx.Theme;
        var info = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "MoreInforPannel", 600, 320, "About adding sounds"));
        info.Add(InstrumentStyle.Text(t, "MoreInforText", new RectF(28, 68, 544, 160),
            "Banks A, B and C are your own kits. Choose a bank and a pad here, then pick any drum-machine "
            + "sound: it plays at once and stays on that pad while the pads are open. Tap the bank's button "
            + "under the kit name to play it.", 18, dim: true));
        var close = info.Add(InstrumentStyle.Action(t, "moreinforClose", new RectF(600 - 28 - 140, 320 - 24 - 48, 140, 48), "Got it", primary: true));
        close.Click += adds.moreinforClose;
        adds.MoreInforPannel = info;
    }

    private static void BuildDrumMachineLibraries(PlaySceneContext ctx, ADDS_SOUNDS adds)
    {
        var t = ctx.Theme;
        const float w = 1100, h = 280;
        var sub = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "raland_30", w, h, "Drum-machine sounds"));
        sub.Add(InstrumentStyle.Text(t, "raland_30Hint", new RectF(28, 58, 760, 26),
            "Pick a sound: it goes on the bank and pad chosen on the add-sounds panel.", 16, dim: true));
        var done = sub.Add(InstrumentStyle.Action(t, "exit_pannel_fire", new RectF(w - 28 - 140, 20, 140, 48), "Done", primary: true));
        done.Click += adds.exit_pannel_fire;
        // The range runs from FirstAddSoundsLibrary to the end of runner.Libraries, so a library
        // appended there appears here as well, and one inserted before that index shifts the
        // range. The area is 1044 by 160 and ends 16 above the dialog's bottom edge.
        LayLibraries(ctx, sub, runner.FirstAddSoundsLibrary, runner.Libraries.Length - runner.FirstAddSoundsLibrary,
            new RectF(28, 104, w - 56, h - 120));
        adds.raland_30 = sub;
    }

    /// <summary>A choice button whose face is its image, so the image's colour shows the choice.</summary>
    private static Button ChoiceButton(ThemePalette t, string name, RectF rect) => new(name, rect)
    {
        // Shows as a thin outline round the image, so a white choice stands out on a light panel.
        Color = t.TextDim.WithAlpha(150),
        PressedColor = t.Text,
        CornerRadius = 14,
    };

    /// <summary>The image that holds the choice in its colour, under a face in the theme's colours (see <see cref="ChoiceLook"/>).</summary>
    private static Image ChoiceImage(string name, float w, float h, string caption, Color notChosen)
    {
        // Inset by 2 on every side so the button behind shows as an outline: a 120 by 64 button
        // gets a 116 by 60 image. The width and height passed in must therefore be the button's
        // own.
        var image = new Image(name, new RectF(2, 2, w - 4, h - 4))
        {
            Color = notChosen,
            CornerRadius = 12,
            Caption = caption,
            CaptionColor = new Color(20, 24, 40),
            CaptionSize = 20,
        };
        // The face covers the whole image and gets no colours here. ChoiceLook sets them on its
        // first pass, because its remembered colour is still null and so differs from the image's.
        image.Add(new Image(name + "_face", new RectF(0, 0, w - 4, h - 4)) { CornerRadius = 12, Caption = caption, CaptionSize = 20 });
        return image;
    }
}
