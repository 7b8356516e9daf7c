using System.Diagnostics;

namespace PadDeck.Platform.Audio;

/// <summary>
/// Used when there is no output device: a background thread pulls blocks at real-time pace and
/// throws them away, so hooks (looper, recorders), positions and playing flags behave as with
/// sound. It catches up after a stall but never renders more than a few blocks in a burst.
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

    /// <summary>The exception that stopped the render thread, if one did.</summary>
    public Exception? Failure { get; private set; }

    public void Start()
    {
        if (_thread != null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "audio (silent)", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    private void Run()
    {
        double blockSeconds = (double)_renderer.BlockFrames / _renderer.SampleRate;
        var clock = Stopwatch.StartNew();
        long due = 0; // blocks that should have been rendered by now
        try
        {
            while (!_stop)
            {
                long target = (long)(clock.Elapsed.TotalSeconds / blockSeconds) + 1;
                if (target - due > MaxCatchUpBlocks) due = target - MaxCatchUpBlocks;
                while (due < target && !_stop)
                {
                    _renderer.RenderBlock(_block);
                    Volatile.Write(ref _blocks, _blocks + 1);
                    due++;
                }
                double wait = due * blockSeconds - clock.Elapsed.TotalSeconds;
                if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0005));
                else Thread.Yield();
            }
        }
        catch (Exception e)
        {
            Failure = e;
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread?.Join(TimeSpan.FromSeconds(2));
        _thread = null;
    }
}
