using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PadDeck.Platform.Engine;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// When a press really came, on X11. SDL's X11 backend stamps an event when the main thread takes
/// it from the X connection, so a press that arrives while the thread is drawing or presenting is
/// stamped up to that long late, and its hit sounds late by as much. The X server stamps every
/// input event with its own clock, CLOCK_MONOTONIC in whole milliseconds on a local server: SDL's
/// X11 event hook sees that stamp (and the button or key) just before SDL makes its event. The
/// press then gets the time <see cref="X11PressListener"/> saw its raw event arrive, when that
/// agrees with the server's millisecond; else, when SDL stamped it more than a millisecond after
/// the server did, the middle of the server's millisecond (half a millisecond off at most, not
/// several). Presses taken at once keep SDL's finer stamp. A server on another clock (a remote
/// display) is noticed and left alone. Main thread only.
/// </summary>
internal sealed unsafe partial class X11PressTimes : IDisposable
{
    // XEvent types (X.h) and the XInput2 event types that carry input (XI2.h).
    private const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5, GenericEvent = 35;
    private const int XiKeyPress = 2, XiKeyRelease = 3, XiButtonPress = 4, XiButtonRelease = 5;
    // Offsets on 64-bit Linux: XKeyEvent/XButtonEvent.time and .keycode/.button; XGenericEventCookie.evtype and .data; XIDeviceEvent.time.
    private const int CoreTimeOffset = 56, CoreDetailOffset = 84, CookieExtensionOffset = 32, CookieTypeOffset = 36, CookieDataOffset = 48, XiTimeOffset = 40;
    private const int QueueSize = 64;
    private const int MismatchesBeforeGivingUp = 3;
    // The listener's way from a press to its voice is a tenth of a millisecond or two (measured); past this it is held up.
    private const double ListenerVerdictSeconds = 0.001;

    public enum Kind { PointerDown, PointerUp, KeyDown, KeyUp }

    private readonly IClock _clock;
    private readonly int _xinputOpcode;
    private readonly uint[][] _queues = [new uint[QueueSize], new uint[QueueSize], new uint[QueueSize], new uint[QueueSize]];
    private readonly int[][] _details = [new int[QueueSize], new int[QueueSize], new int[QueueSize], new int[QueueSize]];
    private readonly X11PressListener? _listener;
    private readonly DirectPadHits? _direct;
    private readonly int[] _heads = new int[4], _counts = new int[4];
    private GCHandle _self;
    private int _mismatches;

    internal X11PressTimes(IClock clock, int xinputOpcode, X11PressListener? listener, DirectPadHits? direct = null)
    {
        _clock = clock;
        _xinputOpcode = xinputOpcode;
        _listener = listener;
        _direct = direct;
    }

    /// <summary>Presses whose voice the listener started before the main thread took them.</summary>
    public int StartedByListener => _listener?.Started ?? 0;

    /// <summary>Main thread: the window's size now, for the listener's pad hits.</summary>
    public void NoteWindow(WindowMetrics metrics) => _listener?.NoteWindow(metrics);

    /// <summary>Presses timed earlier than SDL's stamp, by the listener's or the server's (for the frame statistics).</summary>
    public int Corrected { get; private set; }

    /// <summary>Presses timed by their arrival at the listener.</summary>
    public int Listened { get; private set; }

    /// <summary>Whether a listener stamps raw events as they arrive.</summary>
    public bool Listening => _listener != null;

