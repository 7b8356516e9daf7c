namespace PadDeck.Looper;

/// <summary>
/// Samples of one stream waiting to be mixed with another, addressed by their index since the
/// stream began: a fixed ring that keeps the newest <see cref="Capacity"/> samples. Written and
/// read on the audio thread only (both recorders' hooks run there), so it needs no lock.
/// </summary>
public sealed class PendingSamples
{
    public const int DefaultCapacity = 1 << 16;

    private readonly float[] _ring;
    private readonly int _mask;

    public PendingSamples(int capacityPowerOfTwo = DefaultCapacity)
    {
        if (capacityPowerOfTwo <= 0 || (capacityPowerOfTwo & (capacityPowerOfTwo - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(capacityPowerOfTwo), "must be a power of two");
        _ring = new float[capacityPowerOfTwo];
        _mask = capacityPowerOfTwo - 1;
    }

    public int Capacity => _ring.Length;

    /// <summary>Samples written since the stream began.</summary>
    public long Count { get; private set; }

    /// <summary>The oldest index still held.</summary>
    public long First => Math.Max(0, Count - _ring.Length);

    public bool Holds(long index) => index >= First && index < Count;

    public float this[long index] => _ring[(int)(index & _mask)];

    public void Write(ReadOnlySpan<float> samples)
    {
        if (samples.Length > _ring.Length)
        {
            Count += samples.Length - _ring.Length;
            samples = samples[^_ring.Length..];
        }
        int start = (int)(Count & _mask);
        int first = Math.Min(samples.Length, _ring.Length - start);
        samples[..first].CopyTo(_ring.AsSpan(start));
        samples[first..].CopyTo(_ring);
        Count += samples.Length;
    }
}
