using System.Diagnostics;
using System.Runtime.InteropServices;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Sdl;

/// <summary>
/// Presses on a real X server (a private Xvfb) sent through XTest, as a pointer or keyboard would
/// deliver them, while the thread that owns the window is held busy as a long present holds the
/// app's main thread: the time each press gets must be when it was sent, not when it was taken.
/// </summary>
public unsafe partial class X11PressListenerTests
{
    private const int Presses = 40;

    [DeskFact]
    public void Presses_keep_the_time_they_were_sent_while_the_window_thread_is_busy()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        using var listener = X11PressListener.TryStart(desk.Display);
        Assert.NotNull(listener); // every Xvfb has XInput 2
        using var window = new BusyWindow(desk.Display);
        var clock = new SystemClock();
        var times = new X11PressTimes(clock, xinputOpcode: -1, listener);
        var random = new Random(2);

        var afterSending = new List<double>();
        for (int i = 0; i < Presses; i++)
        {
            var kind = (i % 4) switch
            {
                0 => X11PressTimes.Kind.PointerDown, 1 => X11PressTimes.Kind.PointerUp,
                2 => X11PressTimes.Kind.KeyDown, _ => X11PressTimes.Kind.KeyUp,
            };
            var (sending, sent) = window.Send(kind);
            // The window's thread is drawing: it takes the press 3 to 12 ms after it came.
            Spin(0.003 + random.NextDouble() * 0.009);
            uint serverMs = window.Take(kind, times);
            double time = times.When(kind, clock.Now) - clock.Now + Monotonic();
            // Never before it was sent, nor later than just after the server had it (a loaded
            // server may take the request late: its own stamp says when; a loaded sender may
            // stamp its sending late).
            double serverStart = Math.Max(sent, serverMs / 1000.0);
            double ms = (time - sent) * 1000, serverAfter = (serverStart - sent) * 1000;
            Assert.True(time >= sending - 0.0001 && ms <= serverAfter + 1.25,
                $"{kind} {i} timed {ms:F2} ms after its sending; the server's millisecond began {serverAfter:F2} ms after it");
            afterSending.Add((time - sent) * 1000);
            Spin(0.02);
        }

