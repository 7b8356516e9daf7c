/*
 * Builds the card from which the player imports sounds, together with the help card, the drop
 * notice and the dialogs for failed imports, missing samples and an unreadable save file.
 * BuildImport attaches the buttons to handlers on ctx.Deck and stores there the panels and labels
 * that the deck fills and shows later; all the overlays start inactive. ImportTargetDisplay works
 * apart from the deck: it polls the runner on every update and writes the current target under the
 * import button.
 */
using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

/// <summary>The import of the player's own sounds under the deck, and its notices.</summary>
public static partial class PlayScene
{
    /// <summary>
    /// Shared by ImportDialog and the button rectangles in BuildImport, which count back from the
    /// right and bottom edges. A button at (520 - 180, 260 - 76) = (340, 184) therefore moves along
    /// when the size changes.
    /// </summary>
    private const float ImportDialogW = 520, ImportDialogH = 260;

    static partial void BuildImport(PlaySceneContext ctx)
    {
        var deck = ctx.Deck;
        var t = ctx.Theme;
        var area = PlayLayout.Import;

        var card = ctx.Main.Add(new Panel("importCard", area)
        {
            Background = t.Surface, Border = t.Border, BorderWidth = 1, CornerRadius = 18,
        });
        // The width leaves room for the info button: this one ends at area.W - 70 and the next
        // starts at area.W - 62, a gap of 8, with 12 free at both outer edges.
        var import = card.Add(ImportButton("ImportFromMusicFile", new RectF(12, 10, area.W - 82, area.H - 20),
            "Import a sound", t, primary: true));
        import.FontSize = 20;
        import.Click += deck.ImportFromMusicFile;
        var info = card.Add(ImportButton("StillUpdatePannel", new RectF(area.W - 62, 10, 50, area.H - 20), "i", t));
        info.FontSize = 26;
        info.Click += deck.StillUpdatePannel;
        // Added to the scene as a component, not to the card as a widget, so that it gets updates.
        // It takes over the button's SubText, and a text set elsewhere would last until the target
        // next changes.
        ctx.Scene.Add(new ImportTargetDisplay(ctx.Runner, import));

        // A small card over the deck's lower part: it closes itself, so it blocks nothing for long.
        // Above the import card and below the deck's Record button, which it must not cover.
        var notice = ctx.Overlays.Add(new Panel("stillUpdatePannel", new RectF(area.X, area.Y - 152, area.W, 144))
        {
            Background = t.SurfaceRaised, Border = t.Accent, BorderWidth = 2, CornerRadius = 18, Active = false,
        });
        // The width gives up 36 for the two side margins and 64 for the OK button: 56 for its
        // width and 8 for the gap.
        notice.Add(new Label("stillUpdateTitle", new RectF(18, 12, area.W - 36 - 64, 28), "Your own sounds")
        {
            FontSize = 20, Color = t.Text, Align = TextAlign.Left,
        });
        var hide = notice.Add(ImportButton("stillUpdateClose", new RectF(area.W - 18 - 56, 8, 56, 34), "OK", t));
        hide.FontSize = 16;
        // Hiding the card needs no state from the deck, so it is done in place. The deck still
        // gets the panel below, to show it.
        hide.Click += () => notice.Active = false;
        notice.Add(new Label("stillUpdateText", new RectF(18, 46, area.W - 36, 92),
            "Hold A, B or C for 3 seconds to arm a bank, tap + on a pad, then import a WAV, MP3 or Ogg file " +
            "(or drop it on the pad). It comes back every time you play.")
        {
            FontSize = 15, Color = t.TextDim, Align = TextAlign.Left, Wrap = true,
        });
        deck.stillUpdatePannel = notice;

        // The label goes straight into the deck through the out argument. This works while
        // importFailedText is a field of type Label; a property would need a local in between.
        deck.importFailedPannel = ImportDialog(ctx, "importFailedPannel", "Your own sounds", out deck.importFailedText);
        deck.importFailedPannel.Add(ImportButton("ImportFailedClose", new RectF(ImportDialogW - 180, ImportDialogH - 76, 156, 52),
            "OK", t, primary: true)).Click += deck.ImportFailedClose;

        deck.missingSamplesPannel = ImportDialog(ctx, "missingSamplesPannel", "Samples not found", out var missingText);
        deck.missingSamplesText = missingText;
        // Kept in a field, unlike the "Later" button, so that the deck can change it. It ends at
        // 324, leaving 16 before "Later" at 340.
        deck.relinkButton = deck.missingSamplesPannel.Add(ImportButton("RelinkMissingSample",
            new RectF(24, ImportDialogH - 76, 300, 52), "Pick again", t, primary: true));
        deck.relinkButton.Click += deck.RelinkMissingSample;
        deck.missingSamplesPannel.Add(ImportButton("MissingSamplesClose", new RectF(ImportDialogW - 180, ImportDialogH - 76, 156, 52),
            "Later", t)).Click += deck.MissingSamplesClose;

        // What became of a dropped file, or where an import went when its bank is not the one playing.
        var sampleNotice = ctx.Overlays.Add(new Panel("sampleNoticePannel", new RectF(area.X, area.Y - 136, area.W, 124))
        {
            Background = t.SurfaceRaised, Border = t.Accent, BorderWidth = 2, CornerRadius = 18, Active = false,
        });
        // This notice spans area.Y - 136 to area.Y - 12, inside the height of the help card above
        // (area.Y - 152 to area.Y - 8). Added later, it lies on top if both are active.
        deck.sampleNoticeText = sampleNotice.Add(new Label("sampleNoticeText", new RectF(18, 12, area.W - 36, 100), "")
        {
            FontSize = 16, Color = t.Text, Align = TextAlign.Left, Wrap = true,
        });
        deck.sampleNoticePannel = sampleNotice;

        deck.saveFileUnreadablePannel = ImportDialog(ctx, "saveFileUnreadablePannel", "Saved samples", out deck.saveFileUnreadableText);
        deck.saveFileUnreadablePannel.Add(ImportButton("SaveFileUnreadableClose", new RectF(ImportDialogW - 180, ImportDialogH - 76, 156, 52),
            "OK", t, primary: true)).Click += deck.SaveFileUnreadableClose;
    }

