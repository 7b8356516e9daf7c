using PadDeck.Platform.UI;

namespace PadDeck.Scenes;

/// <summary>The colours of one visual theme of the play scene (and the menu's preview of it).</summary>
public sealed record ThemePalette(
    string Name,
    Color Background,
    Color Header,
    Color Surface,
    Color SurfaceRaised,
    Color Border,
    Color Text,
    Color TextDim,
    Color Accent,
    Color AccentText,
    Color Danger,
    Color Success,
    Color Warning,
    Color[] Pads,
    Color PadPressed,
    Color Dim)
{
    /// <summary>Theme 1: a dark stage with neon pads.</summary>
    public static readonly ThemePalette Midnight = new(
        "Midnight",
        Background: Color.Hex(0x0E1020),
        Header: Color.Hex(0x161A30),
        Surface: Color.Hex(0x1B2038),
        SurfaceRaised: Color.Hex(0x262C4A),
        Border: Color.Hex(0x343C63),
        Text: Color.Hex(0xF2F4FF),
        TextDim: Color.Hex(0x9AA3C7),
        Accent: Color.Hex(0x6C8CFF),
        AccentText: Color.Hex(0xFFFFFF),
        Danger: Color.Hex(0xFF4D6A),
        Success: Color.Hex(0x3DDC97),
        Warning: Color.Hex(0xFFB020),
        Pads:
        [
            Color.Hex(0xFF3D7F), Color.Hex(0xFF8A3D), Color.Hex(0xFFD23D), Color.Hex(0x3DDC97),
            Color.Hex(0x3DC8FF), Color.Hex(0x6C8CFF), Color.Hex(0xB06CFF), Color.Hex(0xFF6CE0),
        ],
        PadPressed: Color.Hex(0xFFFFFF),
        Dim: new Color(4, 6, 14, 190));

    /// <summary>Theme 2: a warm, light studio with pastel pads.</summary>
    public static readonly ThemePalette Daylight = new(
        "Daylight",
        Background: Color.Hex(0xF4EEE6),
        Header: Color.Hex(0xFFFFFF),
        Surface: Color.Hex(0xFFFFFF),
        SurfaceRaised: Color.Hex(0xEFE6DA),
        Border: Color.Hex(0xDCCFBF),
        Text: Color.Hex(0x2B2420),
        TextDim: Color.Hex(0x7D6F64),
        Accent: Color.Hex(0xE8603C),
        AccentText: Color.Hex(0xFFFFFF),
        Danger: Color.Hex(0xD93A3A),
        Success: Color.Hex(0x2E9E6A),
        Warning: Color.Hex(0xD99A1E),
        Pads:
        [
            Color.Hex(0xF28B82), Color.Hex(0xF6AE6B), Color.Hex(0xF2D06B), Color.Hex(0x9ED39A),
            Color.Hex(0x83C6E0), Color.Hex(0x9DA8E8), Color.Hex(0xC29DE0), Color.Hex(0xE89DC6),
        ],
        // Lighter than the pastel pads, so the dark number stays readable while a pad is held.
        PadPressed: Color.Hex(0xFFFBF5),
        Dim: new Color(40, 30, 20, 150));

    /// <summary>The colours for panels that services put on a scene in this theme (advert card, review prompt).</summary>
    public UiLook Look => new(Surface, SurfaceRaised, Border, Text, TextDim, Accent, AccentText, Warning, Dim);

    /// <summary>The palette of a play scene number (1 and 3: theme 1; 2: theme 2).</summary>
    public static ThemePalette ForScene(int sceneNumber) => sceneNumber == 2 ? Daylight : Midnight;
}
