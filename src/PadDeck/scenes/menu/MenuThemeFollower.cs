using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Menu;

/// <summary>
/// Keeps the menu in the chosen theme: at the start and whenever a theme button changes it, the
/// menu is recoloured; the two theme cards' previews keep the look they show.
/// </summary>
public sealed class MenuThemeFollower(theme_mannager themes, UiRoot root, ThemePalette builtIn) : Component
{
    private ThemePalette _shown = builtIn;

    protected internal override void Start() => Update();

    protected internal override void Update()
    {
        var wanted = themes.active_theme == 2 ? ThemePalette.Daylight : ThemePalette.Midnight;
        if (ReferenceEquals(wanted, _shown)) return;
        PaletteSwap.Recolour(root, _shown, wanted, w => w.Name.StartsWith("theme_preview_", StringComparison.Ordinal)
                                                        || w.Name.StartsWith("Activate_theme_0", StringComparison.Ordinal));
        root.Look = wanted.Look;
        _shown = wanted;
    }
}
