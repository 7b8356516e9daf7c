using System.Diagnostics;
using System.Runtime.InteropServices;
using PadDeck.Platform.Audio;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Presses stamped the moment they reach the app, whatever its main thread is doing. A thread of
/// its own, on an X connection of its own, asks for XInput 2's raw button and key events on the
/// root window (the server sends those to every client that asks, whichever window has the
/// pointer or a grab) and stamps each on CLOCK_MONOTONIC as soon as its connection wakes. The main
/// thread, taking SDL's press later, finds its stamp by the server's millisecond and the button or
/// key (<see cref="Take"/>). Nothing when the server lacks XInput 2.
/// <para>Threading: the listening thread alone touches its connection and writes the ring; the
/// main thread alone reads it.</para>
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

    private X11PressListener(string? displayName)
    {
        _displayName = displayName;
        _thread = new Thread(Listen) { IsBackground = true, Name = "X11 press listener" };
    }

    /// <summary>Arrivals the ring had no room for (the main thread did not read for 256 presses).</summary>
    public int Dropped { get; private set; }

    /// <summary>
    /// Starts listening on <paramref name="displayName"/> (null: $DISPLAY); null when the display
    /// cannot be opened or has no XInput 2.1 (raw events then stop at grabs), or libX11/libXi are missing.
    /// </summary>
    public static X11PressListener? TryStart(string? displayName)
    {
        var listener = new X11PressListener(displayName);
        listener._thread.Start();
        // Opening a local display takes a millisecond or two; a stuck one must not hold the start.
        listener._ready.Wait(TimeSpan.FromSeconds(2));
        if (listener._listening) return listener;
        listener.Dispose();
        return null;
    }

    private void Listen()
    {
        IntPtr display = IntPtr.Zero;
        byte* xevent = (byte*)NativeMemory.AllocZeroed(XEventSize);
        try
        {
            display = Open(out int opcode);
            if (display == IntPtr.Zero) return;
            _listening = true;
            _ready.Set();
            // A press waits for this thread to run: ask for the audio thread's scheduling (refused without the right).
            RealtimePriority.RaiseCurrentThread();
            var poll = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
            while (!_stop)
            {
                if (XPending(display) == 0)
                {
                    poll.Revents = 0;
                    if (Poll(&poll, 1, 100) <= 0) continue;
                }
                double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                while (XPending(display) > 0)
                {
                    XNextEvent(display, xevent);
                    Note(display, opcode, xevent, now);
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

    private void Note(IntPtr display, int opcode, byte* e, double now)
    {
        if (*(int*)e != GenericEvent || *(int*)(e + CookieExtensionOffset) != opcode) return;
        if (XGetEventData(display, e) == 0) return;
        try
        {
            var data = *(byte**)(e + CookieDataOffset);
            if (data == null) return;
            X11PressTimes.Kind kind;
            switch (*(int*)(e + CookieTypeOffset))
            {
                case XiRawButtonPress: kind = X11PressTimes.Kind.PointerDown; break;
                case XiRawButtonRelease: kind = X11PressTimes.Kind.PointerUp; break;
                case XiRawKeyPress: kind = X11PressTimes.Kind.KeyDown; break;
                case XiRawKeyRelease: kind = X11PressTimes.Kind.KeyUp; break;
                default: return;
            }
            Publish(new Arrival(kind, *(int*)(data + RawDetailOffset), (uint)*(ulong*)(data + RawTimeOffset), now));
        }
        finally
        {
            XFreeEventData(display, e);
        }
    }

    /// <summary>Listening thread: hands an arrival to the main thread, or drops it when the ring is full.</summary>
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

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int Poll(PollFd* fds, ulong count, int timeoutMs);
}
