using BenchmarkDotNet.Attributes;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;

namespace PadDeck.Bench;

/// <summary>
/// A three-hour FLAC track played as music: the time from asking for it to its first block
/// (open, check, first half second decoded) and what that allocates; what the reader thread
/// spends decoding one block's worth (256 frames at 48 kHz); and what the audio thread spends
/// on a block played from a stream ring, against the same block from a clip in memory. In the
/// audio-thread case the ring is topped up on the benchmark's own thread from memory whenever
/// it runs low (about once in 500 blocks, counted in the figure), since the loop plays far faster
/// than any reader decodes. The track is made once with sox and flac and kept in the temporary folder.
/// </summary>
[MemoryDiagnoser]
public class StreamingBenchmarks : IDisposable
{
    private const int Block = AudioFormat.DefaultBlockFrames;
    private string? _track;
    private SndFileStream? _reader;
    private readonly float[] _buffer = new float[Block * 2];
    private AudioSystem _system = null!;
    private AudioSource _source = null!;
    private StreamedAudio _stream = null!;
    private float[] _output = null!;
    private AudioSystem _memorySystem = null!;

    [GlobalSetup]
    public void Setup()
    {
        _system = new AudioSystem(new ManualClock(), Block);
        _source = _system.CreateSource("music");
        var music = BenchClips.Make(1, 2, 60)[0];
        _stream = new StreamedAudio(new MemoryDecoder(music.Samples), music.Frames);
        _source.Clip = new AudioClip("streamed", _stream);
        _source.Loop = true;
        _source.Play();
        _output = new float[Block * 2];

        _memorySystem = new AudioSystem(new ManualClock(), Block);
        var inMemory = _memorySystem.CreateSource("music");
        inMemory.Clip = BenchClips.Make(1, 2, 60)[0];
        inMemory.Loop = true;
        inMemory.Play();

        _track = Path.Combine(Path.GetTempPath(), "paddeck-bench-3h.flac");
        if (!File.Exists(_track))
        {
            var wav = Path.Combine(Path.GetTempPath(), "paddeck-bench-3h-part.wav");
            File.WriteAllBytes(wav, BenchAudio.MusicWav(60));
            // Three hours: the minute of music repeated 180 times.
            bool made = BenchAudio.Run("sox", [.. Enumerable.Repeat(wav, 180), "-b", "16", _track]);
            File.Delete(wav);
            if (!made) _track = null;
        }
        if (_track == null) return;

        using (var file = AudioFile.Open(_track, DecodeLimits.Music))
            _reader = new SndFileStream(file.TakeSndFile(), long.MaxValue);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _reader?.Dispose();
        _reader = null;
        if (_source != null) _source.Clip = null;
    }

    public void Dispose() => Cleanup();

    /// <summary>From the picked path to the first block out of the mixer.</summary>
    [Benchmark]
    public float StartToFirstBlock()
    {
        if (_track == null) return 0;
        var clip = MusicStream.Open("file://" + _track, AudioTypeHint.Unknown, DecodeLimits.Music, null);
        var source = _system.CreateSource("start");
        source.Clip = clip;
        source.Play();
        _system.RenderBlock(_output);
        source.Clip = null; // closes the stream
        _system.RemoveSource(source);
        return _output[0];
    }

    /// <summary>Reader thread: decoding, downmixing and resampling one block's worth.</summary>
    [Benchmark]
    public int ReaderCostPerBlock()
    {
        if (_reader == null) return 0;
        int n = _reader.Read(_buffer, Block);
        if (n == 0) _reader.Rewind();
        return n;
    }

    /// <summary>Audio thread: one block from the stream's ring (the reader keeps it topped up meanwhile).</summary>
    [Benchmark]
    public float AudioThreadCostPerBlock()
    {
        if (!_stream.IsAhead(Block * 4)) _stream.Pump();
        _system.RenderBlock(_output);
        return _output[0];
    }

    /// <summary>Audio thread: one block of a clip held in memory, the same mixer otherwise: what streaming adds is the difference.</summary>
    [Benchmark(Baseline = true)]
    public float AudioThreadCostPerBlockInMemory()
    {
        _memorySystem.RenderBlock(_output);
        return _output[0];
    }

    /// <summary>A reader that copies from memory and goes round: it never keeps the audio thread waiting.</summary>
    private sealed class MemoryDecoder(float[] stereo) : IStreamDecoder
    {
        private int _at;

        public int Read(Span<float> into, int frames)
        {
            int n = Math.Min(frames * 2, stereo.Length - _at);
            stereo.AsSpan(_at, n).CopyTo(into);
            _at = (_at + n) % stereo.Length;
            return n / 2;
        }

        public bool Rewind()
        {
            _at = 0;
            return true;
        }

        public void Dispose() { }
    }
}
