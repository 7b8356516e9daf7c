using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace PadDeck.Platform.Audio;

/// <summary>
/// Carries recorded blocks from the audio thread to a writer thread: a preallocated
/// single-producer/single-consumer ring of 16-bit samples. The producer converts straight into
/// the ring (through the one limiter and conversion) and never waits, locks or allocates; a full ring keeps what fits and counts the
/// rest in <see cref="Dropped"/>. The consumer takes the samples as little-endian bytes.
/// </summary>
public sealed class Pcm16Ring
{
    private readonly short[] _items;
    private readonly SoftLimiter _limiter = Pcm16.LimiterFor();
    private readonly int _mask;
    private long _head; // samples written; producer only
    private long _tail; // samples read; consumer only
    private long _dropped;

    public Pcm16Ring(int capacityPowerOfTwo)
    {
        if (capacityPowerOfTwo <= 0 || (capacityPowerOfTwo & (capacityPowerOfTwo - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(capacityPowerOfTwo), "must be a power of two");
        _items = new short[capacityPowerOfTwo];
        _mask = capacityPowerOfTwo - 1;
    }

    public int Capacity => _items.Length;

    /// <summary>Samples accepted so far.</summary>
    public long Written => Volatile.Read(ref _head);

    /// <summary>Samples refused because the ring was full (the writer fell behind by its whole capacity).</summary>
    public long Dropped => Volatile.Read(ref _dropped);

    /// <summary>Samples waiting for the consumer.</summary>
    public int Pending => (int)(Volatile.Read(ref _head) - Volatile.Read(ref _tail));

    /// <summary>Empties the ring for a new producer; only while no producer or consumer uses it.</summary>
    public void Reset()
    {
        Volatile.Write(ref _head, 0);
        Volatile.Write(ref _tail, 0);
        Volatile.Write(ref _dropped, 0);
        _limiter.Reset();
    }

    /// <summary>Producer: converts and appends as many samples as fit; returns how many did.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        long head = _head;
        int free = _items.Length - (int)(head - Volatile.Read(ref _tail));
        int n = Math.Min(free, samples.Length);
        int start = (int)(head & _mask);
        int first = Math.Min(n, _items.Length - start);
        Pcm16.Convert(samples[..first], _items.AsSpan(start, first), _limiter);
        Pcm16.Convert(samples[first..n], _items.AsSpan(0, n - first), _limiter);
        Volatile.Write(ref _head, head + n);
        if (n < samples.Length) Volatile.Write(ref _dropped, _dropped + samples.Length - n);
        return n;
    }

    /// <summary>Consumer: moves up to destination.Length / 2 samples into it as little-endian bytes; returns the bytes written.</summary>
    public int Read(Span<byte> destination)
    {
        long tail = _tail;
        int available = (int)(Volatile.Read(ref _head) - tail);
        int n = Math.Min(available, destination.Length / 2);
        int start = (int)(tail & _mask);
        int first = Math.Min(n, _items.Length - start);
        CopyOut(_items.AsSpan(start, first), destination);
        CopyOut(_items.AsSpan(0, n - first), destination[(2 * first)..]);
        Volatile.Write(ref _tail, tail + n);
        return 2 * n;
    }

    private static void CopyOut(ReadOnlySpan<short> from, Span<byte> to)
    {
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(from).CopyTo(to);
            return;
        }
        for (int i = 0; i < from.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(to[(2 * i)..], from[i]);
    }
}