        // Within half a millisecond of the real input on the median, beside a loaded suite; that the
        // arrivals and not the server's millisecond timed them is the count below.
        double median = afterSending.Select(Math.Abs).Order().ElementAt(Presses / 2);
        Assert.True(median < 0.5, $"presses timed a median {median:F2} ms from their sending");
        Assert.True(times.Listened >= Presses * 3 / 4, $"only {times.Listened} of {Presses} presses were timed by their arrival");
    }

    [Theory]
    [InlineData(0.0000, true)]    // arrived as the server's millisecond began
    [InlineData(0.0011, true)]    // a little after it ended: the trip from the server
    [InlineData(0.0016, false)]   // the listener was held up: the server's millisecond is nearer the truth
    [InlineData(-0.0004, false)]  // before the server made it: not this press
    public void An_arrival_counts_only_where_the_servers_millisecond_allows_it(double afterServerMs, bool counts)
    {
        const double monotonic = 5000.0107, clock = 12.0107;
        const uint server = 5_000_003;
        double arrival = server / 1000.0 + afterServerMs - monotonic + clock;
        double sdl = clock; // SDL took it late, now

        double? t = X11PressTimes.ArrivalTime(sdl, server, arrival, monotonic, clock);

        if (counts) Assert.Equal(arrival, t!.Value, 9);
        else Assert.Null(t);
    }

    private static double Monotonic() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static void Spin(double seconds)
    {
        double until = Monotonic() + seconds;
        while (Monotonic() < until) Thread.SpinWait(20);
    }

    /// <summary>A mapped window with the focus on a connection of its own, and XTest to press on it.</summary>
    private sealed partial class BusyWindow : IDisposable
    {
        private const long ButtonPressMask = 1 << 2, ButtonReleaseMask = 1 << 3, KeyPressMask = 1 << 0, KeyReleaseMask = 1 << 1, ExposureMask = 1 << 15;
        private const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5, Expose = 12;
        private const uint KeyA = 38;
        private readonly IntPtr _display, _sender;
        private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(192);

        /// <summary>The window's X id.</summary>
        public ulong Id { get; }

        public BusyWindow(string display)
        {
            _display = XOpenDisplay(display);
            _sender = XOpenDisplay(display);
            Assert.True(_display != IntPtr.Zero && _sender != IntPtr.Zero, $"cannot open {display}");
            var root = XDefaultRootWindow(_display);
            var window = Id = XCreateSimpleWindow(_display, root, 0, 0, 400, 300, 0, 0, 0);
            XSelectInput(_display, window, ButtonPressMask | ButtonReleaseMask | KeyPressMask | KeyReleaseMask | ExposureMask);
            XMapRaised(_display, window);
            do XNextEvent(_display, _event); while (*(int*)_event != Expose);
            XSetInputFocus(_display, window, 1, 0);
            XSync(_display, 0);
            XTestFakeMotionEvent(_sender, 0, 200, 150, 0);
            XSync(_sender, 0);
        }

        /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) on the screen, and waits until the server did.</summary>
        public void MovePointer(int x, int y)
        {
            XTestFakeMotionEvent(_sender, 0, x, y, 0);
            XSync(_sender, 0);
        }

        /// <summary>Another client's window on top of ours at (<paramref name="x"/>, <paramref name="y"/>), mapped when this returns.</summary>
        public IDisposable Cover(string display, int x, int y, uint width, uint height, bool takeFocus = false)
        {
            var other = XOpenDisplay(display);
            Assert.True(other != IntPtr.Zero, $"cannot open {display}");
            var window = XCreateSimpleWindow(other, XDefaultRootWindow(other), x, y, width, height, 0, 0, 0);
            XSelectInput(other, window, ExposureMask);
            XMapRaised(other, window);
            byte* e = stackalloc byte[192];
            do XNextEvent(other, e); while (*(int*)e != Expose);
            if (takeFocus) XSetInputFocus(other, window, 1, 0);
            XSync(other, 0);
            return new Closing(() => XCloseDisplay(other));
        }

        private sealed class Closing(Action close) : IDisposable
        {
            public void Dispose() => close();
        }

        /// <summary>Gives our window the keyboard again.</summary>
        public void TakeFocus()
        {
            XSetInputFocus(_display, Id, 1, 0);
            XSync(_display, 0);
        }

        /// <summary>Sends a press or release; CLOCK_MONOTONIC before the sending and once it has left for the server.</summary>
        public (double Before, double After) Send(X11PressTimes.Kind kind)
        {
            double before = Monotonic();
            switch (kind)
            {
                case X11PressTimes.Kind.PointerDown or X11PressTimes.Kind.PointerUp:
                    XTestFakeButtonEvent(_sender, 1, kind == X11PressTimes.Kind.PointerDown ? 1 : 0, 0);
                    break;
                default:
                    XTestFakeKeyEvent(_sender, KeyA, kind == X11PressTimes.Kind.KeyDown ? 1 : 0, 0);
                    break;
            }
            XFlush(_sender);
            return (before, Monotonic());
        }

        /// <summary>Takes the window's events until the one sent, handing each to <paramref name="times"/> as SDL's hook would.</summary>
        public uint Take(X11PressTimes.Kind kind, X11PressTimes times)
        {
            int wanted = kind switch
            {
                X11PressTimes.Kind.PointerDown => ButtonPress, X11PressTimes.Kind.PointerUp => ButtonRelease,
                X11PressTimes.Kind.KeyDown => KeyPress, _ => KeyRelease,
            };
            var deadline = Monotonic() + 10;
            while (Monotonic() < deadline)
            {
                // Nothing queued: wait until the X connection has something to read, or the deadline.
                if (XPending(_display) == 0)
                {
                    var fd = new PollFd { Fd = XConnectionNumber(_display), Events = PollIn };
                    poll(ref fd, 1, Math.Max(1, (int)((deadline - Monotonic()) * 1000)));
                    continue;
                }
                XNextEvent(_display, _event);
                int type = *(int*)_event;
                if (type is KeyPress or KeyRelease or ButtonPress or ButtonRelease) times.Note(_event);
                if (type == wanted) return (uint)*(ulong*)(_event + 56);
            }
            Assert.Fail($"the window never got its {kind}");
            return 0;
        }

        public void Dispose()
        {
            XCloseDisplay(_sender);
            XCloseDisplay(_display);
            NativeMemory.Free(_event);
        }

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr XOpenDisplay(string name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial ulong XDefaultRootWindow(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);

        [LibraryImport("libX11.so.6")]
        private static partial int XSelectInput(IntPtr display, ulong window, long mask);

        [LibraryImport("libX11.so.6")]
        private static partial int XMapRaised(IntPtr display, ulong window);

        [LibraryImport("libX11.so.6")]
        private static partial int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

        [LibraryImport("libX11.so.6")]
        private static partial int XNextEvent(IntPtr display, byte* xevent);

        [LibraryImport("libX11.so.6")]
        private static partial int XPending(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XConnectionNumber(IntPtr display);

        private const short PollIn = 1;

        [StructLayout(LayoutKind.Sequential)]
        private struct PollFd
        {
            public int Fd;
            public short Events;
            public short Revents;
        }

        [LibraryImport("libc", SetLastError = true)]
        private static partial int poll(ref PollFd fds, nuint count, int timeoutMs);

        [LibraryImport("libX11.so.6")]
        private static partial int XFlush(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XSync(IntPtr display, int discard);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    }
}
