using BenchmarkDotNet.Attributes;
using PadDeck.Platform.Audio;

namespace PadDeck.Bench;

/// <summary>
/// What the hand-over between the handlers and a block hook costs the audio thread per block:
/// entering and leaving <see cref="AudioHandOver.Block"/> around one state read, against the
/// monitor lock on a plain object that the looper used before, which gives the same guarantee.
/// With edits the main thread changes the state meanwhile, as presses do, far more often than
/// a player presses; a block that meets one waits for its few writes.
/// </summary>
[MemoryDiagnoser]
public class HandOverBench
{
    private readonly AudioHandOver _handOver = new();
    private readonly object _monitor = new();
    private int _state, _edited;
    private Thread? _editor;
    private volatile bool _stop;

    [Params(0, 1000)]
    public int EditsPerSecond { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (EditsPerSecond == 0) return;
        _editor = new Thread(() =>
        {
            while (!_stop)
            {
                using (_handOver.Edit())
                {
                    _edited++;
                    _state = 0;
                }
                lock (_monitor)
                {
                    _edited++;
                    _state = 0;
                }
                Thread.Sleep(1000 / EditsPerSecond);
            }
        }) { IsBackground = true, Name = "edits" };
        _editor.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _editor?.Join();
    }

    [Benchmark(Baseline = true)]
    public int MonitorLock()
    {
        lock (_monitor) return ++_state + _edited;
    }

    [Benchmark]
    public int HandOverBlock()
    {
        using (_handOver.Block()) return ++_state + _edited;
    }
}
