/*
 * Adds the shell's components to the play scene, then builds the Help button, the help panel and
 * the settings notice. CreateShellComponents has to run first, because BuildShell fetches help and
 * more_apps from the scene and its ! only silences the null warning.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;
using PadDeck.Scenes.Shell;

namespace PadDeck.Scenes.Play;

// The app shell's part of the play screen: help with the two outside links, and the canvas components.
public static partial class PlayScene
{
    static partial void CreateShellComponents(PlaySceneContext ctx)
    {
        ctx.Scene.Add(new help());
        ctx.Scene.Add(new more_apps());
        ctx.Scene.Add(new screen { can = ctx.Root });
        ctx.Scene.Add(new custerm_ui());
    }

    static partial void BuildShell(PlaySceneContext ctx)
    {
        var helper = ctx.Scene.Get<help>()!;
        var links = ctx.Scene.Get<more_apps>()!;
        // Right-aligned in its strip: 1264 - 142 gives x 1122, and 6 + 44 + 6 fills the 56 height.
        var area = ctx.Main.Add(new Widget("helpArea", new RectF(PlayLayout.TopRight.Right - 142, PlayLayout.TopRight.Y, 142, PlayLayout.TopRight.H)));
        var open = area.Add(InstrumentStyle.Action(ctx.Theme, "startHelping_1", new RectF(0, 6, 142, 44), "Help"));
        open.FontSize = 18;
        open.Click += helper.startHelping_1;
        HelpPanel.Build(ctx.Overlays, ctx.Theme, helper, links);
        SettingsNoticePanel.Build(ctx.Scene, ctx.Overlays, ctx.Theme);
    }
}
