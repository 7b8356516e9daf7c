/*
 * Builds a hidden, centred notice and hands its panel and empty text label to a SettingsSaveNotice
 * component in the same scene. That component's Update polls the settings store and, on a save
 * failure not yet told, fills the label and activates the panel. The OK button only hides it
 * again.
 */
using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Shell;

/// <summary>The notice that settings could not be saved; the menu and the play screen both carry one.</summary>
public static class SettingsNoticePanel
{
    private const float W = 560, H = 230;

    public static void Build(Scene scene, Widget overlays, ThemePalette theme)
    {
        var panel = overlays.Add(new Panel("settingsNotSavedPannel",
            new RectF((UiRoot.CanvasWidth - W) / 2, (UiRoot.CanvasHeight - H) / 2, W, H))
        {
            Background = theme.Surface, Border = theme.Warning, BorderWidth = 2, CornerRadius = 20, Dim = theme.Dim, Active = false,
        });
        panel.Add(new Label("settingsNotSavedTitle", new RectF(24, 18, W - 48, 34), "Settings not saved")
        {
            FontSize = 24, Color = theme.Text, Align = TextAlign.Left,
        });
        var text = panel.Add(new Label("settingsNotSavedText", new RectF(24, 60, W - 48, 90), "")
        {
            FontSize = 17, Color = theme.TextDim, Align = TextAlign.Left, Wrap = true,
        });
        var component = scene.Add(new SettingsSaveNotice { notice = panel, noticeText = text });
        // With W = 560 and H = 230 the button spans x 396 to 536 and y 160 to 210, ten units below
        // the text area, which ends at 150.
        var ok = panel.Add(new Button("settingsNotSavedClose", new RectF(W - 164, H - 70, 140, 50), "OK")
        {
            FontSize = 20, Color = theme.Accent, PressedColor = theme.Accent, TextColor = theme.AccentText, CornerRadius = 14,
        });
        ok.Click += component.Close;
    }
}
