namespace PadDeck.Platform.Audio;

/// <summary>
/// Fixed-size chunks for <see cref="ChunkedFloatList"/>. For stores that grow on the audio thread
/// the main thread keeps a reserve of spare chunks (<see cref="TopUp"/>, once per frame), so the
/// audio thread takes a ready chunk instead of allocating. Only when the reserve runs dry (a main
/// thread stalled for seconds) does <see cref="Rent"/> allocate, and it counts that in
/// <see cref="Misses"/>. A pool without a reserve (decoding, off the audio thread) allocates on
/// demand and keeps what comes back for the next store.
/// Thread-safe; the lock is held for a push or a pop only.
/// </summary>
public sealed class ChunkPool<T>
{
    public const int DefaultChunkLength = 1 << 16;

    private readonly object _gate = new();
    private readonly Stack<T[]> _spare = new();
    private long _misses;

    public ChunkPool(int chunkLength = DefaultChunkLength, int reserve = 16, int maxKept = 64)
    {
        if (chunkLength <= 0 || (chunkLength & (chunkLength - 1)) != 0)
            throw new ArgumentException("the chunk length must be a power of two", nameof(chunkLength));
        ChunkLength = chunkLength;
        Reserve = reserve;
        MaxKept = Math.Max(maxKept, reserve);
        TopUp();
    }

    /// <summary>The pool of the stores that grow on the audio thread (the loop layers).</summary>
    public static ChunkPool<T> Shared { get; } = new();

    public int ChunkLength { get; }

    /// <summary>Spare chunks that <see cref="TopUp"/> keeps ready.</summary>
    public int Reserve { get; }

    /// <summary>Returned chunks beyond this many are left to the collector.</summary>
    public int MaxKept { get; }

    public int SpareCount
    {
        get { lock (_gate) return _spare.Count; }
    }

    /// <summary>Chunks that had to be allocated because the reserve was empty.</summary>
    public long Misses => Interlocked.Read(ref _misses);

    /// <summary>A chunk for the audio thread; its contents are undefined.</summary>
    public T[] Rent()
    {
        lock (_gate)
        {
            if (_spare.Count > 0) return _spare.Pop();
        }
        Interlocked.Increment(ref _misses);
        return new T[ChunkLength];
    }

    public void Return(T[] chunk)
    {
        if (chunk.Length != ChunkLength) return;
        lock (_gate)
        {
            if (_spare.Count < MaxKept) _spare.Push(chunk);
        }
    }

    /// <summary>Main thread: allocates (outside the lock) until <see cref="Reserve"/> chunks are spare.</summary>
    public void TopUp()
    {
        while (SpareCount < Reserve)
        {
            var chunk = new T[ChunkLength];
            lock (_gate) _spare.Push(chunk);
        }
    }
}
