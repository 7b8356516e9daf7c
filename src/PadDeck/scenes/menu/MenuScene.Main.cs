/*
 * Lays out the menu's main page and joins its widgets to the components that act on them.
 * BuildMenu first adds the components to the scene, then builds the widgets, subscribing component
 * methods to button clicks and storing panels and labels in component fields. The page itself goes
 * into ctx.Main, while the help, notices and load progress go into ctx.Overlays. The pad preview,
 * theme panel and settings panel share one rectangle, so opening a panel covers the preview.
 */
using System.Globalization;
using PadDeck.Components;
using PadDeck.Platform.UI;
using PadDeck.Scenes.Shell;

namespace PadDeck.Scenes.Menu;

// The menu's main page: title, the three main buttons, the links row and a pad preview.
public static partial class MenuScene
{
    /// <summary>
    /// Shared by the pad preview, the theme panel and the settings panel. Both panels place their
    /// contents by fixed offsets for a width of 620, so a new size here means checking those
    /// offsets too.
    /// </summary>
    private static readonly RectF SidePanel = new(600, 110, 620, 500);

    static partial void BuildMenu(MenuSceneContext ctx)
    {
        // The widgets are coloured from this palette, and MenuThemeFollower is given the same one
        // as the palette now shown. The two must match, because it recolours from that palette to
        // the chosen one and does nothing when they are equal.
        var theme = ctx.Theme;
        var themes = ctx.Scene.Add(new theme_mannager());
        // Kept in a local because the buttons below subscribe to its methods and the panels are
        // stored in its fields; both must reach the same instance.
        var control = ctx.Scene.Add(new start_pannel_control());
        ctx.Scene.Add(new RequestReview());
        var helper = ctx.Scene.Add(new help());
        var links = ctx.Scene.Add(new more_apps());
        ctx.Scene.Add(new screen { can = ctx.Root });
        // After the theme component, which reads the stored theme at its start.
        ctx.Scene.Add(new MenuThemeFollower(themes, ctx.Root, theme));

        BuildTitle(ctx);
        // Added to ctx.Main before the theme and settings panels, which occupy the same rectangle
        // and must lie over it.
        BuildPadPreview(ctx);

        var start = ctx.Main.Add(MainButton("start_button", new RectF(100, 300, 400, 88), "Start playing", theme, primary: true));
        start.FontSize = 30;
        start.Click += control.start_game;
        var themeButton = ctx.Main.Add(MainButton("theme_button", new RectF(100, 408, 400, 64), "Themes", theme, primary: false));
        themeButton.Click += control.Open_Theme_pannel;
        var settings = ctx.Main.Add(MainButton("settings_button", new RectF(100, 488, 400, 64), "Settings", theme, primary: false));
        settings.Click += control.Open_setting_pannel;

        var howTo = ctx.Main.Add(LinkButton("startHelping_1", new RectF(100, 600, 140, 44), "How to play", theme));
        howTo.Click += helper.startHelping_1;
        var tutorials = ctx.Main.Add(LinkButton("open_tutorials_link", new RectF(252, 600, 124, 44), "Tutorials", theme));
        tutorials.Click += links.open_tutorials_link;
        var more = ctx.Main.Add(LinkButton("open_more_apps_link", new RectF(388, 600, 124, 44), "More apps", theme));
        more.Click += links.open_more_apps_link;
        // A link without an address would lead nowhere.
        tutorials.Active = ctx.Engine.Config.TutorialsUrl.Length > 0;
        more.Active = ctx.Engine.Config.DeveloperPageUrl.Length > 0;
        // Runs whether or not the links are shown, so the notice fields of more_apps are filled in
        // either case.
        BuildLinkFailedNotice(ctx, links);

        control.Theme_pannel = BuildThemePanel(ctx, themes);
        control.setting_pannel = ctx.Main.Add(new Panel("setting_pannel", SidePanel)
        {
            Background = theme.Surface, Border = theme.Border, BorderWidth = 1, CornerRadius = 24, Active = false,
        });
        control.setting_pannel.Add(new Label("setting_pannel_title", new RectF(32, 20, 556, 44), "Settings")
        {
            FontSize = 30, Color = theme.Text, Align = TextAlign.Left,
        });
        // Comes after the panel is created because the content takes its width from the panel: 620
        // - 56 = 564.
        BuildSettingsContent(ctx, control.setting_pannel);

        HelpPanel.Build(ctx.Overlays, theme, helper, links: null);
        SettingsNoticePanel.Build(ctx.Scene, ctx.Overlays, theme);
        BuildProgress(ctx, control);
    }

