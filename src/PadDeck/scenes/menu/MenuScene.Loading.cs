/*
 * Builds the two modal cards that go with opening the play scene: one with a progress slider, one
 * saying that the scene could not be opened. BuildProgress puts both in the overlay layer,
 * inactive, and stores them and the slider in start_pannel_control. Nothing here shows or fills
 * them; that is left to the component that now holds the references.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Menu;

// The progress of the play scene's load: a modal card, hidden until start is pressed.
public static partial class MenuScene
{
    /// <summary>
    /// The control passed in must be the one wired to start_button, or the cards would belong to a
    /// component which that button does not drive.
    /// </summary>
    private static void BuildProgress(MenuSceneContext ctx, start_pannel_control control)
    {
        var theme = ctx.Theme;
        var panel = ctx.Overlays.Add(new Panel("Progress_Bar", new RectF(340, 270, 600, 180))
        {
            Background = theme.Surface, Border = theme.Border, BorderWidth = 1, CornerRadius = 24, Dim = theme.Dim, Active = false,
        });
        panel.Add(new Label("loading_caption", new RectF(40, 36, 520, 40), "Loading…") { FontSize = 28, Color = theme.Text });
        // Progress is a fraction from 0 to 1; with no handle and no interaction the slider only
        // displays it.
        control.loading = panel.Add(new Slider("loading", new RectF(60, 108, 480, 16))
        {
            MinValue = 0, MaxValue = 1, Interactable = false, ShowHandle = false,
            TrackColor = theme.SurfaceRaised, FillColor = theme.Accent,
        });
        control.Progress_Bar = panel;

        var failed = ctx.Overlays.Add(new Panel("loadFailedPannel", new RectF(340, 250, 600, 220))
        {
            Background = theme.Surface, Border = theme.Border, BorderWidth = 1, CornerRadius = 24, Dim = theme.Dim, Active = false,
        });
        failed.Add(new Label("loadFailedTitle", new RectF(32, 24, 536, 40), "The play screen could not be opened")
        {
            FontSize = 26, Color = theme.Text, Align = TextAlign.Left,
        });
        failed.Add(new Label("loadFailedText", new RectF(32, 72, 536, 56), "Nothing was lost. Try Start playing again; if it keeps failing, restart PadDeck.")
        {
            FontSize = 18, Color = theme.TextDim, Align = TextAlign.Left, Wrap = true,
        });
        // Offsets count from the card's corner: x = 600 - 32 - 140 = 428 and y = 220 - 24 - 52 =
        // 144, which leaves margins of 32 and 24.
        var ok = failed.Add(new Button("closeLoadFailedPannel", new RectF(600 - 32 - 140, 220 - 24 - 52, 140, 52), "OK")
        {
            Color = theme.Accent, PressedColor = theme.Accent.Lerp(theme.Background, 0.3f), TextColor = theme.AccentText, CornerRadius = 26,
        });
        ok.Click += control.closeLoadFailedPannel;
        control.loadFailedPannel = failed;
    }
}