    private static Button ImportButton(string name, RectF rect, string text, ThemePalette t, bool primary = false) => new(name, rect, text)
    {
        Color = primary ? t.Accent : t.SurfaceRaised,
        PressedColor = primary ? t.Accent.Lerp(t.Text, 0.3f) : t.Border,
        TextColor = primary ? t.AccentText : t.Text,
        CornerRadius = 14,
    };

    /// <summary>A hidden modal dialog centred on the canvas, with a title and a wrapped message label.</summary>
    private static Panel ImportDialog(PlaySceneContext ctx, string name, string title, out Label message)
    {
        var t = ctx.Theme;
        var p = ctx.Overlays.Add(new Panel(name,
            new RectF((UiRoot.CanvasWidth - ImportDialogW) / 2, (UiRoot.CanvasHeight - ImportDialogH) / 2, ImportDialogW, ImportDialogH))
        {
            Background = t.Surface, Border = t.Border, BorderWidth = 1, CornerRadius = 20, Dim = t.Dim, Active = false,
        });
        p.Add(new Label(name + "Title", new RectF(24, 20, ImportDialogW - 48, 36), title) { FontSize = 26, Color = t.Text, Align = TextAlign.Left });
        // The label's name comes from the panel's: "importFailedPannel" gives "importFailedText".
        // The match is case-sensitive, and a dialog name without "Pannel" would leave panel and
        // label with the same name.
        message = p.Add(new Label(name.Replace("Pannel", "Text"), new RectF(24, 64, ImportDialogW - 48, 110))
        {
            FontSize = 18, Color = t.TextDim, Align = TextAlign.Left, Wrap = true,
        });
        return p;
    }

    /// <summary>
    /// Shows under the import button where the next import lands (armed bank and chosen pad),
    /// so a new player sees what the long press and the add buttons did. Read-only.
    /// </summary>
    private sealed class ImportTargetDisplay : Component
    {
        private readonly runner _pads;
        private readonly Button _button;
        /// <summary>
        /// The three values behind the text now on the button. They are compared together, so a
        /// change in any one of them rebuilds it.
        /// </summary>
        private int _shownBank = -1, _shownSlot = -1, _shownKit = -1;

        /// <summary>
        /// Kits 0, 1 and 2 become banks A, B and C by adding the number to the letter 'A'; any
        /// other number, negative ones included, counts as a preset.
        /// </summary>
        private static string KitName(int kit) => kit is >= 0 and <= 2 ? $"bank {(char)('A' + kit)}" : "a preset kit";

        public ImportTargetDisplay(runner pads, Button button)
        {
            _pads = pads;
            _button = button;
        }

        protected internal override void Update()
        {
            // The runner's numbers have different bases: press counts banks from 1, while
            // soundType and the pad index count from 0.
            int bank = _pads.press, slot = _pads.CUTOM_SOUND_PAD_INDEX, kit = _pads.soundType;
            // Only a change builds a new text, so a steady screen allocates nothing per frame.
            if (bank == _shownBank && slot == _shownSlot && kit == _shownKit) return;
            _shownBank = bank;
            _shownSlot = slot;
            _shownKit = kit;
            // With press 2, pad index 4 and soundType 0 this reads "onto bank B · pad 5 (bank A is
            // playing)". With soundType 1 the bracket goes, since kit equals bank - 1 and the
            // import lands in the bank being played. A bank outside 1 to 3 or a pad outside 0 to 7
            // gives the hint instead.
            _button.SubText = bank is >= 1 and <= 3 && slot is >= 0 and <= 7
                ? $"onto bank {(char)('A' + bank - 1)} · pad {slot + 1}" + (kit == bank - 1 ? "" : $" ({KitName(kit)} is playing)")
                : "no pad chosen: hold a bank 3 s";
        }
    }
}
