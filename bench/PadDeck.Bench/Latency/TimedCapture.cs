using System.Globalization;
using System.Runtime.InteropServices;

namespace PadDeck.Bench.Latency;

/// <summary>
/// Records the null sink's monitor through PulseAudio's simple API, a few frames per read, and
/// stamps each read on CLOCK_MONOTONIC as it returns (see <see cref="CaptureClock"/>). The
/// samples go to a raw file (float32le stereo, as the report reads them) and the stamps, as
/// "frames read so far,time" lines, to a second file when it is disposed. The stream asks for a
/// fragment far above the app's latency: a monitor's requested latency is the sink's too, and the
/// capture must not change the sink it measures.
/// </summary>
internal sealed partial class TimedCapture : IDisposable
{
    private const int Rate = 48000;
    private const int Channels = 2;
    private const int ReadFrames = 8;
    private const int FragmentFrames = Rate / 100;
    private readonly IntPtr _stream;
    private readonly Thread _thread;
    private readonly FileStream _samples;
    private readonly string _timesPath;
    private readonly List<(long Frames, double Time)> _reads = new(1 << 20);
    private volatile bool _stop;
    private long _frames;

    public TimedCapture(string server, string device, string samplesPath, string timesPath)
    {
        var spec = new PulseSimple.SampleSpec { Format = PulseSimple.Float32, Rate = Rate, Channels = Channels };
        var attr = new PulseSimple.BufferAttr { MaxLength = uint.MaxValue, TLength = uint.MaxValue, PreBuf = uint.MaxValue, MinReq = uint.MaxValue, FragSize = FragmentFrames * Channels * 4 };
        _stream = PulseSimple.New(server, "paddeck-latency", PulseSimple.Record, device, "capture", ref spec, IntPtr.Zero, ref attr, out int error);
        if (_stream == IntPtr.Zero) throw new InvalidOperationException($"PulseAudio capture stream: error {error}");
        _samples = new FileStream(samplesPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 20);
        _timesPath = timesPath;
        _thread = new Thread(Run) { IsBackground = true, Name = "timed capture", Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    /// <summary>Frames captured so far.</summary>
    public long Frames => Interlocked.Read(ref _frames);

    private unsafe void Run()
    {
        // Real-time where allowed, so that a read returns as its data arrives; refused, the
        // earliest returns of each stretch still find the line, only fewer of them.
        var param = new SchedParam { Priority = 10 };
        _ = sched_setscheduler(0, 1 /* SCHED_FIFO */, ref param);
        var buffer = new byte[ReadFrames * Channels * 4];
        while (!_stop)
        {
            fixed (byte* p = buffer)
                if (PulseSimple.Read(_stream, (IntPtr)p, (nuint)buffer.Length, out _) < 0) break;
            double now = Monotonic.Now;
            long frames = Interlocked.Add(ref _frames, ReadFrames);
            _reads.Add((frames, now));
            _samples.Write(buffer);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        PulseSimple.Free(_stream);
        _samples.Dispose();
        using var times = new StreamWriter(_timesPath);
        foreach (var (frames, time) in _reads) times.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames},{time:R}"));
    }

    /// <summary>The reads of a file written by <see cref="Dispose"/>: frames read so far, and when.</summary>
    public static (long[] Frames, double[] Times) ReadTimes(string path)
    {
        var frames = new List<long>();
        var times = new List<double>();
        foreach (var line in File.ReadLines(path))
        {
            int comma = line.IndexOf(',');
            if (comma < 0) continue;
            frames.Add(long.Parse(line.AsSpan(0, comma), CultureInfo.InvariantCulture));
            times.Add(double.Parse(line.AsSpan(comma + 1), CultureInfo.InvariantCulture));
        }
        return (frames.ToArray(), times.ToArray());
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam { public int Priority; }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sched_setscheduler(int pid, int policy, ref SchedParam param);
}
