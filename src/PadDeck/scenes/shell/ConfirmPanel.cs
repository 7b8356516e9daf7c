using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Shell;

/// <summary>
/// A question before an action that cannot be undone (clearing the settings): the button that
/// asks shows it, Cancel closes it, and only its confirm button, named after the action's
/// handler, runs the action.
/// </summary>
public static class ConfirmPanel
{
    private const float W = 520, H = 230;

    public static Panel Build(Widget overlays, ThemePalette t, string action, string title, string message, string confirm, Action run)
    {
        var panel = overlays.Add(new Panel(action + "Confirm", new RectF((UiRoot.CanvasWidth - W) / 2, (UiRoot.CanvasHeight - H) / 2, W, H))
        {
            Background = t.Surface, Border = t.Danger, BorderWidth = 2, CornerRadius = 20, Dim = t.Dim, Active = false,
        });
        panel.Add(new Label(action + "ConfirmTitle", new RectF(24, 18, W - 48, 34), title) { FontSize = 24, Color = t.Text, Align = TextAlign.Left });
        panel.Add(new Label(action + "ConfirmText", new RectF(24, 60, W - 48, 80), message)
        {
            FontSize = 17, Color = t.TextDim, Align = TextAlign.Left, Wrap = true,
        });
        var cancel = panel.Add(new Button(action + "Cancel", new RectF(W - 24 - 160 - 12 - 140, H - 72, 140, 50), "Cancel")
        {
            FontSize = 19, Color = t.SurfaceRaised, PressedColor = t.Border, TextColor = t.Text, CornerRadius = 14,
        });
        var yes = panel.Add(new Button(action, new RectF(W - 24 - 160, H - 72, 160, 50), confirm)
        {
            FontSize = 19, Color = t.Danger, PressedColor = t.Danger.Lerp(t.Text, 0.25f), TextColor = Color.White, CornerRadius = 14,
        });
        cancel.Click += () => panel.Active = false;
        yes.Click += () =>
        {
            panel.Active = false;
            run();
        };
        return panel;
    }

    /// <summary>Makes <paramref name="asker"/> open the question instead of acting at once.</summary>
    public static void AskFirst(Button asker, Panel question) => asker.Click += () =>
    {
        question.Active = true;
        question.BringToFront();
    };
}
