using PadDeck.Platform.UI;
using PadDeck.Scenes.Play;

namespace PadDeck.Scenes.Menu;

// The menu's settings panel carries the same press-feedback setting as the play screen's.
public static partial class MenuScene
{
    static partial void BuildSettingsContent(MenuSceneContext ctx, Panel settingsPanel)
    {
        var area = new RectF(28, 84, Math.Max(200, settingsPanel.Rect.W - 56), 200);
        ctx.Scene.Add(PlayScene.AddPressFeedbackSetting(ctx.Theme, settingsPanel, ctx.Overlays, area));
    }
}
