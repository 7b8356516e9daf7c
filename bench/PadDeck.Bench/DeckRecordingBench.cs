using System.Text;
using BenchmarkDotNet.Attributes;
using PadDeck.Components;
using PadDeck.Looper;

namespace PadDeck.Bench;

/// <summary>
/// The recording over music: the deck's capture hook per mixer block (audio thread) into a take
/// that already holds <see cref="Seconds"/> of music, and the mix and 16-bit conversion of a take
/// that long that the stop press runs on the main thread: ten seconds, and ten minutes, the
/// length a real take reaches.
/// </summary>
[MemoryDiagnoser]
public class DeckRecordingBench
{
    private const int BlockSamples = PadDeck.Platform.Audio.AudioFormat.DefaultBlockFrames * 2;

    [Params(10, 600)]
    public int Seconds;

    private int TakeSamples => 48000 * 2 * Seconds;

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
        for (int i = 0; i < TakeSamples; i++)
        {
            _music.Add(MathF.Sin(i * 0.01f) * 0.6f);
            _pads.Add(MathF.Sin(i * 0.03f) * 0.6f);
        }
        FillTake();
    }

    // The capture appends to a take of the given length, as it does near the end of a long one.
    private void FillTake()
    {
        _deck.musicData.Clear();
        _runner.music_with_audio.Clear();
        for (int i = 0, b = 0; i < TakeSamples; i += BlockSamples, b++)
        {
            if (b % 512 == 0) Upkeep();
            _deck.OnAudioBlock(_block, 2);
        }
    }

    private void Upkeep()
    {
        ChunkPool<float>.Shared.TopUp();
        _deck.musicData.PrepareGrowth(new object());
        _runner.music_with_audio.PrepareGrowth(_runner.LooperGate);
    }

    // Keeps memory flat and the pools and chunk tables ahead, as the per-frame step does in the
    // app; 512 blocks per iteration stay within the pool's reserve, as a frame's worth does.
    [IterationSetup(Target = nameof(CaptureBlock))]
    public void KeepAhead()
    {
        Upkeep();
        if (_deck.musicData.Count > TakeSamples + (1 << 22)) FillTake();
    }

    [Benchmark(OperationsPerInvoke = 512)]
    public void CaptureBlock()
    {
        for (int b = 0; b < 512; b++) _deck.OnAudioBlock(_block, 2);
    }

    [Benchmark]
    public long MixTake()
    {
        var stream = new ChunkedByteStream();
        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        backgroundAudio.MixInto(writer, _music, _pads);
        long length = stream.Length;
        stream.Release();
        return length;
    }
}
