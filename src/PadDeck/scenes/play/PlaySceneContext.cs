using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;
using PadDeck.Sounds;

namespace PadDeck.Scenes.Play;

/// <summary>
/// Everything the play scene's builders share while they lay out their part of the screen:
/// the engine, the theme, the sound set, the two audio sources, the components and the
/// screen regions. Each builder adds its widgets to <see cref="Main"/> (regular content) or to
/// <see cref="Overlays"/> (panels that cover the screen, drawn above all content).
/// </summary>
public sealed class PlaySceneContext
{
    public required Engine Engine { get; init; }
    public required int Variant { get; init; }
    public required ThemePalette Theme { get; init; }
    public required SoundSet Sounds { get; init; }
    public required Scene Scene { get; init; }
    public required UiRoot Root { get; init; }

    /// <summary>Regular content (bars, pads, columns).</summary>
    public required Widget Main { get; init; }

    /// <summary>Panels shown over the content (dialogs, notices, the busy overlay).</summary>
    public required Widget Overlays { get; init; }

    /// <summary>Plays every pad hit and library preview; the looper listens to it.</summary>
    public required AudioSource PadSource { get; init; }

    /// <summary>Plays the music; the deck's filters and capture sit on it.</summary>
    public required AudioSource MusicSource { get; init; }

    public required runner Runner { get; init; }
    public required backgroundAudio Deck { get; init; }

    /// <summary>The hint under the pads, which the no-device notice stands in for; set by the pads' builder.</summary>
    public Widget? PadsHint { get; set; }

    /// <summary>True for the tall-screen variant of theme 1.</summary>
    public bool Tall => Variant == SceneNumbers.PlayTheme1Tall;
}

/// <summary>The regions of the 1280×720 play screen, one per subsystem.</summary>
public static class PlayLayout
{
    /// <summary>Top bar: left part (title, settings), centre (kit selector), right (keyboard, help).</summary>
    public static readonly RectF TopBar = new(0, 0, 1280, 76);
    public static readonly RectF TopLeft = new(16, 10, 300, 56);
    public static readonly RectF TopCentre = new(332, 10, 616, 56);
    public static readonly RectF TopRight = new(964, 10, 300, 56);

    /// <summary>The music deck's column.</summary>
    public static readonly RectF Deck = new(16, 92, 300, 520);

    /// <summary>Under the deck: the import of the player's own samples.</summary>
    public static readonly RectF Import = new(16, 624, 300, 80);

    /// <summary>The instrument: bank controls and the eight pads.</summary>
    public static readonly RectF Centre = new(332, 92, 616, 612);

    /// <summary>The looper and the performance recorder.</summary>
    public static readonly RectF Looper = new(964, 92, 300, 612);
}
