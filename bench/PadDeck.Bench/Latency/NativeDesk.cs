using System.Runtime.InteropServices;

namespace PadDeck.Bench.Latency;

/// <summary>Presses sent through the X server's test extension, as a real pointer would deliver them.</summary>
internal sealed partial class XTestPointer : IDisposable
{
    private readonly IntPtr _display;

    public XTestPointer(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot open X display {display}");
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, 0, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>Sends a button press or release and returns CLOCK_MONOTONIC (seconds) once it has left for the server.</summary>
    public double Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
        return Monotonic.Now;
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}

/// <summary>CLOCK_MONOTONIC in seconds: what .NET's Stopwatch reads on Linux, and what PulseAudio's timing uses.</summary>
internal static class Monotonic
{
    public static double Now => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}

/// <summary>
/// A reference player through PulseAudio's simple API: a small mono stream kept fed with
/// silence by a thread of its own for the whole run, into which a click goes when asked.
/// Before each click the stream says how long until the next sample written plays (its whole
/// buffer up to the sink), so the click's first sample plays at a known CLOCK_MONOTONIC time.
/// Clicks just before each press calibrate the capture's timeline where that press is: the
/// server's rewinds move the monitor's sample count against the clock over a long run.
/// </summary>
internal sealed partial class ReferenceClicker : IDisposable
{
    private const int Rate = 48000;
    private const int ChunkFrames = 48;
    private readonly IntPtr _stream;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private volatile bool _stop;
    private bool _wanted;
    private double _heard;

    /// <summary>The click's samples, as they go out.</summary>
    public static readonly float[] Shape = MakeShape();

    public ReferenceClicker(string server)
    {
        var spec = new PulseSimple.SampleSpec { Format = PulseSimple.Float32, Rate = Rate, Channels = 1 };
        // A buffer well above the app's: the sink's latency follows its smallest client, which must
        // stay the app as on a desktop, and a longer buffer rides out this thread's delays under load.
        var attr = new PulseSimple.BufferAttr { MaxLength = uint.MaxValue, TLength = 16 * ChunkFrames * 4, PreBuf = 0, MinReq = ChunkFrames * 4, FragSize = uint.MaxValue };
        _stream = PulseSimple.New(server, "paddeck-latency", PulseSimple.Playback, null, "reference click", ref spec, IntPtr.Zero, ref attr, out int error);
        if (_stream == IntPtr.Zero) throw new InvalidOperationException($"PulseAudio reference stream: error {error}");
        _thread = new Thread(Run) { IsBackground = true, Name = "reference clicks", Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    /// <summary>Plays a click as soon as the stream takes it; returns when its first sample plays (CLOCK_MONOTONIC seconds).</summary>
    public double Click()
    {
        lock (_gate)
        {
            _wanted = true;
            while (_wanted) Monitor.Wait(_gate);
            return _heard;
        }
    }

    private void Run()
    {
        var silence = new float[ChunkFrames];
        while (!_stop)
        {
            bool click;
            lock (_gate) click = _wanted;
            if (!click)
            {
                Write(silence);
                continue;
            }
            // The latency is for the moment of the call: a call that took long (the thread lost the
            // processor in it) says little about when, so it is asked again.
            double before, after;
            ulong latency;
            int tries = 0;
            do
            {
                before = Monotonic.Now;
                latency = PulseSimple.Latency(_stream, out _);
                after = Monotonic.Now;
            }
            while (after - before > 100e-6 && ++tries < 8);
            Write(Shape);
            lock (_gate)
            {
                _heard = (before + after) / 2 + latency / 1e6;
                _wanted = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private static float[] MakeShape()
    {
        var click = new float[ChunkFrames * 4];
        for (int i = 0; i < click.Length; i++) click[i] = 0.8f * MathF.Exp(-i / 30f) * (i % 2 == 0 ? 1 : -1);
        return click;
    }

    private unsafe void Write(float[] samples)
    {
        fixed (float* p = samples) PulseSimple.Write(_stream, (IntPtr)p, (nuint)(samples.Length * 4), out _);
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        PulseSimple.Drain(_stream, out _);
        PulseSimple.Free(_stream);
    }
}
