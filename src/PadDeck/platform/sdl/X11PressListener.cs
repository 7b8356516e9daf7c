using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Presses stamped the moment they reach the app, whatever its main thread is doing. A thread of
/// its own, on an X connection of its own, asks for XInput 2's raw button and key events on the
/// root window (the server sends those to every client that asks, whichever window has the
/// pointer or a grab) and stamps each on CLOCK_MONOTONIC as soon as its connection wakes. The main
/// thread, taking SDL's press later, finds its stamp by the server's millisecond and the button or
/// key (<see cref="Take"/>). Nothing when the server lacks XInput 2.
/// <para>A primary-button press on a pad, or a taught key pressed while our window has the
/// keyboard, starts the pad's hit right here, placed at its stamp, as
/// a MIDI note does on its input thread: the main thread may be presenting for milliseconds, and
/// a press it takes later than the hit delay can no longer sound on its frame. The raw events
/// come for every window on the screen and carry no position, so the listener asks the server
/// where the pointer is and plays only when our window is the one under it, over a pad of the
/// snapshot the main thread published (<see cref="DirectPadHits"/>). Whichever of the two
/// threads claims a press first (<see cref="TryClaim"/>) starts its voice; the other does not.</para>
/// <para>Threading: the listening thread alone touches its connection and writes the ring; the
/// main thread alone reads it. Claims are shared under a lock held for a few comparisons.</para>
/// </summary>
internal sealed unsafe partial class X11PressListener : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawKeyPress = 13, XiRawKeyRelease = 14, XiRawButtonPress = 15, XiRawButtonRelease = 16;
    private const int XiAllDevices = 0;
    // Offsets on 64-bit Linux: XGenericEventCookie.extension/.evtype/.data; XIRawEvent.time/.detail/.flags.
    private const int CookieExtensionOffset = 32, CookieTypeOffset = 36, CookieDataOffset = 48;
    private const int RawTimeOffset = 40, RawDetailOffset = 56;
    private const int XEventSize = 192;
    private const int RingSize = 256;          // a power of two
    private const int PendingSize = 64;
    private const double KeepSeconds = 2;      // a raw event SDL never asks for is dropped after this
    private const short PollIn = 1;

    /// <summary>A press or release as the listener saw it arrive.</summary>
    internal readonly record struct Arrival(X11PressTimes.Kind Kind, int Detail, uint ServerMs, double Monotonic);

    private readonly Arrival[] _ring = new Arrival[RingSize];
    private long _written;                     // listening thread writes, main thread reads
    private long _read;                        // main thread only
    private readonly Arrival[] _pending = new Arrival[PendingSize];
    private int _pendingCount;
    private readonly Thread _thread;
    private readonly string? _displayName;
    private readonly ManualResetEventSlim _ready = new();
    private volatile bool _stop;
    private volatile bool _listening;
    private readonly DirectPadHits? _direct;
    private readonly IClock? _clock;
    private readonly ulong _window;
    private volatile CanvasPlacement? _canvas;
    private readonly ulong[] _claims = new ulong[ClaimsKept];
    private int _nextClaim;
    private const int ClaimsKept = 32;
    private const int PrimaryButton = 1;
    private const int MaxWindowDepth = 8;
    private const ulong FocusPointerRoot = 1;
    private const uint ShiftMask = 1;
    private readonly bool[] _keysDown = new bool[256]; // listening thread only

    /// <summary>How window pixels map to the canvas, boxed so it is swapped whole.</summary>
    private sealed record CanvasPlacement(CanvasTransform Transform);

    private X11PressListener(string? displayName, DirectPadHits? direct, IClock? clock, ulong window)
    {
        _displayName = displayName;
        _direct = direct;
        _clock = clock;
        _window = window;
        _thread = new Thread(Listen) { IsBackground = true, Name = "X11 press listener" };
    }

    /// <summary>Raw events handed to the main thread so far (each after its hit, if any, was started).</summary>
    internal long Arrivals => Volatile.Read(ref _written);

    /// <summary>Presses whose hit this thread started itself.</summary>
    public int Started => Volatile.Read(ref _started);

    private int _started;

    /// <summary>Main thread: the window's size as it is now, for placing the pointer on the canvas.</summary>
    public void NoteWindow(WindowMetrics metrics)
    {
        var transform = metrics.Transform;
        if (_canvas?.Transform != transform) _canvas = new CanvasPlacement(transform);
    }

    /// <summary>
    /// Either thread: claims a press (its kind, button or key, and the server's millisecond) for
    /// starting its voice; false when the other thread claimed it first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryClaim(X11PressTimes.Kind kind, int detail, uint serverMs)
    {
        ulong key = ((ulong)serverMs << 32) | ((ulong)(uint)detail << 3) | (ulong)kind | 4;
        lock (_claims)
        {
            foreach (ulong claimed in _claims)
                if (claimed == key) return false;
            _claims[_nextClaim] = key;
            _nextClaim = (_nextClaim + 1) % ClaimsKept;
            return true;
        }
    }

    /// <summary>Arrivals the ring had no room for (the main thread did not read for 256 presses).</summary>
    public int Dropped { get; private set; }

    /// <summary>
    /// Starts listening on <paramref name="displayName"/> (null: $DISPLAY); null when the display
    /// cannot be opened or has no XInput 2.1 (raw events then stop at grabs), or libX11/libXi are missing.
    /// </summary>
    /// <param name="displayName">The display; null: $DISPLAY.</param>
    /// <param name="direct">When set: where pad hits start off the main thread.</param>
    /// <param name="clock">The engine clock the hits are placed on.</param>
    /// <param name="window">Our X window: presses are played only when it is under the pointer.</param>
    public static X11PressListener? TryStart(string? displayName, DirectPadHits? direct = null, IClock? clock = null, ulong window = 0)
    {
        var listener = new X11PressListener(displayName, direct, clock, window);
        listener._thread.Start();
        // Opening a local display and compiling the listener's way take a few milliseconds; a stuck display must not hold the start.
        listener._ready.Wait(TimeSpan.FromSeconds(2));
        if (listener._listening) return listener;
        listener.Dispose();
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Listen()
    {
        IntPtr display = IntPtr.Zero;
        byte* xevent = (byte*)NativeMemory.AllocZeroed(XEventSize);
        try
        {
            display = Open(out int opcode);
            if (display == IntPtr.Zero) return;
            _listening = true;
            WarmUp(display);
            // A press waits for this thread to run: ask for the audio thread's scheduling (refused without the right).
            RealtimePriority.RaiseCurrentThread();
            // Ready once warm: a press that came while the way was still being compiled would be
            // stamped when the compiling ended, milliseconds late.
            _ready.Set();
            var poll = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
            while (!_stop)
            {
                if (XEventsQueued(display, QueuedAfterFlush) == 0)
                {
                    poll.Revents = 0;
                    if (Poll(&poll, 1, 100) <= 0) continue;
                }
                // Read what the connection holds, then stamp, and take only what was read by then:
                // an event that comes while this batch is handled (a pointer query reads the
                // connection too) is stamped with the next batch, never with a time before it came.
                XEventsQueued(display, QueuedAfterReading);
                double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                for (int batch = XEventsQueued(display, QueuedAlready); batch > 0; batch--)
                {
                    XNextEvent(display, xevent);
                    if (!Note(display, opcode, xevent, now, out var arrival)) continue;
                    if (arrival.Kind == X11PressTimes.Kind.PointerDown && arrival.Detail == PrimaryButton) PlayIfOnPad(display, arrival);
                    else if (arrival.Kind is X11PressTimes.Kind.KeyDown or X11PressTimes.Kind.KeyUp && (uint)arrival.Detail < (uint)_keysDown.Length)
                    {
                        // A key still down is not played again (each device sends its copy, and held keys are not drumming).
                        bool wasDown = _keysDown[arrival.Detail];
                        _keysDown[arrival.Detail] = arrival.Kind == X11PressTimes.Kind.KeyDown;
                        if (arrival.Kind == X11PressTimes.Kind.KeyDown && !wasDown) PlayIfPadKey(display, arrival);
                    }
                    Publish(arrival);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libX11 or libXi: no listener, SDL's and the server's stamps serve.
        }
        finally
        {
            _listening = _listening && !_stop;
            _ready.Set();
            if (display != IntPtr.Zero) XCloseDisplay(display);
            NativeMemory.Free(xevent);
        }
    }

    private IntPtr Open(out int opcode)
    {
        opcode = -1;
        var display = XOpenDisplay(_displayName);
        if (display == IntPtr.Zero) return IntPtr.Zero;
        int major = 2, minor = 1;
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0
            || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            XCloseDisplay(display);
            return IntPtr.Zero;
        }
        byte* bits = stackalloc byte[4];
        foreach (int type in (ReadOnlySpan<int>)[XiRawKeyPress, XiRawKeyRelease, XiRawButtonPress, XiRawButtonRelease])
            bits[type >> 3] |= (byte)(1 << (type & 7));
        var mask = new XIEventMask { DeviceId = XiAllDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XSync(display, 0);
        return display;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Note(IntPtr display, int opcode, byte* e, double now, out Arrival arrival)
    {
        arrival = default;
        if (*(int*)e != GenericEvent || *(int*)(e + CookieExtensionOffset) != opcode) return false;
        if (XGetEventData(display, e) == 0) return false;
        try
        {
            var data = *(byte**)(e + CookieDataOffset);
            if (data == null) return false;
            X11PressTimes.Kind kind;
            switch (*(int*)(e + CookieTypeOffset))
            {
                case XiRawButtonPress: kind = X11PressTimes.Kind.PointerDown; break;
                case XiRawButtonRelease: kind = X11PressTimes.Kind.PointerUp; break;
                case XiRawKeyPress: kind = X11PressTimes.Kind.KeyDown; break;
                case XiRawKeyRelease: kind = X11PressTimes.Kind.KeyUp; break;
                default: return false;
            }
            arrival = new Arrival(kind, *(int*)(data + RawDetailOffset), (uint)*(ulong*)(data + RawTimeOffset), now);
            return true;
        }
        finally
        {
            XFreeEventData(display, e);
        }
    }

    /// <summary>
    /// Listening thread: runs the way of a hit once with nothing to play, so the first real press
    /// does not wait for its code to be compiled and its native calls bound (a millisecond or two).
    /// The way itself is compiled fully optimised at once (no tiers): a first version with its
    /// own native-call stubs and accessors to compile, replaced later, cost the first press of a
    /// session 1-2 ms in the event calls alone (measured).
    /// </summary>
    private void WarmUp(IntPtr display)
    {
        if (_direct == null || _window == 0) return;
        PointerOverOurWindow(display, out _, out _);
        XGetInputFocus(display, out _, out _);
        XkbKeycodeToKeysym(display, 38, 0, 0);
        // A pad with a control on it, struck on the pad and on the control: the whole way of
        // finding the pad and where on it the press landed, not only the loop around it.
        var targets = new PadTargets([new RectF(0, 0, 10, 10)], [new RectF(8, 8, 2, 2)], [0], dynamics: true);
        targets.At(4, 6, out _);
        targets.At(9, 9, out _);
        new PadKeys([], dynamics: false).SlotOf('a');
        RuntimeHelpers.PrepareMethod(typeof(DirectPadHits).GetMethod(nameof(DirectPadHits.Hit))!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(X11PressListener).GetMethod(nameof(PlayIfOnPad), BindingFlags.NonPublic | BindingFlags.Instance)!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(X11PressListener).GetMethod(nameof(PlayIfPadKey), BindingFlags.NonPublic | BindingFlags.Instance)!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(X11PressListener).GetMethod(nameof(TryClaim))!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(X11PressListener).GetMethod(nameof(Note), BindingFlags.NonPublic | BindingFlags.Static)!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(X11PressListener).GetMethod(nameof(Publish), BindingFlags.NonPublic | BindingFlags.Instance)!.MethodHandle);
    }

    /// <summary>Listening thread: starts the hit of a press that landed on a pad of ours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlayIfOnPad(IntPtr display, in Arrival press)
    {
        if (_direct is not { InputThreadHit: not null, Targets: { } targets } direct || _clock == null || _window == 0 || _canvas is not { } canvas) return;
        if (!PointerOverOurWindow(display, out int x, out int y)) return;
        var t = canvas.Transform;
        int slot = targets.At(t.ToCanvasX(x), t.ToCanvasY(y), out float distance);
        if (slot < 0 || !TryClaim(press.Kind, press.Detail, press.ServerMs)) return;
        double waited = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency - press.Monotonic;
        double time = _clock.Now - waited;
        if (direct.Hit(new DirectPress(slot, distance, FromKey: false, Shift: false, time), waited)) Interlocked.Increment(ref _started);
    }

    /// <summary>Listening thread: starts the hit of a taught key pressed while our window has the keyboard.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlayIfPadKey(IntPtr display, in Arrival press)
    {
        if (_direct is not { InputThreadHit: not null, Keys: { } keys } direct || _clock == null || _window == 0) return;
        // The character the key makes without modifiers, as SDL names keys; anything else is the main thread's.
        ulong symbol = XkbKeycodeToKeysym(display, (byte)press.Detail, 0, 0);
        if (symbol is < 0x21 or > 0x7e) return;
        int slot = keys.SlotOf(char.ToLowerInvariant((char)symbol));
        if (slot < 0) return;
        XGetInputFocus(display, out ulong focus, out _);
        bool ours = focus == _window || (focus == FocusPointerRoot && PointerOverOurWindow(display, out _, out _));
        if (!ours) return;
        bool shift = false;
        if (keys.Dynamics)
        {
            if (XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out _, out _, out _, out _, out uint mask) == 0) return;
            shift = (mask & ShiftMask) != 0;
        }
        if (!TryClaim(press.Kind, press.Detail, press.ServerMs)) return;
        double waited = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency - press.Monotonic;
        if (direct.Hit(new DirectPress(slot, 0, FromKey: true, shift, _clock.Now - waited), waited)) Interlocked.Increment(ref _started);
    }

    /// <summary>
    /// Whether the pointer is on our window with nothing of another client's over it, and where on
    /// it: from the root down through the windows under the pointer (a window manager's frame)
    /// until ours. Another window on top of ours is met first, and that press is not ours.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool PointerOverOurWindow(IntPtr display, out int x, out int y)
    {
        x = y = 0;
        ulong window = XDefaultRootWindow(display);
        for (int depth = 0; depth < MaxWindowDepth; depth++)
        {
            if (XQueryPointer(display, window, out _, out ulong child, out _, out _, out x, out y, out _) == 0) return false;
            if (window == _window) return true;
            if (child == 0) return false;
            window = child;
        }
        return false;
    }

    /// <summary>Listening thread: hands an arrival to the main thread, or drops it when the ring is full.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Publish(in Arrival arrival)
    {
        long written = _written;
        if (written - Volatile.Read(ref _read) >= RingSize) { Dropped++; return; }
        _ring[written & (RingSize - 1)] = arrival;
        Volatile.Write(ref _written, written + 1);
    }

    /// <summary>
    /// Main thread: the earliest arrival of this kind, button or key (<paramref name="detail"/>;
    /// negative: any) and server millisecond, taken with every copy of it (the server sends one per
    /// device, the physical one and the one it drives); null when none came.
    /// </summary>
    public double? Take(X11PressTimes.Kind kind, int detail, uint serverMs)
    {
        Collect();
        double? earliest = null;
        int kept = 0;
        for (int i = 0; i < _pendingCount; i++)
        {
            var a = _pending[i];
            if (a.Kind == kind && a.ServerMs == serverMs && (detail < 0 || a.Detail == detail))
            {
                if (earliest is not double t || a.Monotonic < t) earliest = a.Monotonic;
                continue;
            }
            _pending[kept++] = a;
        }
        _pendingCount = kept;
        return earliest;
    }

    /// <summary>
    /// Main thread: waits until the listener has handed over this press (and so started its hit,
    /// if it was one), at most <paramref name="seconds"/>.
    /// </summary>
    public void AwaitArrival(X11PressTimes.Kind kind, int detail, uint serverMs, double seconds)
    {
        long until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (true)
        {
            Collect();
            for (int i = 0; i < _pendingCount; i++)
                if (_pending[i].Kind == kind && _pending[i].ServerMs == serverMs && _pending[i].Detail == detail) return;
            if (Stopwatch.GetTimestamp() >= until) return;
            Thread.SpinWait(20);
        }
    }

    /// <summary>Main thread: moves what arrived into the pending list, and drops what waited there too long.</summary>
    public void Collect()
    {
        long written = Volatile.Read(ref _written);
        double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        int kept = 0;
        for (int i = 0; i < _pendingCount; i++)
            if (now - _pending[i].Monotonic < KeepSeconds) _pending[kept++] = _pending[i];
        _pendingCount = kept;
        long read = _read;
        for (; read < written; read++)
        {
            if (_pendingCount == PendingSize)
            {
                Array.Copy(_pending, 1, _pending, 0, PendingSize - 1); // the oldest goes
                _pendingCount--;
            }
            _pending[_pendingCount++] = _ring[read & (RingSize - 1)];
        }
        Volatile.Write(ref _read, read); // only now may the listener reuse those slots
    }

    public void Dispose()
    {
        _stop = true;
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(2));
        _ready.Dispose();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    private const int QueuedAlready = 0, QueuedAfterReading = 1, QueuedAfterFlush = 2;

    [LibraryImport("libX11.so.6")]
    private static partial int XEventsQueued(IntPtr display, int mode);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetInputFocus(IntPtr display, out ulong focus, out int revertTo);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int Poll(PollFd* fds, ulong count, int timeoutMs);
}
