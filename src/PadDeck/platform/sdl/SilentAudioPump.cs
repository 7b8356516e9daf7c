using System.Diagnostics;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Pulls mixer blocks at real-time pace on a background thread when there is no audio device,
/// so everything that listens to the output (looper, recorders) keeps working in silence.
/// </summary>
internal sealed class SilentAudioPump : IDisposable
{
    // After a long stall (debugger, suspended machine) catch up at most this many blocks.
    private const int MaxCatchUpBlocks = 32;

    private readonly Action _renderBlock;
    private readonly double _blockSeconds;
    private readonly Thread _thread;
    private volatile bool _stop;

    public SilentAudioPump(Action renderBlock, int blockFrames, int sampleRate)
    {
        _renderBlock = renderBlock;
        _blockSeconds = blockFrames / (double)sampleRate;
        _thread = new Thread(Run) { IsBackground = true, Name = "audio (silent)", Priority = ThreadPriority.AboveNormal };
    }

    public void Start() => _thread.Start();

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        long rendered = 0;
        while (!_stop)
        {
            long due = (long)(clock.Elapsed.TotalSeconds / _blockSeconds);
            if (due - rendered > MaxCatchUpBlocks) rendered = due - MaxCatchUpBlocks;
            while (rendered < due && !_stop)
            {
                _renderBlock();
                rendered++;
            }
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        _stop = true;
        if (_thread.IsAlive) _thread.Join(1000);
    }
}
