/*
 * Builds the theme panel: two cards, each previewing a palette, and a button that clears the
 * settings after a confirmation. BuildThemePanel calls ThemeCard once per theme, then connects the
 * returned button to theme_mannager and stores the returned caption there. The caller receives the
 * finished, inactive panel and stores it in the control that opens it. Two palettes are at work in
 * a card: its own for the preview and button, the menu's for the frame, name and description.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Menu;

// The theme panel: a card per theme with a preview in that theme's own colours.
public static partial class MenuScene
{
    private static Panel BuildThemePanel(MenuSceneContext ctx, theme_mannager themes)
    {
        var theme = ctx.Theme;
        var panel = ctx.Main.Add(new Panel("Theme_pannel", SidePanel)
        {
            Background = theme.Surface, Border = theme.Border, BorderWidth = 1, CornerRadius = 24, Active = false,
        });
        panel.Add(new Label("theme_pannel_title", new RectF(32, 20, 556, 44), "Choose a theme")
        {
            FontSize = 30, Color = theme.Text, Align = TextAlign.Left,
        });

        // The cards fill the 620-wide panel evenly: the first ends at 32 + 268 = 300, a gap of 20
        // follows, and the second ends at 320 + 268 = 588, leaving 32 on the right.
        var first = ThemeCard(panel, 1, new RectF(32, 80, 268, 320), ThemePalette.Midnight, "Dark stage, neon pads", theme);
        first.Button.Click += themes.Activate_theme_01;
        themes.theme_01_text = first.Caption;
        // The starting captions match Midnight, the palette the menu is built with. Later changes
        // go through the labels stored in themes.
        themes.theme_01_text.Text = "ACTIVATED";

        var second = ThemeCard(panel, 2, new RectF(320, 80, 268, 320), ThemePalette.Daylight, "Warm studio, pastel pads", theme);
        second.Button.Click += themes.Activate_theme_02;
        themes.theme_02_text = second.Caption;
        themes.theme_02_text.Text = "USE";

        // No click handler is attached here. The button goes to AskFirst with a confirm panel that
        // carries themes.Delete_All_data; subscribing that method directly would skip the
        // question.
        var clear = panel.Add(new Button("Delete_All_data_ask", new RectF(32, 424, 240, 48), "Clear all settings")
        {
            Color = theme.Surface, PressedColor = theme.SurfaceRaised, TextColor = theme.Danger, FontSize = 19, CornerRadius = 24,
        });
        // Every setting goes, so it asks first.
        Shell.ConfirmPanel.AskFirst(clear, Shell.ConfirmPanel.Build(ctx.Overlays, theme, "Delete_All_data", "Clear all settings?",
            "The theme, the press animation, the taught keys, the launch count and the window's place go back to their defaults.",
            "Clear", themes.Delete_All_data));
        panel.Add(new Label("Delete_All_data_hint", new RectF(288, 424, 300, 48), "Resets theme, press feedback and the launch count.")
        {
            FontSize = 15, Color = theme.TextDim, Align = TextAlign.Left, Wrap = true,
        });
        return panel;
    }

    /// <summary>
    /// The widget names matter: MenuThemeFollower leaves out names starting with "theme_preview_"
    /// or "Activate_theme_0" when it recolours the menu. Renaming them would let a card's preview
    /// or button take on the menu's theme and stop showing its own.
    /// </summary>
    private static (Button Button, Label Caption) ThemeCard(Panel parent, int number, RectF rect, ThemePalette look, string line, ThemePalette menu)
    {
        var card = parent.Add(new Panel($"theme_card_{number}", rect)
        {
            Background = menu.SurfaceRaised, Border = menu.Border, BorderWidth = 1, CornerRadius = 20,
        });

        // A miniature play screen: its background, top bar and eight pads.
        var preview = card.Add(new Panel($"theme_preview_{number}", new RectF(16, 16, rect.W - 32, 132))
        {
            Background = look.Background, CornerRadius = 14,
        });
        preview.Add(new Panel($"theme_preview_{number}_bar", new RectF(0, 0, preview.Rect.W, 22)) { Background = look.Header, CornerRadius = 14 });
        const float pad = 44, gap = 10;
        // The preview is 268 - 32 = 236 wide and the pads take 4 * 44 + 3 * 10 = 206, so left is
        // 15. The second row starts at 30 + 54 = 84 and ends at 128, just inside the height of
        // 132.
        float left = (preview.Rect.W - (4 * pad + 3 * gap)) / 2;
        for (int i = 0; i < 8; i++)
        {
            preview.Add(new Image($"theme_preview_{number}_pad_{i + 1}", new RectF(left + (i % 4) * (pad + gap), 30 + (i / 4) * (pad + gap), pad, pad))
            {
                Color = look.Pads[i], CornerRadius = 10,
            });
        }

        card.Add(new Label($"theme_name_{number}", new RectF(16, 160, rect.W - 32, 32), look.Name)
        {
            FontSize = 24, Color = menu.Text, Align = TextAlign.Left,
        });
        card.Add(new Label($"theme_line_{number}", new RectF(16, 192, rect.W - 32, 28), line)
        {
            FontSize = 16, Color = menu.TextDim, Align = TextAlign.Left,
        });
        var button = card.Add(new Button($"Activate_theme_0{number}", new RectF(16, 248, rect.W - 32, 56), "")
        {
            Color = look.Accent, PressedColor = look.Accent.Lerp(look.Background, 0.3f), TextColor = look.AccentText, CornerRadius = 28,
        });
        // The button's own text is empty; this label covers its whole face instead, so the caption
        // can be handed out and changed separately.
        var caption = button.Add(new Label($"theme_0{number}_text", new RectF(0, 0, button.Rect.W, button.Rect.H))
        {
            FontSize = 20, Color = look.AccentText,
        });
        return (button, caption);
    }
}
