namespace PadDeck.Platform.Audio;

/// <summary>
/// Stereo frames between the stream's reader thread (the only writer) and the audio thread
/// (the only reader). Fixed size, allocated once; each side moves only its own counter, so
/// neither ever waits for the other. The reader marks the end once the last frame is in.
/// </summary>
public sealed class StreamRing
{
    private readonly float[] _samples;
    private readonly long _mask;
    private long _written; // frames, writer side
    private long _read;    // frames, audio side
    private volatile bool _ended;

    public StreamRing(int frames)
    {
        if (frames <= 0 || (frames & (frames - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(frames), "a power of two");
        _samples = new float[frames * 2];
        _mask = frames - 1;
        Capacity = frames;
    }

    public int Capacity { get; }

    /// <summary>Frames the audio thread can read now.</summary>
    public long Available => Volatile.Read(ref _written) - Volatile.Read(ref _read);

    /// <summary>Frames the reader can write now.</summary>
    public int Free => Capacity - (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Frames the audio thread has taken since the ring was made.</summary>
    public long ReadFrames => Volatile.Read(ref _read);

    /// <summary>True once the reader wrote the last frame it will ever write.</summary>
    public bool Ended => _ended;

    /// <summary>Writer: copies whole frames in (at most <see cref="Free"/>).</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        int frames = Math.Min(stereo.Length / 2, Free);
        long at = _written;
        for (int f = 0; f < frames; f++)
        {
            long i = ((at + f) & _mask) * 2;
            _samples[i] = stereo[2 * f];
            _samples[i + 1] = stereo[2 * f + 1];
        }
        Volatile.Write(ref _written, at + frames);
    }

    public void MarkEnded() => _ended = true;

    /// <summary>Audio thread: sample <paramref name="side"/> of the frame <paramref name="offset"/> frames past the read position.</summary>
    public float At(long offset, int side) => _samples[((_read + offset) & _mask) * 2 + side];

    /// <summary>Audio thread: lets go of frames it has played.</summary>
    public void Advance(long frames) => Volatile.Write(ref _read, _read + frames);
}
