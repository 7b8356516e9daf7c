using System.Text;
using BenchmarkDotNet.Attributes;
using PadDeck.Components;
using PadDeck.Looper;

namespace PadDeck.Bench;

/// <summary>
/// The recording over music: the deck's capture hook per 256-frame stereo block (audio thread;
/// a block lasts 5.33 ms), and the mix and 16-bit conversion of ten seconds of music and pads
/// that the stop press runs on the main thread.
/// </summary>
[MemoryDiagnoser]
public class DeckRecordingBench
{
    private const int BlockSamples = 256 * 2;
    private const int TenSeconds = 48000 * 2 * 10;

    private backgroundAudio _deck = null!;
    private runner _runner = null!;
    private float[] _block = null!;
    private ChunkedFloatList _music = null!, _pads = null!;

    [Params(false, true)]
    public bool PadCallbackRan;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new runner { Audio_start_cheacker = PadCallbackRan };
        runner.music_audio_reference = _runner;
        _deck = new backgroundAudio { RECORDING_ENABLE_MODE = true };
        _block = Enumerable.Range(0, BlockSamples).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray();

        _music = new ChunkedFloatList();
        _pads = new ChunkedFloatList();
        for (int i = 0; i < TenSeconds; i++)
        {
            _music.Add(MathF.Sin(i * 0.01f) * 0.6f);
            _pads.Add(MathF.Sin(i * 0.03f) * 0.6f);
        }
    }

    // Keeps memory flat and the pools and chunk tables ahead, as the per-frame step does in the
    // app; 512 blocks per iteration stay within the pool's reserve, as a frame's worth does.
    [IterationSetup(Target = nameof(CaptureBlock))]
    public void KeepAhead()
    {
        ChunkPool<float>.Shared.TopUp();
        _deck.musicData.PrepareGrowth(new object());
        _runner.music_with_audio.PrepareGrowth(_runner.LooperGate);
        if (_deck.musicData.Count > 1 << 22) _deck.musicData.Clear();
        if (_runner.music_with_audio.Count > 1 << 22) _runner.music_with_audio.Clear();
    }

    [Benchmark(OperationsPerInvoke = 512)]
    public void CaptureBlock()
    {
        for (int b = 0; b < 512; b++) _deck.OnAudioBlock(_block, 2);
    }

    [Benchmark]
    public long MixTenSeconds()
    {
        var stream = new ChunkedByteStream();
        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        backgroundAudio.MixInto(writer, _music, _pads);
        long length = stream.Length;
        stream.Release();
        return length;
    }
}
