namespace PadDeck.Platform.Audio;

/// <summary>
/// A preallocated single-consumer ring carrying commands from the main thread to the audio
/// thread. Producers serialise on a lock that the consumer never takes, so the audio thread
/// never waits; a full ring drops the new command rather than blocking or growing.
/// </summary>
internal sealed class CommandRing<T> where T : struct
{
    private readonly T[] _items;
    private readonly int _mask;
    private readonly object _producerGate = new();
    private long _head; // next slot to write; written by producers only
    private long _tail; // next slot to read; written by the consumer only

    public CommandRing(int capacityPowerOfTwo)
    {
        if (capacityPowerOfTwo <= 0 || (capacityPowerOfTwo & (capacityPowerOfTwo - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(capacityPowerOfTwo), "must be a power of two");
        _items = new T[capacityPowerOfTwo];
        _mask = capacityPowerOfTwo - 1;
    }

    public int Capacity => _items.Length;

    /// <summary>Any thread but the consumer's. False when the ring is full.</summary>
    public bool TryWrite(in T item)
    {
        lock (_producerGate)
        {
            long head = _head;
            if (head - Volatile.Read(ref _tail) >= _items.Length) return false;
            _items[head & _mask] = item;
            Volatile.Write(ref _head, head + 1);
            return true;
        }
    }

    /// <summary>Consumer (audio thread) only.</summary>
    public bool TryRead(out T item)
    {
        long tail = _tail;
        if (tail == Volatile.Read(ref _head))
        {
            item = default;
            return false;
        }
        ref T slot = ref _items[tail & _mask];
        item = slot;
        slot = default; // let a dropped clip be collected
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }
}