    private static void BuildTitle(MenuSceneContext ctx)
    {
        var theme = ctx.Theme;
        ctx.Main.Add(new Label("title", new RectF(100, 110, 480, 110), "PadDeck")
        {
            FontSize = 96, Color = theme.Text, Align = TextAlign.Left,
        });
        ctx.Main.Add(new Label("tagline", new RectF(104, 222, 480, 56), "Eight pads, twenty kits and a looper. Bring your own sounds.")
        {
            FontSize = 21, Color = theme.TextDim, Align = TextAlign.Left, Wrap = true,
        });
    }

    /// <summary>A still picture of the pads on the right; the theme and settings panels open over it.</summary>
    private static void BuildPadPreview(MenuSceneContext ctx)
    {
        var theme = ctx.Theme;
        var frame = ctx.Main.Add(new Panel("pad_preview", SidePanel) { Background = theme.Surface, CornerRadius = 28 });
        const float pad = 128, gap = 20;
        // Centres a grid of four columns and two rows: the pads take 4 * 128 + 3 * 20 = 572 by 2 *
        // 128 + 20 = 276, so left = (620 - 572) / 2 = 24 and top = (500 - 276) / 2 = 112.
        float left = (SidePanel.W - (4 * pad + 3 * gap)) / 2, top = (SidePanel.H - (2 * pad + gap)) / 2;
        for (int i = 0; i < 8; i++)
        {
            // The remainder gives the column and the integer quotient the row: i = 5 is column 1,
            // row 1, at x = 24 + 148 = 172 and y = 112 + 148 = 260.
            frame.Add(new Image($"pad_preview_{i + 1}", new RectF(left + (i % 4) * (pad + gap), top + (i / 4) * (pad + gap), pad, pad))
            {
                // Indexes the palette directly, so a palette needs at least eight pad colours.
                Color = theme.Pads[i], CornerRadius = 22, Caption = (i + 1).ToString(CultureInfo.InvariantCulture), CaptionColor = theme.Background, CaptionSize = 34,
            });
        }
    }

    /// <summary>
    /// Half the height as corner radius gives round ends at whatever size is passed, such as 44 for
    /// the 88-high start button.
    /// </summary>
    private static Button MainButton(string name, RectF rect, string text, ThemePalette theme, bool primary) => new(name, rect, text)
    {
        Color = primary ? theme.Accent : theme.SurfaceRaised,
        PressedColor = (primary ? theme.Accent : theme.SurfaceRaised).Lerp(theme.Background, 0.35f),
        TextColor = primary ? theme.AccentText : theme.Text,
        FontSize = 24,
        CornerRadius = rect.H / 2,
    };

    /// <summary>
    /// The resting colour equals the menu background, so only the text shows until the button is
    /// pressed.
    /// </summary>
    private static Button LinkButton(string name, RectF rect, string text, ThemePalette theme) => new(name, rect, text)
    {
        Color = theme.Background,
        PressedColor = theme.SurfaceRaised,
        TextColor = theme.TextDim,
        FontSize = 18,
        CornerRadius = rect.H / 2,
    };

    /// <summary>
    /// Fills linkFailedText and linkFailedPannel on the more_apps instance whose link methods are
    /// wired to the buttons.
    /// </summary>
    private static void BuildLinkFailedNotice(MenuSceneContext ctx, more_apps links)
    {
        var t = ctx.Theme;
        const float w = 620, h = 230;
        // Centred on the design canvas: with 1280 by 720 the corner is at (330, 245).
        var panel = ctx.Overlays.Add(new Panel("linkFailedPannel", new RectF((UiRoot.CanvasWidth - w) / 2, (UiRoot.CanvasHeight - h) / 2, w, h))
        {
            Background = t.Surface, Border = t.Warning, BorderWidth = 2, CornerRadius = 20, Dim = t.Dim, Active = false,
        });
        panel.Add(new Label("linkFailedTitle", new RectF(24, 18, w - 48, 34), "The link could not be opened") { FontSize = 24, Color = t.Text, Align = TextAlign.Left });
        // Starts empty and is stored in links, so the message can be set when a link fails.
        links.linkFailedText = panel.Add(new Label("linkFailedText", new RectF(24, 60, w - 48, 90), "")
        {
            FontSize = 17, Color = t.TextDim, Align = TextAlign.Left, Wrap = true,
        });
        var ok = panel.Add(new Button("linkFailedClose", new RectF(w - 164, h - 70, 140, 50), "OK")
        {
            FontSize = 20, Color = t.Accent, PressedColor = t.Accent, TextColor = t.AccentText, CornerRadius = 14,
        });
        ok.Click += links.linkFailedClose;
        links.linkFailedPannel = panel;
    }
}
