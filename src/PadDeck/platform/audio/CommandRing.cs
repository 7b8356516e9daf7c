namespace PadDeck.Platform.Audio;

/// <summary>
/// A preallocated multi-producer, single-consumer ring carrying commands to the audio thread.
/// Nobody takes a lock: real-time producers (MIDI input, the press listener) must never wait on a
/// main thread that was preempted mid-write. Each slot carries a sequence number; a producer claims
/// a slot with one compare-exchange on the head, fills it, then publishes it through the sequence.
/// A full ring drops the new command rather than blocking or growing. The consumer never waits:
/// a slot claimed but not yet published ends this read, and is read next time.
/// </summary>
internal sealed class CommandRing<T> where T : struct
{
    private struct Slot
    {
        // Equals the slot's position when free for that lap's producer; position + 1 once published.
        public long Sequence;
        public T Item;
    }

    private readonly Slot[] _slots;
    private readonly long _mask;
    // Not padded apart: commands come tens per block, and the padding measured slower, not faster.
    private long _head; // next position to claim; producers only
    private long _tail; // next position to read; the consumer only

    public CommandRing(int capacityPowerOfTwo)
    {
        // One slot can't work: its published sequence would read as free for the next lap.
        if (capacityPowerOfTwo < 2 || (capacityPowerOfTwo & (capacityPowerOfTwo - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(capacityPowerOfTwo), "must be a power of two, at least 2");
        _slots = new Slot[capacityPowerOfTwo];
        for (int i = 0; i < _slots.Length; i++) _slots[i].Sequence = i;
        _mask = capacityPowerOfTwo - 1;
    }

    public int Capacity => _slots.Length;

    /// <summary>Any thread but the consumer's. False when the ring is full.</summary>
    public bool TryWrite(in T item)
    {
        var slots = _slots;
        long position = Volatile.Read(ref _head);
        while (true)
        {
            ref Slot slot = ref slots[position & _mask];
            long lag = Volatile.Read(ref slot.Sequence) - position;
            if (lag == 0)
            {
                long seen = Interlocked.CompareExchange(ref _head, position + 1, position);
                if (seen == position)
                {
                    slot.Item = item;
                    Volatile.Write(ref slot.Sequence, position + 1);
                    return true;
                }
                position = seen;
            }
            else if (lag < 0)
            {
                return false; // the slot still holds last lap's command: full
            }
            else
            {
                position = Volatile.Read(ref _head); // another producer took it
            }
        }
    }

    /// <summary>Consumer (audio thread) only.</summary>
    public bool TryRead(out T item)
    {
        long position = _tail;
        ref Slot slot = ref _slots[position & _mask];
        if (Volatile.Read(ref slot.Sequence) != position + 1)
        {
            item = default; // empty, or claimed and not yet published
            return false;
        }
        item = slot.Item;
        slot.Item = default; // let a dropped clip be collected
        Volatile.Write(ref slot.Sequence, position + _slots.Length);
        _tail = position + 1;
        return true;
    }
}

