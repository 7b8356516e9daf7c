/*
 * Builds the help panel from a fixed table of topics, laid out in two columns above a row of
 * buttons. The panel starts hidden; Build connects its buttons to handlers on the help and
 * more_apps components, then stores the panel in the help component. Callers must therefore create
 * those components before calling Build.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Shell;

/// <summary>The help panel that explains the app to a new player; the menu and the play screen both carry one.</summary>
public static class HelpPanel
{
    /// <summary>
    /// Ten topics fill five rows. An eleventh would start at y 88 + 5 * 98 = 578, on top of the
    /// buttons at 572. The figures in the texts, such as twenty kits or 41 libraries, are plain
    /// words, so they have to be edited by hand when the app changes.
    /// </summary>
    private static readonly (string Title, string Body)[] Topics =
    [
        ("Pads", "Tap a pad to play it; several can sound at once. Right-click a pad, hold it, or press Edit pad to set its level, pan, tuning, mode and choke group."),
        ("Kits", "Step through the twenty kits with the arrows beside the kit name at the top. The name shows which kit is playing."),
        ("Banks A, B and C", "Tap a bank to play its pads. Hold it for three seconds to arm it: the sounds you add next land in that bank, which lights up."),
        ("Adding sounds", "With a bank armed, tap the + over a pad and pick a sound from the 41 libraries, or choose bank and pad under Drum-machine sounds."),
        ("Your own samples", "Import a WAV, MP3 or Ogg file onto the chosen pad of the armed bank, or drop it on the window. It is kept for next time."),
        ("Looping", "Press the loop button to record a layer and again to loop it. Stack up to three layers, and delete the newest one if it went wrong."),
        ("Trimming", "While a loop plays, open the trim panel to move where each pass starts and to cut a little from its end, so the loop lands on the beat."),
        ("Recording", "Press record to save your playing as a WAV file in your music folder, with the background music mixed in or without it."),
        ("Music deck", "Pick a song to play under the pads. Set its volume, speed and balance, add the low- and high-pass filters, watch the spectrum."),
        ("Pad controller", "Open Keyboard, teach one key per pad from 1 to 8, then play the pads from your controller or keyboard. Escape asks to quit."),
    ];

    /// <summary>
    /// Builds the hidden help panel into <paramref name="overlays"/>, binds its close control and,
    /// when <paramref name="links"/> is given, the two outside links inside it.
    /// </summary>
    public static Panel Build(Widget overlays, ThemePalette theme, help component, more_apps? links)
    {
        // The margins are equal on a 1280×720 canvas: 100 + 1080 + 100 across and 40 + 640 + 40
        // down.
        var panel = overlays.Add(new Panel("HelpPannel_1", new RectF(100, 40, 1080, 640))
        {
            Background = theme.Surface,
            Border = theme.Border,
            BorderWidth = 1,
            CornerRadius = 24,
            Dim = theme.Dim,
            Active = false,
        });
        panel.Add(new Label("help_title", new RectF(40, 24, 1000, 48), "How to play PadDeck")
        {
            FontSize = 34, Color = theme.Text, Align = TextAlign.Left,
        });

        const float columnWidth = 484, rowHeight = 98, top = 88, left = 40, gap = 32;
        // Topics run left to right, then down. Index 3 gives column 1 and row 1, so x = 40 + 516 =
        // 556 and y = 88 + 98 = 186. The right column ends at 1040, level with the title's right
        // edge.
        for (int i = 0; i < Topics.Length; i++)
        {
            float x = left + (i % 2) * (columnWidth + gap);
            float y = top + (i / 2) * rowHeight;
            panel.Add(new Label($"help_topic_{i + 1}", new RectF(x, y, columnWidth, 26), Topics[i].Title)
            {
                FontSize = 21, Color = theme.Accent, Align = TextAlign.Left,
            });
            // The text begins 2 below the 26-high title and ends at 94 of the 98-high row. A
            // longer body has to wrap within those 66 units to stay clear of the next title.
            panel.Add(new Label($"help_text_{i + 1}", new RectF(x, y + 28, columnWidth, 66), Topics[i].Body)
            {
                FontSize = 17, Color = theme.TextDim, Align = TextAlign.Left, Wrap = true,
            });
        }

        var close = panel.Add(new Button("CloseHelppannel", new RectF(880, 572, 160, 48), "Close")
        {
            Color = theme.Accent, PressedColor = theme.Accent.Lerp(theme.Background, 0.3f), TextColor = theme.AccentText,
            FontSize = 20, CornerRadius = 24,
        });
        // Closing goes through the component's handler instead of setting Active here, so the
        // component needs the panel it is given at the end.
        close.Click += component.CloseHelppannel;

        // Without links the two buttons are not created at all, and the lower left of the panel
        // stays empty; Close keeps its place.
        if (links != null)
        {
            var tutorials = panel.Add(new Button("open_tutorials_link", new RectF(40, 572, 220, 48), "Watch tutorials")
            {
                Color = theme.SurfaceRaised, PressedColor = theme.Border, TextColor = theme.Text, FontSize = 20, CornerRadius = 24,
            });
            tutorials.Click += links.open_tutorials_link;
            var more = panel.Add(new Button("open_more_apps_link", new RectF(276, 572, 180, 48), "More apps")
            {
                Color = theme.SurfaceRaised, PressedColor = theme.Border, TextColor = theme.Text, FontSize = 20, CornerRadius = 24,
            });
            more.Click += links.open_more_apps_link;
        }
        // Each call overwrites this field, so a help component shared by two panels would refer
        // only to the one built last.
        component.HelpPannel_1 = panel;
        return panel;
    }
}
