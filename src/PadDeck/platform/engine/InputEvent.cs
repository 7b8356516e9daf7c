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
    string? Path = null)
{
    public static InputEvent KeyDown(int keyCode, double time = 0) => new(InputKind.KeyDown, time, KeyCode: keyCode);
    public static InputEvent KeyUp(int keyCode, double time = 0) => new(InputKind.KeyUp, time, KeyCode: keyCode);
    public static InputEvent Down(long id, float x, float y, double time = 0) => new(InputKind.PointerDown, time, PointerId: id, X: x, Y: y);
    public static InputEvent Move(long id, float x, float y, double time = 0) => new(InputKind.PointerMove, time, PointerId: id, X: x, Y: y);
    public static InputEvent Up(long id, float x, float y, double time = 0) => new(InputKind.PointerUp, time, PointerId: id, X: x, Y: y);
    public static InputEvent Scroll(float x, float y, float delta, double time = 0) => new(InputKind.Wheel, time, X: x, Y: y, WheelDelta: delta);
    public static InputEvent Drop(string path, float x, float y, double time = 0) => new(InputKind.FileDrop, time, X: x, Y: y, Path: path);
}

/// <summary>
/// A key event as components see it: press or release, the key code, and its 16-bit character
/// (the key code's low 16 bits, so letters arrive lower-case and main-row digits as digits).
/// </summary>
public readonly record struct KeyEvent(int KeyCode, bool IsPress, double Timestamp)
{
    public const int EscapeCode = 0x1B;

    public char Character => (char)(KeyCode & 0xFFFF);

    public bool IsEscape => KeyCode == EscapeCode;
}

/// <summary>A file dropped on the window, at a canvas position.</summary>
public readonly record struct FileDropEvent(string Path, float X, float Y);
