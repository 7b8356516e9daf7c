using System.Runtime.InteropServices;
using PadDeck.Platform.Engine;
using SDL;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Turns SDL events into the engine's input events: canvas coordinates through the letterbox
/// transform, timestamps on the engine clock, one pointer id per mouse button and per finger.
/// Main thread only.
/// </summary>
public sealed unsafe class SdlInput
{
    /// <summary>Finger pointer ids start here so they never meet the mouse buttons' ids.</summary>
    public const long FingerPointerBase = 1L << 32;

    private const ulong TouchMouseId = 0xFFFFFFFF;
    private const byte SDL_BUTTON_RIGHT = 3;
    private const float Outside = -1e6f;

    private readonly double _clockOffset;
    private uint _heldButtons;
    private float _lastX = UI.UiRoot.CanvasWidth / 2;
    private float _lastY = UI.UiRoot.CanvasHeight / 2;

    /// <param name="clockNow">The engine clock's reading taken together with <paramref name="ticksNs"/>.</param>
    /// <param name="ticksNs">SDL_GetTicksNS at the same moment.</param>
    public SdlInput(double clockNow, ulong ticksNs) => _clockOffset = clockNow - ticksNs * 1e-9;

    /// <summary>Maps an SDL event timestamp (nanoseconds of SDL_GetTicksNS) onto the engine clock.</summary>
    public double ToClock(ulong timestampNs) => timestampNs * 1e-9 + _clockOffset;

    /// <summary>
    /// Adds the engine events for one SDL event to <paramref name="output"/>; returns false when
    /// the event asks the app to leave (quit, window closed).
    /// </summary>
    public bool Translate(in SDL_Event e, WindowMetrics window, List<InputEvent> output)
    {
        var t = window.Transform;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                return false;

            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
            {
                // The release of a button held while focus moves away may never arrive; let go
                // now, outside the canvas, so the widget is released without a click.
                double time = ToClock(e.window.timestamp);
                for (int id = 0; id < 32; id++)
                    if ((_heldButtons & (1u << id)) != 0) output.Add(InputEvent.Up(id, Outside, Outside, time));
                _heldButtons = 0;
                break;
            }

            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
            {
                var k = e.key;
                if (k.repeat) break;
                int code = unchecked((int)(uint)k.key);
                bool shift = (k.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0;
                // Shift plays a key softly; it must still be the same key ("1", not "!").
                char character = KeyCharacter(shift ? SDL3.SDL_GetKeyFromScancode(k.scancode, SDL_Keymod.SDL_KMOD_NONE, true) : k.key);
                double time = ToClock(k.timestamp);
                output.Add(k.down ? InputEvent.KeyDown(code, character, time, shift) : InputEvent.KeyUp(code, character, time, shift));
                break;
            }

            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
            {
                var b = e.button;
                // Touch screens also send mouse events; the finger events already carry the tap.
                if ((ulong)(uint)b.which == TouchMouseId || b.button == 0 || b.button > 31) break;
                long id = b.button - 1;
                var (x, y) = FromPoints(b.x, b.y, window, t);
                double time = ToClock(b.timestamp);
                uint bit = 1u << (int)id;
                if (b.down)
                {
                    _heldButtons |= bit;
                    output.Add(InputEvent.Down(id, x, y, time, b.button == SDL_BUTTON_RIGHT ? UI.PointerKind.Secondary : UI.PointerKind.Primary));
                }
                else if ((_heldButtons & bit) != 0)
                {
                    _heldButtons &= ~bit;
                    output.Add(InputEvent.Up(id, x, y, time));
                }
                break;
            }

            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
            {
                var m = e.motion;
                if ((ulong)(uint)m.which == TouchMouseId) break;
                var (x, y) = FromPoints(m.x, m.y, window, t);
                if (_heldButtons == 0) break;
                double time = ToClock(m.timestamp);
                for (int id = 0; id < 32; id++)
                    if ((_heldButtons & (1u << id)) != 0) output.Add(InputEvent.Move(id, x, y, time));
                break;
            }

            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
            {
                var w = e.wheel;
                if ((ulong)(uint)w.which == TouchMouseId) break;
                float delta = w.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -w.y : w.y;
                if (delta == 0) break;
                var (x, y) = FromPoints(w.mouse_x, w.mouse_y, window, t);
                output.Add(InputEvent.Scroll(x, y, delta, ToClock(w.timestamp)));
                break;
            }

            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
            {
                var f = e.tfinger;
                long id = unchecked(FingerPointerBase + (long)(ulong)f.fingerID);
                var (x, y) = FromPoints(f.x * window.PointsW, f.y * window.PointsH, window, t);
                double time = ToClock(f.timestamp);
                output.Add((SDL_EventType)e.type switch
                {
                    SDL_EventType.SDL_EVENT_FINGER_DOWN => InputEvent.Down(id, x, y, time, UI.PointerKind.Touch),
                    SDL_EventType.SDL_EVENT_FINGER_MOTION => InputEvent.Move(id, x, y, time),
                    _ => InputEvent.Up(id, x, y, time),
                });
                break;
            }

            case SDL_EventType.SDL_EVENT_DROP_FILE:
            {
                var d = e.drop;
                var path = Marshal.PtrToStringUTF8((IntPtr)d.data);
                if (string.IsNullOrEmpty(path)) break;
                // Where the drop position is known use it, otherwise where the pointer was last seen.
                var (x, y) = d.x != 0 || d.y != 0 ? FromPoints(d.x, d.y, window, t) : (_lastX, _lastY);
                output.Add(InputEvent.Drop(path, x, y, ToClock(d.timestamp)));
                break;
            }
        }
        return true;
    }

    /// <summary>
    /// The character a key produces, lower-cased (Shift and Caps Lock change SDL's code of a letter
    /// but not which key it is); the keypad's digits as digits. Keys SDL codes from their scan code
    /// (arrows, function keys, modifiers, the rest of the keypad) and control keys produce none: their
    /// low bits would otherwise read as letters.
    /// </summary>
    public static char KeyCharacter(SDL_Keycode key)
    {
        uint code = (uint)key;
        if (code >= (uint)SDL_Keycode.SDLK_KP_1 && code <= (uint)SDL_Keycode.SDLK_KP_9)
            return (char)('1' + (code - (uint)SDL_Keycode.SDLK_KP_1));
        if (code == (uint)SDL_Keycode.SDLK_KP_0) return '0';
        if ((code & (uint)SDL_Keycode.SDLK_SCANCODE_MASK) != 0 || code >= 0x10000) return KeyEvent.NoCharacter;
        char c = (char)code;
        if (char.IsControl(c) || char.IsSurrogate(c)) return KeyEvent.NoCharacter;
        return char.ToLowerInvariant(c);
    }

    private (float X, float Y) FromPoints(float px, float py, WindowMetrics window, CanvasTransform t)
    {
        _lastX = t.ToCanvasX(px * window.PixelsPerPointX);
        _lastY = t.ToCanvasY(py * window.PixelsPerPointY);
        return (_lastX, _lastY);
    }
}
