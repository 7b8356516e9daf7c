using System.Diagnostics;

namespace PadDeck.Platform.Audio;

/// <summary>
/// Used when there is no output device: a background thread pulls blocks at real-time pace and
/// throws them away, so hooks (looper, recorders), positions and playing flags behave as with
/// sound. It catches up after a stall but never renders more than a few blocks in a burst. A
/// block in which the mixer throws is counted and the thread goes on with the next one.
/// </summary>
public sealed class RealtimeSilentDevice : IAudioDevice
{
    private const int MaxCatchUpBlocks = 4;

    private readonly IAudioRenderer _renderer;
    private readonly float[] _block;
    private Thread? _thread;
    private volatile bool _stop;

    public RealtimeSilentDevice(IAudioRenderer renderer)
    {
        _renderer = renderer;
        _block = new float[renderer.BlockFrames * renderer.Channels];
    }

    public string Name => "silent";

    public int GrantedFrames => 0;

    /// <summary>Blocks rendered so far.</summary>
    public long BlocksRendered => Volatile.Read(ref _blocks);
    private long _blocks;

    /// <summary>The first exception the mixer threw while rendering, if it ever did.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Blocks in which the mixer threw.</summary>
    public int Faults => Volatile.Read(ref _faults);
    private int _faults;

    public void Start()
    {
        if (_thread != null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "audio (silent)", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    private void Run()
    {
        double blockSeconds = (double)_renderer.BlockFrames / _renderer.SampleRate;
        // Small blocks are rendered a few at a time, as a device period would take them, so the thread sleeps between.
        long ahead = Math.Max(1, (long)Math.Ceiling(0.002 / blockSeconds));
        var clock = Stopwatch.StartNew();
        long due = 0; // blocks that should have been rendered by now
        while (!_stop)
        {
            long target = (long)(clock.Elapsed.TotalSeconds / blockSeconds) + ahead;
            if (target - due > MaxCatchUpBlocks) due = target - MaxCatchUpBlocks;
            while (due < target && !_stop)
            {
                RenderOne();
                due++;
            }
            double wait = due * blockSeconds - clock.Elapsed.TotalSeconds;
            if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0005));
            else Thread.Yield();
        }
    }

    private void RenderOne()
    {
        try
        {
            _renderer.RenderBlock(_block);
        }
        catch (Exception e)
        {
            Failure ??= e;
            Interlocked.Increment(ref _faults);
        }
        Volatile.Write(ref _blocks, _blocks + 1);
    }

    public void Dispose()
    {
        _stop = true;
        _thread?.Join(TimeSpan.FromSeconds(2));
        _thread = null;
    }
}
