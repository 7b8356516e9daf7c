/*
 * Damages a valid file to make decoder test input. Mutate copies the file and passes each Edit's
 * result to the next, so edits pile up; Edit picks many of its positions through Offset. One
 * seeded generator supplies all draws, so the same seed, inputs and order of calls repeat the same
 * results.
 */
namespace PadDeck.Bench.Fuzz;

/// <summary>
/// One-field edits of a valid file, the kind that broke decoders before: flipped bits, header
/// fields set to boundary values, cuts, repeats and splices. Headers sit at the front, so the
/// first bytes are edited more often than the rest.
/// </summary>
internal sealed class Mutator(int seed)
{
    private static readonly uint[] Interesting = [0, 1, 2, 0x7F, 0x80, 0xFF, 0x100, 0x7FFF, 0x8000, 0xFFFF, 0x10000, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0xFFFFFFFE, 1000, 44100, 768001];
    private readonly Random _random = new(seed);

    public byte[] Mutate(byte[] input, IReadOnlyList<FuzzSeed> others)
    {
        // Some edits write into the array they are given, so the copy keeps the caller's input
        // intact.
        var bytes = (byte[])input.Clone();
        // Three times in four this is one edit, otherwise one to four.
        int edits = 1 + (_random.Next(4) == 0 ? _random.Next(4) : 0);
        // A removal can take every byte, and edits that index one would then throw.
        for (int e = 0; e < edits && bytes.Length > 0; e++) bytes = Edit(bytes, others);
        return bytes;
    }

    private int Offset(int length) => _random.Next(3) == 0 ? _random.Next(length) : _random.Next(Math.Min(length, 256));

    private byte[] Edit(byte[] b, IReadOnlyList<FuzzSeed> others)
    {
        switch (_random.Next(9))
        {
            case 0:
                b[Offset(b.Length)] ^= (byte)(1 << _random.Next(8));
                return b;
            case 1:
                // The cast keeps the low byte: 44100 (0xAC44) writes 0x44.
                b[Offset(b.Length)] = (byte)Interesting[_random.Next(Interesting.Length)];
                return b;
            case 2:
            case 3:
            {
                // A 16 or 32-bit field, either byte order.
                int width = _random.Next(2) == 0 ? 2 : 4;
                if (b.Length < width) return b;
                // Pulled back near the end so the whole field fits.
                int at = Math.Min(Offset(b.Length), b.Length - width);
                uint v = Interesting[_random.Next(Interesting.Length)];
                bool big = _random.Next(2) == 0;
                // 0x100 in two bytes becomes 01 00 big-endian, 00 01 little-endian.
                for (int i = 0; i < width; i++) b[at + i] = (byte)(v >> (8 * (big ? width - 1 - i : i)));
                return b;
            }
            case 4:
                return b[..Math.Max(1, _random.Next(b.Length))];
            case 5:
            {
                // Repeat a stretch in place.
                int from = _random.Next(b.Length), len = Math.Min(b.Length - from, 1 + _random.Next(512));
                // With from 1 and len 2, abcd becomes abcbcd.
                return [.. b[..(from + len)], .. b.AsSpan(from, len), .. b[(from + len)..]];
            }
            case 6:
            {
                int from = _random.Next(b.Length), len = Math.Min(b.Length - from, 1 + _random.Next(256));
                return [.. b[..from], .. b[(from + len)..]];
            }
            case 7:
            {
                // Needs at least one seed in the list, or the index throws.
                var other = others[_random.Next(others.Count)].Bytes;
                int cut = _random.Next(b.Length), at = _random.Next(other.Length);
                return [.. b[..cut], .. other[at..]];
            }
            default:
            {
                int at = Offset(b.Length), len = Math.Min(b.Length - at, 1 + _random.Next(64));
                _random.NextBytes(b.AsSpan(at, len));
                return b;
            }
        }
    }
}