    /// <summary>
    /// Installs the hook when SDL's video runs on X11; null elsewhere (Wayland stamps its events
    /// itself). With <paramref name="direct"/>, the listener starts pad hits itself.
    /// </summary>
    public static X11PressTimes? TryInstall(IClock clock, SDL_Window* window, DirectPadHits? direct = null)
    {
        if (SDL_GetCurrentVideoDriver() != "x11") return null;
        // Other extensions send generic events too: only XInput's carry input.
        int opcode = -1;
        var display = SDL_GetPointerProperty(SDL_GetWindowProperties(window), SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
        try
        {
            if (display != IntPtr.Zero && XQueryExtension(display, "XInputExtension", out int major, out _, out _) != 0) opcode = major;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            opcode = -1;
        }
        X11PressListener? listener = null;
        try
        {
            ulong xwindow = (ulong)SDL_GetNumberProperty(SDL_GetWindowProperties(window), SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
            if (display != IntPtr.Zero && opcode >= 0)
                listener = X11PressListener.TryStart(Marshal.PtrToStringUTF8(XDisplayString(display)), direct, clock, xwindow);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            listener = null;
        }
        var times = new X11PressTimes(clock, opcode, listener, direct);
        times._self = GCHandle.Alloc(times);
        SDL_SetX11EventHook(&Hook, GCHandle.ToIntPtr(times._self));
        return times;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool Hook(IntPtr userdata, IntPtr xevent)
    {
        if (userdata != IntPtr.Zero && xevent != IntPtr.Zero && GCHandle.FromIntPtr(userdata).Target is X11PressTimes times)
            times.Note((byte*)xevent);
        return true; // SDL goes on with the event as always
    }

    /// <summary>An X event as SDL's hook hands it over (internal: tests feed their own).</summary>
    internal void Note(byte* e)
    {
        int type = *(int*)e;
        switch (type)
        {
            case ButtonPress or ButtonRelease:
                // Buttons 4 to 7 are the wheel, which SDL does not turn into presses.
                uint button = *(uint*)(e + CoreDetailOffset);
                if (button is >= 4 and <= 7) return;
                Push(type == ButtonPress ? Kind.PointerDown : Kind.PointerUp, (uint)*(ulong*)(e + CoreTimeOffset), (int)button);
                break;
            case KeyPress or KeyRelease:
                Push(type == KeyPress ? Kind.KeyDown : Kind.KeyUp, (uint)*(ulong*)(e + CoreTimeOffset), (int)*(uint*)(e + CoreDetailOffset));
                break;
            case GenericEvent:
                if (*(int*)(e + CookieExtensionOffset) != _xinputOpcode) return;
                var data = *(byte**)(e + CookieDataOffset);
                if (data == null) return;
                int evtype = *(int*)(e + CookieTypeOffset);
                if (evtype is not (XiButtonPress or XiButtonRelease or XiKeyPress or XiKeyRelease)) return;
                int detail = *(int*)(data + XiTimeOffset + 8 + 4 + 4); // XIDeviceEvent.detail, after time, deviceid and sourceid
                if (evtype is XiButtonPress or XiButtonRelease && detail is >= 4 and <= 7) return;
                var kind = evtype switch { XiButtonPress => Kind.PointerDown, XiButtonRelease => Kind.PointerUp, XiKeyPress => Kind.KeyDown, _ => Kind.KeyUp };
                Push(kind, (uint)*(ulong*)(data + XiTimeOffset), detail);
                break;
        }
    }

    private void Push(Kind kind, uint serverMs, int detail)
    {
        int k = (int)kind;
        if (_counts[k] == QueueSize) Pop(kind, out _, out _); // the oldest never found its SDL event
        int at = (_heads[k] + _counts[k]) % QueueSize;
        _queues[k][at] = serverMs;
        _details[k][at] = detail;
        _counts[k]++;
    }

    private bool Pop(Kind kind, out uint serverMs, out int detail)
    {
        int k = (int)kind;
        serverMs = 0;
        detail = -1;
        if (_counts[k] == 0) return false;
        serverMs = _queues[k][_heads[k]];
        detail = _details[k][_heads[k]];
        _heads[k] = (_heads[k] + 1) % QueueSize;
        _counts[k]--;
        return true;
    }

    /// <summary>SDL's queue is empty: every X event seen so far has had its SDL event, or never will.</summary>
    public void Drained()
    {
        Array.Clear(_counts);
        // Raw events come for presses on every window: taken in every pump, they never fill the ring.
        _listener?.Collect();
    }

    /// <summary>The time of SDL's next event of this kind, from the server's stamp where that says it came earlier.</summary>
    public double When(Kind kind, double sdlStamp)
    {
        if (!Pop(kind, out uint serverMs, out int detail)) return sdlStamp;
        // A press the listener claimed sounds already: the main thread does the rest of it. The
        // listener has the first word: a main thread that took the press from SDL first waits a
        // moment for its verdict, so as not to play on the main thread's later time what the
        // listener would have played on time.
        bool playable = kind switch { Kind.PointerDown => _direct?.Targets != null, Kind.KeyDown => _direct?.Keys != null, _ => false };
        if (playable) _listener?.AwaitArrival(kind, detail, serverMs, ListenerVerdictSeconds);
        bool startedThere = kind is Kind.PointerDown or Kind.KeyDown && _listener != null && _direct != null && !_listener.TryClaim(kind, detail, serverMs);
        double t = TimeOf(kind, sdlStamp, serverMs, detail);
        if (startedThere) _direct!.NoteStarted(t);
        return t;
    }

    private double TimeOf(Kind kind, double sdlStamp, uint serverMs, int detail)
    {
        if (_mismatches >= MismatchesBeforeGivingUp) return sdlStamp;
        double? arrived = _listener?.Take(kind, detail, serverMs);
        double monotonic = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        double clockNow = _clock.Now;
        double? t = PressTime(sdlStamp, serverMs, monotonic, clockNow);
        if (t == null)
        {
            _mismatches++;
            return sdlStamp;
        }
        if (arrived is double a && ArrivalTime(sdlStamp, serverMs, a - monotonic + clockNow, monotonic, clockNow) is double exact)
        {
            Listened++;
            t = exact;
        }
        if (t.Value < sdlStamp) Corrected++;
        return t.Value;
    }

    /// <summary>
    /// The listener's time for a press (engine clock) when it agrees with the server's millisecond:
    /// no earlier than that millisecond began and no later than a quarter millisecond after it
    /// ended (a listener that was kept from running is left out), and never after SDL's stamp.
    /// </summary>
    internal static double? ArrivalTime(double sdlStamp, uint serverMs, double arrival, double monotonicNow, double clockNow)
    {
        if (ServerMillisecondStart(serverMs, monotonicNow, clockNow) is not double start) return null;
        if (arrival < start - 0.0001 || arrival > start + 0.00125) return null;
        return Math.Min(arrival, sdlStamp);
    }

    /// <summary>
    /// The time of a press on the engine clock from SDL's stamp and the server's millisecond stamp,
    /// given CLOCK_MONOTONIC and the engine clock read together now; null when the server's stamp
    /// cannot be on this machine's CLOCK_MONOTONIC.
    /// </summary>
    internal static double? PressTime(double sdlStamp, uint serverMs, double monotonicNow, double clockNow)
    {
        if (ServerMillisecondStart(serverMs, monotonicNow, clockNow) is not double start) return null;
        if (sdlStamp < start - 0.0005) return null; // SDL saw it before the server made it: another clock
        return sdlStamp - start <= 0.001 ? sdlStamp : start + 0.0005;
    }

    /// <summary>The server's millisecond on the engine clock (the press came in [start, start + 1 ms)); null when it is not recent on this CLOCK_MONOTONIC.</summary>
    private static double? ServerMillisecondStart(uint serverMs, double monotonicNow, double clockNow)
    {
        ulong nowMs = (ulong)Math.Floor(monotonicNow * 1000);
        uint age = unchecked((uint)nowMs - serverMs); // the server's stamps wrap every 49.7 days
        if (age > 10_000) return null;
        return (nowMs - age) / 1000.0 - monotonicNow + clockNow;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDisplayString(IntPtr display);

    public void Dispose()
    {
        _listener?.Dispose();
        SDL_SetX11EventHook(null, IntPtr.Zero);
        if (_self.IsAllocated) _self.Free();
    }
}
