/*
 * Splits each position into a chunk index (upper bits) and an offset in that chunk (lower bits),
 * so a write past a full chunk rents another and leaves the bytes already stored where they are.
 * Between calls the table holds just the chunks the length needs, rounded up. SetLength keeps that
 * balance, returning surplus chunks on a cut and filling with zeros on growth, and Release and
 * disposal go through it. The owner calls PrepareGrowth ahead of the writer, so that a write need
 * not enlarge the table itself.
 */
namespace PadDeck.Looper;

/// <summary>
/// An in-memory byte stream stored in fixed-size chunks from a <see cref="ChunkPool{T}"/>: the
/// performance recorder appends to it on the audio thread without copying or allocating. Reads,
/// seeks and overwrites work as on a memory stream. Not thread-safe: the owner hands it between
/// the threads (the recorder's flag under the looper's gate).
/// </summary>
public sealed class ChunkedByteStream : Stream
{
    private const int TableHeadroom = 16;

    private readonly ChunkPool<byte> _pool;
    private readonly int _shift;
    private readonly int _mask;
    private byte[]?[] _chunks;
    private int _chunkCount;
    private long _length;
    private long _position;

    public ChunkedByteStream() : this(ChunkPool<byte>.Shared) { }

    public ChunkedByteStream(ChunkPool<byte> pool, int initialTable = 64)
    {
        _pool = pool;
        // Shift and mask address correctly only if the pool's chunk length is a power of two: with
        // 1,024-byte chunks, position 2500 is chunk 2, offset 452.
        _shift = System.Numerics.BitOperations.Log2((uint)pool.ChunkLength);
        _mask = pool.ChunkLength - 1;
        // The minimum also rules out an empty table, which doubling could not enlarge.
        _chunks = new byte[]?[Math.Max(initialTable, TableHeadroom)];
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => true;
    public override long Length => _length;

    public override long Position
    {
        get => _position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _position = value;
        }
    }

    public override void Flush() { }

    public override long Seek(long offset, SeekOrigin origin)
    {
        long target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            SeekOrigin.End => _length + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        Position = target;
        return target;
    }

    public override void SetLength(long value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        if (value < _length)
        {
            _length = value;
            // Rounds up to whole chunks: at 1,024 bytes each, a length of 1,025 keeps two and 0
            // keeps none. The position is left alone, even if it now lies past the end.
            int keep = (int)((value + _mask) >> _shift);
            while (_chunkCount > keep)
            {
                _chunkCount--;
                _pool.Return(_chunks[_chunkCount]!);
                _chunks[_chunkCount] = null;
            }
        }
        else if (value > _length)
        {
            // Starting at the old end means Write sees no gap and does not call back here. The
            // zeros must really be written, because a kept chunk still holds the bytes an earlier
            // cut left behind.
            long saved = _position;
            _position = _length;
            Span<byte> zeros = stackalloc byte[256];
            zeros.Clear();
            while (_position < value) Write(zeros[..(int)Math.Min(zeros.Length, value - _position)]);
            _position = saved;
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int total = 0;
        while (buffer.Length > 0 && _position < _length)
        {
            int offset = (int)(_position & _mask);
            // Stops at the nearest of buffer end, chunk end and stream end: 100 bytes from
            // position 1000 in 1,024-byte chunks are copied as 24, then 76.
            int n = (int)Math.Min(Math.Min(buffer.Length, _mask + 1 - offset), _length - _position);
            _chunks[_position >> _shift].AsSpan(offset, n).CopyTo(buffer);
            buffer = buffer[n..];
            _position += n;
            total += n;
        }
        return total;
    }

    public override int ReadByte()
    {
        if (_position >= _length) return -1;
        byte b = _chunks[_position >> _shift]![_position & _mask];
        _position++;
        return b;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // A position set past the end is legal until here; the gap becomes zeros first, so the
        // index below is at most the chunk count.
        if (_position > _length) SetLength(_position);
        while (buffer.Length > 0)
        {
            int index = (int)(_position >> _shift);
            int offset = (int)(_position & _mask);
            if (index == _chunkCount) AddChunk();
            int n = Math.Min(buffer.Length, _mask + 1 - offset);
            buffer[..n].CopyTo(_chunks[index].AsSpan(offset, n));
            buffer = buffer[n..];
            _position += n;
            if (_position > _length) _length = _position;
        }
    }

    public override void WriteByte(byte value)
    {
        Span<byte> one = [value];
        Write(one);
    }

    /// <summary>Writes the whole content (from byte 0, whatever the position) to <paramref name="destination"/>, chunk by chunk.</summary>
    public void WriteAllTo(Stream destination)
    {
        long left = _length;
        for (int i = 0; left > 0; i++)
        {
            int n = (int)Math.Min(left, _mask + 1);
            destination.Write(_chunks[i].AsSpan(0, n));
            left -= n;
        }
    }

    public byte[] ToArray()
    {
        var a = new byte[_length];
        long saved = _position;
        _position = 0;
        ReadExactly(a);
        _position = saved;
        return a;
    }

    /// <summary>Empties the stream and gives its chunks back to the pool; the stream stays usable.</summary>
    public void Release()
    {
        SetLength(0);
        _position = 0;
    }

    /// <summary>Main thread: grows the chunk table ahead of need, swapping it in under <paramref name="gate"/>.</summary>
    public void PrepareGrowth(object gate)
    {
        if (_chunks.Length - _chunkCount > TableHeadroom) return;
        var bigger = new byte[]?[_chunks.Length * 2];
        // The array is allocated before taking the gate to keep the hold short; the copy is
        // inside, so a chunk added meanwhile under the same gate is carried over.
        lock (gate)
        {
            Array.Copy(_chunks, bigger, _chunkCount);
            _chunks = bigger;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) Release();
        base.Dispose(disposing);
    }

    private void AddChunk()
    {
        // Fallback that allocates during the write, reached only when PrepareGrowth has not kept
        // ahead.
        if (_chunkCount == _chunks.Length) Array.Resize(ref _chunks, _chunks.Length * 2);
        _chunks[_chunkCount++] = _pool.Rent();
    }
}
