using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PadDeck.Sounds.Cache;

/// <summary>
/// The cache file's checksum: four CRC-32C lanes over interleaved 8-byte words (the CPU's CRC
/// instruction where it has one), folded with the length into 64 bits. Four lanes hide the
/// instruction's latency, so summing keeps up with reading from memory. It tells a damaged or
/// cut file from a whole one; it is no defence against a file forged on purpose, which the
/// reader's bounds checks handle anyway. Writer and reader must append the same pieces in order.
/// </summary>
internal struct Checksum
{
    private uint _a, _b, _c, _d;
    private ulong _length;

    // Compiled optimised from the first call: the whole file passes through here once, at start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Append(ReadOnlySpan<byte> data)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        uint a = _a, b = _b, c = _c, d = _d;
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = BitOperations.Crc32C(a, words[i]);
            b = BitOperations.Crc32C(b, words[i + 1]);
            c = BitOperations.Crc32C(c, words[i + 2]);
            d = BitOperations.Crc32C(d, words[i + 3]);
        }
        for (; i < words.Length; i++) a = BitOperations.Crc32C(a, words[i]);
        for (int j = words.Length * sizeof(ulong); j < data.Length; j++) b = BitOperations.Crc32C(b, data[j]);
        (_a, _b, _c, _d) = (a, b, c, d);
        _length += (ulong)data.Length;
    }

    public readonly ulong Value =>
        (ulong)BitOperations.Crc32C(BitOperations.Crc32C(_a, _c), _length) << 32
        | BitOperations.Crc32C(BitOperations.Crc32C(_b, _d), ~_length);
}
