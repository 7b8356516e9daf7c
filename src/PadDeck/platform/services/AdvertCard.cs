/*
 * Builds the full-screen advert card from UI widgets and tells whether it is still up. Show makes
 * a canvas-sized panel around one framed card, fills the frame with either a test notice or up to
 * three product tiles, adds the panel to the canvas and returns a handle to it. Clicks leave
 * through the two callbacks, so the caller decides what a product click or a close means. The
 * handle keeps just the panel, and IsOnScreen reads the widget tree instead of a separate flag.
 */
using PadDeck.Platform.UI;

namespace PadDeck.Platform.Services;

using Engine = PadDeck.Platform.Engine.Engine;

/// <summary>
/// The local advert service's full-screen card: a modal overlay on the open scene's canvas with
/// the maker's products (or a test notice) and a close button. It has its own neutral look,
/// like a service's dialog, rather than the app's theme.
/// </summary>
internal sealed class AdvertCard
{
    private static readonly Color Backdrop = new(8, 10, 18, 235);
    internal static readonly Color CardColor = Color.Hex(0x1E2233);
    private static readonly Color TileColor = Color.Hex(0x2A3048);
    private static readonly Color TilePressed = Color.Hex(0x3A4266);
    private static readonly Color Ink = Color.Hex(0xF4F6FF);
    private static readonly Color InkDim = Color.Hex(0xA7AECB);
    private static readonly Color Accent = Color.Hex(0xFFB020);
    private static readonly Color[] IconColors = [Color.Hex(0x3DDC97), Color.Hex(0x6C8CFF), Color.Hex(0xFF6CE0)];

    private readonly Panel _panel;

    private AdvertCard(Panel panel) => _panel = panel;

    /// <summary>True while the card is still on the open scene's canvas.</summary>
    public bool IsOnScreen(Engine? engine)
    {
        // Closing deactivates the panel, so a closed card fails here before the tree is walked, as
        // does an engine without a canvas.
        if (engine?.Ui is not { } ui || !_panel.Active) return false;
        // Climbs from the panel to its root. A card left on an earlier scene's canvas never meets
        // the current one, so it counts as gone even though nobody closed it.
        for (Widget? w = _panel; w != null; w = w.Parent)
            if (ReferenceEquals(w, ui)) return true;
        return false;
    }

    public static AdvertCard Show(UiRoot ui, bool testMode, IReadOnlyList<AdvertProduct> products, Action onProduct, Action onClose)
    {
        // The scene's theme where it gives one, so the card looks part of the screen it covers.
        var look = ui.Look;
        // Without a look, the colours fall back to the constants above. Alpha 235 matches
        // Backdrop, so the scene is dimmed equally either way.
        var backdrop = look?.Dim.WithAlpha(235) ?? AdvertCard.Backdrop;
        var cardColor = look?.Card ?? AdvertCard.CardColor;
        var tileColor = look?.Raised ?? AdvertCard.TileColor;
        var tilePressed = look?.Pressed ?? AdvertCard.TilePressed;
        var ink = look?.Ink ?? AdvertCard.Ink;
        var inkDim = look?.InkDim ?? AdvertCard.InkDim;
        var accent = look?.Highlight ?? AdvertCard.Accent;
        var panel = new Panel("advert_card", new RectF(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight))
        {
            Background = backdrop,
            CornerRadius = 0,
            Dim = backdrop,
        };
        var card = panel.Add(new Panel("advert_frame", new RectF(200, 100, 880, 520)) { Background = cardColor, CornerRadius = 24 });
        card.Add(new Label("advert_badge", new RectF(32, 24, 300, 28), "Advertisement")
        {
            FontSize = 18, Color = accent, Align = TextAlign.Left,
        });
        var close = card.Add(new Button("advert_close", new RectF(728, 20, 128, 48), "Close")
        {
            Color = tileColor, PressedColor = tilePressed, TextColor = ink, FontSize = 20, CornerRadius = 24,
        });

        if (testMode)
        {
            card.Add(new Label("advert_title", new RectF(32, 150, 816, 80), "Test advert") { FontSize = 56, Color = ink });
            card.Add(new Label("advert_text", new RectF(80, 250, 720, 120),
                "Adverts run in test mode, so this card stands in for a real one. Close it to go back to your pads.")
            {
                FontSize = 24, Color = inkDim, Wrap = true,
            });
        }
        else
        {
            card.Add(new Label("advert_title", new RectF(32, 80, 816, 56), "More from the makers of PadDeck") { FontSize = 36, Color = ink });
            // Three tiles and two gaps of 24 share the 816 units inside the frame's margins of 32:
            // (816 - 48) / 3 = 256, which puts the tiles at x = 32, 312 and 592.
            float tileW = (816 - 2 * 24) / 3f;
            // A shorter list leaves the places on the right empty, and entries past the third are
            // ignored.
            for (int i = 0; i < products.Count && i < 3; i++)
            {
                var tile = card.Add(new Panel($"advert_tile_{i + 1}", new RectF(32 + i * (tileW + 24), 170, tileW, 310))
                {
                    Background = tileColor, CornerRadius = 18,
                });
                tile.Add(new Image($"advert_icon_{i + 1}", new RectF((tileW - 88) / 2, 24, 88, 88))
                {
                    // The modulo keeps the index valid if the tile limit ever outgrows the colour
                    // list. The caption takes the name's first char, so a product name must not be
                    // empty: [..1] would throw.
                    Color = IconColors[i % IconColors.Length], CornerRadius = 22,
                    Caption = products[i].Name[..1], CaptionColor = ink, CaptionSize = 44,
                });
                tile.Add(new Label($"advert_product_{i + 1}_name", new RectF(12, 126, tileW - 24, 34), products[i].Name) { FontSize = 24, Color = ink });
                tile.Add(new Label($"advert_product_{i + 1}_line", new RectF(20, 164, tileW - 40, 56), products[i].Line)
                {
                    FontSize = 17, Color = inkDim, Wrap = true,
                });
                var more = tile.Add(new Button($"advert_product_{i + 1}", new RectF(24, 240, tileW - 48, 48), "Learn more")
                {
                    Color = accent, PressedColor = accent.Lerp(cardColor, 0.3f), TextColor = cardColor, FontSize = 19, CornerRadius = 24,
                });
                // The tiles share one callback that receives no product, and a click leaves the
                // card open.
                more.Click += onProduct;
            }
        }

        close.Click += () =>
        {
            // The panel is hidden and detached before onClose runs, so IsOnScreen is already false
            // for whatever the callback does next.
            panel.SetActive(false);
            panel.Parent?.Remove(panel);
            onClose();
        };
        // Added last, so the canvas receives a finished card with its handlers connected.
        ui.Add(panel);
        return new AdvertCard(panel);
    }
}
