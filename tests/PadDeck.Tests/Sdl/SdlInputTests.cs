/*
 * Feeds hand-made SDL events to SdlInput and checks the engine events that come out, without
 * opening a window. Feed sends each event through one translator, which remembers held buttons
 * between calls, and the results collect in _out in order. xUnit creates a new instance for each
 * test, so both start fresh. Feed's return value tells whether the main loop should go on.
 */
using System.Text;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using PadDeck.Platform.UI;
using SDL;

namespace PadDeck.Tests.Sdl;

public unsafe class SdlInputTests
{
    private const ulong Start = 5_000_000_000; // SDL ticks (ns) when the input was made
    /// <summary>
    /// Points and pixels both match the reference canvas, so mouse positions come through unchanged
    /// in tests that use this window.
    /// </summary>
    private static readonly WindowMetrics Plain = new(1280, 720, 1280, 720);
    /// <summary>
    /// The mouse id SDL puts on events it makes up from touches, which lets the translator tell
    /// them from a real mouse.
    /// </summary>
    private static readonly SDL_MouseID TouchMouse = (SDL_MouseID)0xFFFFFFFF;

    /// <summary>
    /// Ties the two clocks together: tick Start is second 2.0 on the engine clock, and later events
    /// are placed by their distance from it.
    /// </summary>
    private readonly SdlInput _input = new(clockNow: 2.0, ticksNs: Start);
    private readonly List<InputEvent> _out = new();

    private bool Feed(SDL_Event e, WindowMetrics? window = null) => _input.Translate(e, window ?? Plain, _out);

    private static SDL_Event Key(SDL_EventType type, SDL_Keycode key, bool repeat = false, ulong at = Start)
    {
        var e = new SDL_Event();
        e.key.key = key;
        e.key.down = type == SDL_EventType.SDL_EVENT_KEY_DOWN;
        e.key.repeat = repeat;
        e.key.timestamp = at;
        e.type = (uint)type;
        return e;
    }

    /// <summary>
    /// Unless told otherwise the event comes from mouse 1, an ordinary mouse. The down flag follows
    /// from the type, so the two cannot disagree.
    /// </summary>
    private static SDL_Event Mouse(SDL_EventType type, byte button, float x, float y, SDL_MouseID? which = null, ulong at = Start)
    {
        var e = new SDL_Event();
        e.button.button = button;
        e.button.down = type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
        e.button.x = x;
        e.button.y = y;
        e.button.which = which ?? (SDL_MouseID)1;
        e.button.timestamp = at;
        e.type = (uint)type;
        return e;
    }

    private static SDL_Event Motion(float x, float y, SDL_MouseID? which = null)
    {
        var e = new SDL_Event();
        e.motion.x = x;
        e.motion.y = y;
        e.motion.which = which ?? (SDL_MouseID)1;
        e.motion.timestamp = Start;
        e.type = (uint)SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        return e;
    }

    /// <summary>
    /// Finger positions are fractions of the window from 0 to 1, unlike mouse positions, which are
    /// in points.
    /// </summary>
    private static SDL_Event Finger(SDL_EventType type, ulong finger, float x, float y)
    {
        var e = new SDL_Event();
        e.tfinger.fingerID = (SDL_FingerID)finger;
        e.tfinger.x = x;
        e.tfinger.y = y;
        e.tfinger.timestamp = Start;
        e.type = (uint)type;
        return e;
    }

    /// <summary>What SDL sends for a letter under Shift or Caps Lock with a desktop keymap: the upper-case code.</summary>
    private static SDL_Keycode Shifted(SDL_Keycode letter) => (SDL_Keycode)char.ToUpperInvariant((char)(uint)letter);

