/*
 * Builds a modal rating panel on a given canvas and reports the outcome through two callbacks.
 * Show creates the widgets, and its local functions share the panel and the chosen rating by
 * closure, so the returned object keeps just the panel, which IsOnScreen needs. A star tap only
 * changes the rating and repaints the row. Either bottom button closes the panel and hands the
 * rating over; the rating button runs the store callback before that.
 */
using PadDeck.Platform.UI;

namespace PadDeck.Platform.Services;

/// <summary>
/// The local review service's rating prompt: five stars, "Rate in store" and "Not now", as a
/// modal overlay on the open scene's canvas. It has its own look, like a store's dialog.
/// </summary>
internal sealed class ReviewPrompt
{
    public const int Stars = 5;

    private static readonly Color Backdrop = new(6, 8, 16, 170);
    private static readonly Color CardColor = Color.Hex(0xFFFFFF);
    private static readonly Color Ink = Color.Hex(0x1F2333);
    private static readonly Color InkDim = Color.Hex(0x6A708A);
    private static readonly Color StarOff = Color.Hex(0xC9CDDC);
    private static readonly Color StarOn = Color.Hex(0xFFB020);
    private static readonly Color ButtonColor = Color.Hex(0x3D63F2);
    private static readonly Color ButtonPressed = Color.Hex(0x2C4BC4);
    private static readonly Color QuietColor = Color.Hex(0xEEF0F6);
    private static readonly Color QuietPressed = Color.Hex(0xDADEEA);

    private readonly Panel _panel;

    private ReviewPrompt(Panel panel) => _panel = panel;

    /// <summary>
    /// Walks up the parents from the panel looking for this very canvas, so a prompt that was
    /// closed, or that hangs under a different root, gives false.
    /// </summary>
    public bool IsOnScreen(UiRoot ui)
    {
        if (!_panel.Active) return false;
        for (Widget? w = _panel; w != null; w = w.Parent)
            if (ReferenceEquals(w, ui)) return true;
        return false;
    }

    /// <summary>
    /// Whichever button ends the prompt, closed gets the last star tapped, 1 to 5, or 0 when none
    /// was.
    /// </summary>
    public static ReviewPrompt Show(UiRoot ui, Action rateInStore, Action<int> closed)
    {
        // The scene's theme where it gives one, so the prompt looks part of the screen it covers.
        var look = ui.Look;
        var backdrop = look?.Dim ?? ReviewPrompt.Backdrop;
        var cardColor = look?.Card ?? ReviewPrompt.CardColor;
        var ink = look?.Ink ?? ReviewPrompt.Ink;
        var inkDim = look?.InkDim ?? ReviewPrompt.InkDim;
        var starOff = look?.Pressed ?? ReviewPrompt.StarOff;
        var starOn = look?.Highlight ?? ReviewPrompt.StarOn;
        var buttonColor = look?.Accent ?? ReviewPrompt.ButtonColor;
        // Mixed from the look's own colours: a quarter of the way from accent to ink.
        var buttonPressed = look == null ? ReviewPrompt.ButtonPressed : look.Accent.Lerp(look.Ink, 0.25f);
        var buttonInk = look?.AccentInk ?? Color.White;
        var quietColor = look?.Raised ?? ReviewPrompt.QuietColor;
        var quietPressed = look?.Pressed ?? ReviewPrompt.QuietPressed;
        var panel = new Panel("review_prompt", new RectF(340, 170, 600, 380))
        {
            Background = cardColor,
            CornerRadius = 24,
            Dim = backdrop,
        };
        panel.Add(new Label("review_title", new RectF(24, 28, 552, 44), "Enjoying PadDeck?") { FontSize = 32, Color = ink });
        panel.Add(new Label("review_text", new RectF(48, 78, 504, 56), "Tap a star to rate it. A review in the store helps other players find it.")
        {
            FontSize = 19, Color = inkDim, Wrap = true,
        });

        int rating = 0;
        var stars = new Button[Stars];
        void Paint()
        {
            for (int i = 0; i < Stars; i++) stars[i].TextColor = i < rating ? starOn : starOff;
        }
        const float starSize = 72, gap = 16;
        // Centres the row in the 600-wide card: 5 × 72 + 4 × 16 = 424, which leaves 88 on each
        // side, so the stars start at x = 88, 176, 264, 352 and 440.
        float left = (600 - (Stars * starSize + (Stars - 1) * gap)) / 2;
        for (int i = 0; i < Stars; i++)
        {
            // A copy for each turn: a handler that captured i would read 5 at any later tap,
            // whichever star was hit.
            int value = i + 1;
            stars[i] = panel.Add(new Button($"review_star_{value}", new RectF(left + i * (starSize + gap), 150, starSize, starSize), "★")
            {
                FontSize = 56,
                Color = Color.Transparent,
                PressedColor = quietColor,
                Transition = ButtonTransition.None,
            });
            stars[i].Click += () =>
            {
                rating = value;
                Paint();
            };
        }
        // Has to follow the loop, since Paint indexes all five buttons; with the rating at 0 they
        // all start in the off colour.
        Paint();

        void Close()
        {
            // Hidden and detached before the callback, so IsOnScreen is already false when closed
            // runs.
            panel.SetActive(false);
            panel.Parent?.Remove(panel);
            closed(rating);
        }
        var later = panel.Add(new Button("review_later", new RectF(48, 276, 240, 60), "Not now")
        {
            Color = quietColor, PressedColor = quietPressed, TextColor = ink, CornerRadius = 30,
        });
        later.Click += Close;
        var rate = panel.Add(new Button("review_rate", new RectF(312, 276, 240, 60), "Rate in store")
        {
            Color = buttonColor, PressedColor = buttonPressed, TextColor = buttonInk, CornerRadius = 30,
        });
        rate.Click += () =>
        {
            // Comes before Close, so it runs ahead of closed and while the panel is still up.
            rateInStore();
            Close();
        };

        ui.Add(panel);
        return new ReviewPrompt(panel);
    }
}
