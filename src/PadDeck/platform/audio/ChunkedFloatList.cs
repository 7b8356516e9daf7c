namespace PadDeck.Platform.Audio;

/// <summary>
/// A growable list of float samples in fixed-size chunks taken from a <see cref="ChunkPool{T}"/>:
/// appending never copies what is already there, and on the audio thread never allocates while
/// the pool's reserve and the chunk table are kept ahead (<see cref="ChunkPool{T}.TopUp"/>,
/// <see cref="PrepareGrowth"/>, both off the audio thread). The loop layers and the decoded clips
/// are stored in it. List semantics: Count, indexer, Add, cut to a length, Clear.
/// Not thread-safe: the owner serialises access (for a loop layer, its component's hand-over).
/// </summary>
public sealed class ChunkedFloatList
{
    private const int TableHeadroom = 16;

    private readonly ChunkPool<float> _pool;
    private readonly int _shift;
    private readonly int _mask;
    private float[]?[] _chunks;
    private int _chunkCount;
    private long _count;

    public ChunkedFloatList() : this(ChunkPool<float>.Shared) { }

    public ChunkedFloatList(ChunkPool<float> pool, int initialTable = 64)
    {
        _pool = pool;
        _shift = System.Numerics.BitOperations.Log2((uint)pool.ChunkLength);
        _mask = pool.ChunkLength - 1;
        _chunks = new float[]?[Math.Max(initialTable, TableHeadroom)];
    }

    public long Count => _count;

    public float this[long index]
    {
        get
        {
            if ((ulong)index >= (ulong)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _chunks[index >> _shift]![index & _mask];
        }
        set
        {
            if ((ulong)index >= (ulong)_count) throw new ArgumentOutOfRangeException(nameof(index));
            _chunks[index >> _shift]![index & _mask] = value;
        }
    }

    public void Add(float value)
    {
        int offset = (int)(_count & _mask);
        if (offset == 0 && (_count >> _shift) == _chunkCount) AddChunk();
        _chunks[_count >> _shift]![offset] = value;
        _count++;
    }

    public void AddRange(ReadOnlySpan<float> values)
    {
        while (values.Length > 0)
        {
            int offset = (int)(_count & _mask);
            if (offset == 0 && (_count >> _shift) == _chunkCount) AddChunk();
            int n = Math.Min(values.Length, _mask + 1 - offset);
            values[..n].CopyTo(_chunks[_count >> _shift].AsSpan(offset, n));
            _count += n;
            values = values[n..];
        }
    }

    /// <summary>Removes <paramref name="count"/> items from <paramref name="index"/>, which must reach the end of the list.</summary>
    public void RemoveRange(long index, long count)
    {
        if (index < 0 || count < 0 || index > _count - count)
            throw new ArgumentOutOfRangeException(nameof(index));
        if (index + count != _count)
            throw new NotSupportedException("only a range that reaches the end of the list can be removed");
        Truncate(index);
    }

    /// <summary>Cuts the list to its first <paramref name="length"/> items; chunks no longer used go back to the pool.</summary>
    public void Truncate(long length)
    {
        if (length < 0 || length > _count) throw new ArgumentOutOfRangeException(nameof(length));
        _count = length;
        long keep = (length + _mask) >> _shift;
        while (_chunkCount > keep)
        {
            _chunkCount--;
            _pool.Return(_chunks[_chunkCount]!);
            _chunks[_chunkCount] = null;
        }
    }

    public void Clear() => Truncate(0);

    /// <summary>Copies items [<paramref name="index"/>, index + destination.Length) into <paramref name="destination"/>.</summary>
    public void CopyTo(long index, Span<float> destination)
    {
        if (index < 0 || index > _count - destination.Length) throw new ArgumentOutOfRangeException(nameof(index));
        while (destination.Length > 0)
        {
            int offset = (int)(index & _mask);
            int n = Math.Min(destination.Length, _mask + 1 - offset);
            _chunks[index >> _shift].AsSpan(offset, n).CopyTo(destination);
            index += n;
            destination = destination[n..];
        }
    }

    /// <summary>
    /// The items [<paramref name="index"/>, index + <paramref name="length"/>) as one span when
    /// they lie inside the list and inside one chunk; false otherwise (the caller goes item by item).
    /// </summary>
    public bool TryGetSpan(long index, int length, out Span<float> span)
    {
        span = default;
        if (index < 0 || length < 0 || index + length > _count) return false;
        int offset = (int)(index & _mask);
        if (offset + length > _mask + 1) return false;
        if (length == 0) return true;
        span = _chunks[index >> _shift].AsSpan(offset, length);
        return true;
    }

    public float[] ToArray() => ToArray(_count);

    /// <summary>The first <paramref name="length"/> items in one array; zeros stand for items past the end.</summary>
    public float[] ToArray(long length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var a = new float[length];
        CopyTo(0, a.AsSpan(0, (int)Math.Min(length, _count)));
        return a;
    }

    /// <summary>
    /// Main thread: when the chunk table is nearly full, builds a bigger one outside the
    /// hand-over and swaps it in inside it (the audio thread appends inside its block).
    /// </summary>
    public void PrepareGrowth(AudioHandOver handOver)
    {
        if (_chunks.Length - _chunkCount > TableHeadroom) return;
        var bigger = new float[]?[_chunks.Length * 2];
        using (handOver.Edit())
        {
            Array.Copy(_chunks, bigger, _chunkCount);
            _chunks = bigger;
        }
    }

    private void AddChunk()
    {
        // On the audio thread only reached when the main thread fell behind; amortised doubling keeps it rare.
        if (_chunkCount == _chunks.Length) Array.Resize(ref _chunks, _chunks.Length * 2);
        _chunks[_chunkCount++] = _pool.Rent();
    }
}