    // SDL's codes from the package: keys without a character carry the scan code in the low bits
    // (Up would read 'R', keypad 1 'Y', keypad 9 'a', Left Shift 'á', F8 'A').
    public static TheoryData<string, SDL_Keycode, char> KeyCases => new()
    {
        { "a", SDL_Keycode.SDLK_A, 'a' },
        { "Shift+a", Shifted(SDL_Keycode.SDLK_A), 'a' },
        { "Caps Lock+z", Shifted(SDL_Keycode.SDLK_Z), 'z' },
        { "r", SDL_Keycode.SDLK_R, 'r' },
        { "1", SDL_Keycode.SDLK_1, '1' },
        { "space", SDL_Keycode.SDLK_SPACE, ' ' },
        { "semicolon", SDL_Keycode.SDLK_SEMICOLON, ';' },
        { "keypad 0", SDL_Keycode.SDLK_KP_0, '0' },
        { "keypad 1", SDL_Keycode.SDLK_KP_1, '1' },
        { "keypad 3", SDL_Keycode.SDLK_KP_3, '3' },
        { "keypad 5", SDL_Keycode.SDLK_KP_5, '5' },
        { "keypad 8", SDL_Keycode.SDLK_KP_8, '8' },
        { "keypad 9", SDL_Keycode.SDLK_KP_9, '9' },
        { "keypad +", SDL_Keycode.SDLK_KP_PLUS, KeyEvent.NoCharacter },
        { "Up", SDL_Keycode.SDLK_UP, KeyEvent.NoCharacter },
        { "Left", SDL_Keycode.SDLK_LEFT, KeyEvent.NoCharacter },
        { "F8", SDL_Keycode.SDLK_F8, KeyEvent.NoCharacter },
        { "Left Shift", SDL_Keycode.SDLK_LSHIFT, KeyEvent.NoCharacter },
        { "Caps Lock", SDL_Keycode.SDLK_CAPSLOCK, KeyEvent.NoCharacter },
        { "Left Ctrl", SDL_Keycode.SDLK_LCTRL, KeyEvent.NoCharacter },
        { "Return", SDL_Keycode.SDLK_RETURN, KeyEvent.NoCharacter },
        { "Tab", SDL_Keycode.SDLK_TAB, KeyEvent.NoCharacter },
        { "Backspace", SDL_Keycode.SDLK_BACKSPACE, KeyEvent.NoCharacter },
        { "Delete", SDL_Keycode.SDLK_DELETE, KeyEvent.NoCharacter },
        { "Escape", SDL_Keycode.SDLK_ESCAPE, KeyEvent.NoCharacter },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_carry_a_character_only_when_they_produce_one(string name, SDL_Keycode key, char expected)
    {
        // The release is fed as well because it must carry the same character as the press.
        Feed(Key(SDL_EventType.SDL_EVENT_KEY_DOWN, key));
        Feed(Key(SDL_EventType.SDL_EVENT_KEY_UP, key));

        Assert.Equal(new[] { InputKind.KeyDown, InputKind.KeyUp }, _out.Select(e => e.Kind));
        Assert.All(_out, e => Assert.Equal(expected, e.Character));
        Assert.All(_out, e => Assert.Equal(name == "Escape", new KeyEvent(e.KeyCode, true, 0).IsEscape));
    }

    [Fact]
    public void Escape_is_recognisable_and_auto_repeat_is_dropped()
    {
        Feed(Key(SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_Keycode.SDLK_ESCAPE));
        Feed(Key(SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_Keycode.SDLK_ESCAPE, repeat: true));
        Feed(Key(SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_Keycode.SDLK_ESCAPE, repeat: true));

        var only = Assert.Single(_out);
        Assert.True(new KeyEvent(only.KeyCode, true, 0).IsEscape);
    }

    [Fact]
    public void Event_timestamps_land_on_the_engine_clock()
    {
        // 250,000,000 ns is 0.25 s after Start, giving 2.25; 1,000,000 ns is a millisecond, giving
        // 2.001. The key and mouse paths are both covered, as each has a timestamp field of its
        // own.
        Feed(Key(SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_Keycode.SDLK_A, at: Start + 250_000_000));
        Feed(Mouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 1, 10, 10, at: Start + 1_000_000));

        Assert.Equal(2.25, _out[0].Timestamp, 9);
        Assert.Equal(2.001, _out[1].Timestamp, 9);
    }

