/*
 * Carries the engine, palette, scene and widget layers from MenuScene.Build to its builders; the
 * required, init-only members are set together at construction.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Menu;

/// <summary>What the start menu's builders share.</summary>
public sealed class MenuSceneContext
{
    public required Engine Engine { get; init; }
    public required ThemePalette Theme { get; init; }
    public required Scene Scene { get; init; }
    public required UiRoot Root { get; init; }
    public required Widget Main { get; init; }
    public required Widget Overlays { get; init; }
}
