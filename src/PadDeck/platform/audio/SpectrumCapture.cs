namespace PadDeck.Platform.Audio;

/// <summary>
/// The latest output of a source, per channel, kept for the spectrum query. The audio thread
/// appends each block to a ring under a sequence counter (odd while writing); the main thread
/// copies the newest samples and retries when the counter shows a block landed meanwhile.
/// Neither side waits for the other.
/// </summary>
internal sealed class SpectrumCapture
{
    public const int Capacity = 2048; // samples per channel, a power of two
    private const int Mask = Capacity - 1;

    private readonly float[] _left = new float[Capacity];
    private readonly float[] _right = new float[Capacity];
    private int _sequence;
    private long _written; // samples per channel written so far

    /// <summary>Audio thread: appends a stereo interleaved block.</summary>
    public void Write(float[] stereo, int frames)
    {
        Volatile.Write(ref _sequence, _sequence + 1);
        Interlocked.MemoryBarrier();
        long at = _written;
        for (int i = 0; i < frames; i++)
        {
            int p = (int)((at + i) & Mask);
            _left[p] = stereo[2 * i];
            _right[p] = stereo[2 * i + 1];
        }
        Volatile.Write(ref _written, at + frames);
        Volatile.Write(ref _sequence, _sequence + 1);
    }

    /// <summary>Main thread: copies the newest <c>destination.Length</c> samples of a channel, oldest first.</summary>
    public void Read(int channel, Span<float> destination)
    {
        var ring = channel == 0 ? _left : _right;
        int count = Math.Min(destination.Length, Capacity);
        for (int attempt = 0; attempt < 4; attempt++)
        {
            int before = Volatile.Read(ref _sequence);
            long end = Volatile.Read(ref _written);
            for (int i = 0; i < count; i++)
                destination[i] = ring[(int)((end - count + i) & Mask)];
            Interlocked.MemoryBarrier();
            if ((before & 1) == 0 && Volatile.Read(ref _sequence) == before) return;
        }
        // Still racing after a few tries: a slightly torn copy is harmless for a display.
    }
}