    [Fact]
    public void The_left_button_is_pointer_0_and_motion_is_sent_only_while_held()
    {
        // Five events go in and three come out: the motions before the press and after the release
        // have no held button to belong to.
        Feed(Motion(5, 5));
        Feed(Mouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 1, 100, 200));
        Feed(Motion(110, 210));
        Feed(Mouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, 1, 120, 220));
        Feed(Motion(130, 230));

        Assert.Equal(new[] { InputKind.PointerDown, InputKind.PointerMove, InputKind.PointerUp }, _out.Select(e => e.Kind));
        Assert.All(_out, e => Assert.Equal(0, e.PointerId));
        Assert.Equal((110f, 210f), (_out[1].X, _out[1].Y));
    }

    [Fact]
    public void A_release_without_its_press_is_dropped()
    {
        // The press happened outside the window (or before it opened).
        Feed(Mouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, 1, 10, 10));

        Assert.Empty(_out);
    }

    [Fact]
    public void Buttons_held_when_the_window_loses_focus_are_let_go_without_a_click()
    {
        var root = new UiRoot();
        var pad = root.Add(new Button("pad", new RectF(0, 0, 400, 400)));
        int clicks = 0, releases = 0;
        pad.Click += () => clicks++;
        pad.Release += () => releases++;
        Feed(Mouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 1, 100, 100));
        // Losing focus must itself produce the missing PointerUp for the held button and forget
        // the press. The later mouse release then finds nothing held and is dropped.
        Feed(new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST });
        // The button's own release, arriving late or never, must not count twice.
        Feed(Mouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, 1, 100, 100));

        // Replays the result into a real widget tree. The root receives only the pointer id and
        // the position, so these alone must make the pad report a release without a click.
        foreach (var e in _out)
        {
            if (e.Kind == InputKind.PointerDown) root.PointerDown(e.PointerId, e.X, e.Y);
            if (e.Kind == InputKind.PointerUp) root.PointerUp(e.PointerId, e.X, e.Y);
        }

        Assert.Equal(new[] { InputKind.PointerDown, InputKind.PointerUp }, _out.Select(e => e.Kind));
        Assert.False(pad.IsHeld);
        Assert.Equal((1, 0), (releases, clicks));
    }

    [Fact]
    public void A_tap_on_a_touch_screen_is_one_hit_not_two()
    {
        // SDL reports one tap twice, as finger events and as made-up mouse events. Only the
        // finger's may pass: half of 1280x720 gives (640, 360), and the mouse copies, motion
        // included, are dropped.
        Feed(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 3, 0.5f, 0.5f));
        Feed(Mouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 1, 640, 360, TouchMouse));
        Feed(Motion(650, 370, TouchMouse));
        Feed(Mouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, 1, 640, 360, TouchMouse));
        Feed(Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 3, 0.5f, 0.5f));

        Assert.Equal(new[] { InputKind.PointerDown, InputKind.PointerUp }, _out.Select(e => e.Kind));
        Assert.Equal((640f, 360f), (_out[0].X, _out[0].Y));
    }

    [Fact]
    public void Fingers_are_separate_pointers_that_never_collide_with_mouse_buttons()
    {
        Feed(Mouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 1, 10, 10));
        Feed(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 0, 0.25f, 0.25f));
        Feed(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 1, 0.75f, 0.75f));
        Feed(Finger(SDL_EventType.SDL_EVENT_FINGER_CANCELED, 1, 0.75f, 0.75f));

        // Four events must carry three ids. Finger 0 may not share pointer 0 with the left mouse
        // button, and the cancel must repeat the id of the finger it ends, or the widget would
        // stay held.
        var ids = _out.Select(e => e.PointerId).ToArray();
        Assert.Equal(3, ids.Distinct().Count());
        Assert.Equal(ids[2], ids[3]);
        Assert.Equal(InputKind.PointerUp, _out[3].Kind); // a cancelled touch still lets go of its widget
        Assert.Equal((320f, 180f), (_out[1].X, _out[1].Y));
    }

    [Fact]
    public void Points_become_canvas_coordinates_on_dense_and_taller_windows()
    {
        // 1000×720 points at two pixels per point: the canvas is 1280 units wide and 921.6 tall, from the window's top.
        var window = new WindowMetrics(1000, 720, 2000, 1440);
        // The scale is 1000 / 1280, so a point is 1.28 canvas units: 500 gives 640, 360 gives
        // 460.8 and the full height of 720 gives 921.6. The pixel density must not enter into it,
        // since SDL reports the mouse in points.
        Feed(Mouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 1, 500, 360), window);
        Feed(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 9, 0.5f, 1f), window);

        Assert.Equal(640.0, _out[0].X, 1e-3);
        Assert.Equal(460.8, _out[0].Y, 1e-3);
        Assert.Equal(921.6, _out[1].Y, 1e-3); // the bottom edge of the window is the canvas's
    }

    /// <summary>
    /// With a flipped wheel SDL reports the amount with its sign reversed, so the translator has to
    /// turn it back: 1 becomes -1.
    /// </summary>
    [Theory]
    [InlineData(SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL, 1f, 1f)]
    [InlineData(SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED, 1f, -1f)]
    public void The_wheel_scrolls_in_the_direction_the_user_means(SDL_MouseWheelDirection direction, float y, float expected)
    {
        var e = new SDL_Event();
        e.wheel.y = y;
        e.wheel.direction = direction;
        e.wheel.mouse_x = 100;
        e.wheel.mouse_y = 50;
        e.wheel.which = (SDL_MouseID)1;
        e.type = (uint)SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
        Feed(e);

        var w = Assert.Single(_out);
        Assert.Equal(expected, w.WheelDelta);
        Assert.Equal((100f, 50f), (w.X, w.Y));
    }

    [Fact]
    public void A_dropped_file_keeps_its_exact_path()
    {
        const string path = "/home/ana/Música/kick 01 (ß).wav";
        // SDL hands over the path as UTF-8 ending in a zero byte. The accented letters take two
        // bytes each, so reading it in another encoding or by character count would change the
        // path.
        var bytes = Encoding.UTF8.GetBytes(path + "\0");
        var e = new SDL_Event();
        // The pointer is valid only inside this block, so Feed has to read the path before it
        // ends.
        fixed (byte* p = bytes)
        {
            e.drop.data = p;
            e.drop.x = 640;
            e.drop.y = 360;
            e.type = (uint)SDL_EventType.SDL_EVENT_DROP_FILE;
            Feed(e);
        }

        var d = Assert.Single(_out);
        Assert.Equal(InputKind.FileDrop, d.Kind);
        Assert.Equal(path, d.Path);
        Assert.Equal((640f, 360f), (d.X, d.Y));
    }

    [Theory]
    [InlineData(SDL_EventType.SDL_EVENT_QUIT)]
    [InlineData(SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED)]
    public void Closing_the_window_ends_the_loop(SDL_EventType type)
    {
        var e = new SDL_Event { type = (uint)type };

        Assert.False(Feed(e));
        // An ordinary key still returns true after the closing event, so false belongs to that one
        // event and is not remembered.
        Assert.True(Feed(Key(SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_Keycode.SDLK_A)));
    }
}
