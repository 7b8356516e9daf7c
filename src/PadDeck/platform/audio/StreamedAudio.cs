namespace PadDeck.Platform.Audio;

/// <summary>
/// Decodes a long file into stereo at the mixer's rate, a chunk at a time. Called only on the
/// stream's reader thread (and once on the loader's thread before that), never on the audio thread.
/// </summary>
public interface IStreamDecoder : IDisposable
{
    /// <summary>Writes up to <paramref name="frames"/> stereo frames; 0 at the end of the file.</summary>
    int Read(Span<float> stereo, int frames);

    /// <summary>Back to the first frame; false when the file cannot go back.</summary>
    bool Rewind();
}

/// <summary>
/// Music played from its file as it plays. The reader thread (<see cref="StreamFeeder"/>) keeps a
/// ring some seconds ahead of the audio thread; each play from the start gets a fresh ring, so the
/// audio thread never sees frames from before the restart and nobody has to empty a ring the other
/// side is reading. The audio thread only reads rings: it never decodes, waits or allocates.
/// </summary>
public sealed class StreamedAudio
{
    /// <summary>About 2.7 s at 48 kHz: room for a rate of 4 and a busy machine.</summary>
    public const int RingFrames = 1 << 17;

    private readonly IStreamDecoder _decoder;
    private readonly float[] _chunk = new float[4096 * 2];
    private StreamRing _filling;
    private StreamRing? _restartTo;
    private StreamRing? _primed;
    private volatile bool _closed;
    private volatile bool _looping;
    private bool _disposed;

    public StreamedAudio(IStreamDecoder decoder, long frames)
    {
        _decoder = decoder;
        Frames = frames;
        _filling = _primed = new StreamRing(RingFrames);
    }

    /// <summary>Length in frames at the mixer's rate, as the file declares it.</summary>
    public long Frames { get; }

    /// <summary>Set by the audio thread from its source's loop setting; the reader starts over at the end while it is true.</summary>
    public bool Looping
    {
        get => _looping;
        set => _looping = value;
    }

    internal bool IsClosed => _closed;

    /// <summary>Main thread: a ring that starts at the first frame; the first one was filled at load.</summary>
    public StreamRing Restart()
    {
        var primed = Interlocked.Exchange(ref _primed, null);
        if (primed != null) return primed;
        var ring = new StreamRing(RingFrames);
        Volatile.Write(ref _restartTo, ring);
        StreamFeeder.Wake();
        return ring;
    }

    /// <summary>Main thread: no more playing; the reader lets go of the file at its next pass.</summary>
    public void Close()
    {
        _closed = true;
        StreamFeeder.Wake();
    }

    /// <summary>
    /// Reader thread: one pass. Starts over when asked, then tops up the ring. Returns whether it
    /// did any work, so the reader can rest when every stream is full.
    /// </summary>
    internal bool Pump()
    {
        if (_closed)
        {
            DisposeDecoder();
            return false;
        }
        bool worked = false;
        var restart = Interlocked.Exchange(ref _restartTo, null);
        if (restart != null)
        {
            _filling = restart;
            if (!_decoder.Rewind()) _filling.MarkEnded();
            worked = true;
        }
        var ring = _filling;
        while (!ring.Ended && ring.Free >= _chunk.Length / 2 && !_closed && Volatile.Read(ref _restartTo) == null)
        {
            int n = _decoder.Read(_chunk, _chunk.Length / 2);
            worked = true;
            if (n > 0)
            {
                ring.Write(_chunk.AsSpan(0, n * 2));
                continue;
            }
            if (_looping && _decoder.Rewind()) continue;
            ring.MarkEnded();
        }
        return worked;
    }

    /// <summary>For tests and benchmarks: whether the ring being filled holds <paramref name="frames"/>, is full, or has ended.</summary>
    internal bool IsAhead(int frames)
    {
        if (Volatile.Read(ref _restartTo) != null) return false;
        var ring = Volatile.Read(ref _filling);
        return ring.Ended || ring.Available >= frames || ring.Free < _chunk.Length / 2;
    }

    /// <summary>Loader thread, before the feeder has it: fills the first ring so playback starts at once.</summary>
    internal void Prime(int frames)
    {
        var ring = _filling;
        while (!ring.Ended && ring.Available < frames && ring.Free >= _chunk.Length / 2)
        {
            int n = _decoder.Read(_chunk, _chunk.Length / 2);
            if (n == 0) { ring.MarkEnded(); break; }
            ring.Write(_chunk.AsSpan(0, n * 2));
        }
    }

    private void DisposeDecoder()
    {
        if (_disposed) return;
        _disposed = true;
        _decoder.Dispose();
    }
}
