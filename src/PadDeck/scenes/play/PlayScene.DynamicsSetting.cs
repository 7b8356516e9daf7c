using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// The dynamics row of the settings panel: hits take their loudness from where a pad is struck
// and from Shift on the keys. Off unless the player turns it on.
public static partial class PlayScene
{
    /// <summary>Height the row takes at the foot of the settings panel.</summary>
    public const float DynamicsSettingHeight = 96;

    static partial void BuildDynamicsSetting(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var r = ctx.Runner;
        var settings = ctx.Root.Find<Panel>("MainSettingPannel") ?? throw new InvalidOperationException("the settings panel is built first");
        float y = settings.Rect.H - DynamicsSettingHeight - 6;
        var toggle = settings.Add(new Toggle("padDynamics", new RectF(28, y, settings.Rect.W - 56, 44), "Dynamics: softer towards a pad's edge")
        {
            OnColor = t.Accent, OffColor = t.Border, TextColor = t.Text, FontSize = 19,
        });
        settings.Add(new Label("padDynamicsNote", new RectF(28, y + 46, settings.Rect.W - 56, 30),
            "Full level at a pad's centre; a key played with Shift held is soft.")
        { FontSize = 15, Color = t.TextDim, Align = TextAlign.Left, Wrap = true });
        // The stored value is shown at the start and each time the panel opens (a reset may have cleared it).
        toggle.IsOn = ctx.Engine.Settings.GetInt(Components.runner.PadDynamicsSetting) != 0;
        toggle.ValueChanged += on => r.PadDynamics = on;
        if (ctx.Root.Find<Button>("MainSetiing") is { } open) open.Click += () => toggle.IsOn = r.PadDynamics;
    }
}
