namespace PadDeck.Platform.Audio;

/// <summary>
/// The latest output of a source, kept for the spectrum query. The audio thread copies each
/// stereo block into an interleaved ring under a sequence counter (odd while writing); the main
/// thread picks out the newest samples of one channel and retries when the counter shows that a
/// block landed meanwhile. Neither side waits for the other.
/// </summary>
internal sealed class OutputTap
{
    public const int Capacity = 2048; // frames, a power of two
    private const int Mask = Capacity - 1;

    private readonly float[] _ring = new float[Capacity * 2];
    private int _sequence;
    private long _written; // frames written so far

    /// <summary>Audio thread: appends a stereo interleaved block (at most <see cref="Capacity"/> frames are kept).</summary>
    public void Write(float[] stereo, int frames)
    {
        Volatile.Write(ref _sequence, _sequence + 1);
        Interlocked.MemoryBarrier();
        long at = _written;
        var from = stereo.AsSpan(0, frames * 2);
        if (frames > Capacity)
        {
            from = from[^(Capacity * 2)..];
            at += frames - Capacity;
        }
        int start = (int)(at & Mask);
        int first = Math.Min(from.Length / 2, Capacity - start);
        from[..(first * 2)].CopyTo(_ring.AsSpan(start * 2));
        from[(first * 2)..].CopyTo(_ring);
        Volatile.Write(ref _written, _written + frames);
        Volatile.Write(ref _sequence, _sequence + 1);
    }

    /// <summary>Main thread: copies the newest <c>destination.Length</c> samples of a channel, oldest first.</summary>
    public void Read(int channel, Span<float> destination)
    {
        int count = Math.Min(destination.Length, Capacity);
        for (int attempt = 0; attempt < 4; attempt++)
        {
            int before = Volatile.Read(ref _sequence);
            long end = Volatile.Read(ref _written);
            for (int i = 0; i < count; i++)
                destination[i] = _ring[(int)((end - count + i) & Mask) * 2 + channel];
            Interlocked.MemoryBarrier();
            if ((before & 1) == 0 && Volatile.Read(ref _sequence) == before) return;
        }
        // Still racing after a few tries: a slightly torn copy is harmless for a display.
    }
}
