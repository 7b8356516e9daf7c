using PadDeck.Platform.UI;

namespace PadDeck.Platform.Engine;

public enum InputKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerMove,
    PointerUp,
    Wheel,
    FileDrop,
}

/// <summary>
/// One input event in the engine's own terms, as a host delivers it to <see cref="Engine.Frame"/>.
/// Pointer positions are in reference-canvas units (1280×720). Timestamps are in the engine
/// clock's seconds, taken from the platform's event time where it has one.
/// </summary>
public readonly record struct InputEvent(
    InputKind Kind,
    double Timestamp,
    int KeyCode = 0,
    long PointerId = 0,
    float X = 0,
    float Y = 0,
    float WheelDelta = 0,
    string? Path = null,
    char Character = KeyEvent.NoCharacter,
    PointerKind Pointer = PointerKind.Primary,
    bool Shift = false)
{
    /// <summary>A key whose code is its own character where it is a printable one (how headless hosts and tests speak).</summary>
    public static InputEvent KeyDown(int keyCode, double time = 0) => KeyDown(keyCode, KeyEvent.PlainCharacter(keyCode), time);
    public static InputEvent KeyUp(int keyCode, double time = 0) => KeyUp(keyCode, KeyEvent.PlainCharacter(keyCode), time);
    public static InputEvent KeyDown(int keyCode, char character, double time) => new(InputKind.KeyDown, time, KeyCode: keyCode, Character: character);
    public static InputEvent KeyUp(int keyCode, char character, double time) => new(InputKind.KeyUp, time, KeyCode: keyCode, Character: character);
    public static InputEvent Down(long id, float x, float y, double time = 0) => new(InputKind.PointerDown, time, PointerId: id, X: x, Y: y);
    public static InputEvent Down(long id, float x, float y, double time, PointerKind kind) => new(InputKind.PointerDown, time, PointerId: id, X: x, Y: y, Pointer: kind);
    public static InputEvent KeyDown(int keyCode, char character, double time, bool shift) => new(InputKind.KeyDown, time, KeyCode: keyCode, Character: character, Shift: shift);
    public static InputEvent KeyUp(int keyCode, char character, double time, bool shift) => new(InputKind.KeyUp, time, KeyCode: keyCode, Character: character, Shift: shift);
    public static InputEvent Move(long id, float x, float y, double time = 0) => new(InputKind.PointerMove, time, PointerId: id, X: x, Y: y);
    public static InputEvent Up(long id, float x, float y, double time = 0) => new(InputKind.PointerUp, time, PointerId: id, X: x, Y: y);
    public static InputEvent Scroll(float x, float y, float delta, double time = 0) => new(InputKind.Wheel, time, X: x, Y: y, WheelDelta: delta);
    public static InputEvent Drop(string path, float x, float y, double time = 0) => new(InputKind.FileDrop, time, X: x, Y: y, Path: path);
}

/// <summary>
/// A key event as components see it: press or release, the key code, and the character the key
/// produces, which the host gives only to keys that produce one (letters lower-case, digits of the
/// main row and of the keypad as digits); arrows, function keys, modifiers and the like carry
/// <see cref="NoCharacter"/>, so they can never stand in for a letter.
/// </summary>
/// <see cref="Shift"/> says whether a Shift key was held when the key went down or up.
public readonly record struct KeyEvent(int KeyCode, bool IsPress, double Timestamp, char Character = KeyEvent.NoCharacter, bool Shift = false)
{
    public const int EscapeCode = 0x1B;

    public const char NoCharacter = '\0';

    public bool IsEscape => KeyCode == EscapeCode;

    public bool HasCharacter => Character != NoCharacter;

    /// <summary>The code itself where it is a printable character of the basic plane; otherwise none.</summary>
    public static char PlainCharacter(int code) =>
        code is >= 0x20 and < 0x10000 && !char.IsControl((char)code) && !char.IsSurrogate((char)code) ? (char)code : NoCharacter;
}

/// <summary>A file dropped on the window, at a canvas position.</summary>
public readonly record struct FileDropEvent(string Path, float X, float Y);
