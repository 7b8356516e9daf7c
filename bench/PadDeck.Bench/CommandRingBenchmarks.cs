using BenchmarkDotNet.Attributes;
using PadDeck.Platform.Audio;

namespace PadDeck.Bench;

/// <summary>
/// What one busy block costs the command ring: 16 commands the size of a pad hit written by the
/// sending thread, then read by the audio thread.
/// </summary>
[MemoryDiagnoser]
public class CommandRingBenchmarks
{
    private const int PerBlock = 16;

    private readonly record struct Command(object? Clip, double Timestamp, float Velocity, int Pad, int Hold, PadVoice Settings,
        float PanLeft, float PanRight);

    private readonly CommandRing<Command> _ring = new(1024);
    private readonly object _clip = new();

    [Benchmark(Description = "16 sends and their reads")]
    public int SendsAndReads()
    {
        for (int i = 0; i < PerBlock; i++)
            _ring.TryWrite(new Command(_clip, i, 1f, i, -1, PadVoice.Default, 0.7f, 0.7f));
        int pads = 0;
        while (_ring.TryRead(out var c)) pads += c.Pad;
        return pads;
    }
}
