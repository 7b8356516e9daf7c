using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Menu;

/// <summary>
/// Builds the start menu (scene 0): title, start, theme and settings panels, progress of the
/// play scene's load. The settings panel's content is laid out in MenuScene.Settings.cs.
/// </summary>
public static partial class MenuScene
{
    public static Scene Build(SceneBuildContext build)
    {
        var theme = ThemePalette.Midnight;
        var root = new UiRoot("canvas") { Background = theme.Background, Look = theme.Look };
        var scene = new Scene(build.Number, "menu", root);
        var ctx = new MenuSceneContext
        {
            Engine = build.Engine,
            Theme = theme,
            Scene = scene,
            Root = root,
            Main = root.Add(new Widget("main", new RectF(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight))),
            Overlays = root.Add(new Widget("overlays", new RectF(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight))),
        };
        BuildMenu(ctx);
        build.Report(1f);
        return scene;
    }

    static partial void BuildMenu(MenuSceneContext ctx);

    /// <summary>Fills the menu's settings panel and adds its components; called by <c>BuildMenu</c>.</summary>
    static partial void BuildSettingsContent(MenuSceneContext ctx, Panel settingsPanel);
}
