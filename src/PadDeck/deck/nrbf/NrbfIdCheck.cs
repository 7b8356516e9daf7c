using System.Buffers.Binary;

namespace PadDeck.Components.Nrbf;

/// <summary>
/// Walks the records of a stream that the decoder has already accepted and checks what the
/// decoder lets pass: every object id and every reference is positive. Knows only the records a
/// flat record of texts is made of; any other record makes the stream one that is not ours.
/// </summary>
internal static class NrbfIdCheck
{
    public static bool AllIdsPositive(ReadOnlySpan<byte> bytes, out string reason)
    {
        reason = "";
        var r = new Reader(bytes);
        try
        {
            while (true)
            {
                byte type = r.Byte();
                switch (type)
                {
                    case 0: // header: root id, header id, version
                        if (!Positive(r.Int32(), "root id", out reason)) return false;
                        r.Skip(12);
                        break;
                    case 12: // library
                        if (!Positive(r.Int32(), "library id", out reason)) return false;
                        r.Text();
                        break;
                    case 5: // class with members and types
                        if (!Positive(r.Int32(), "object id", out reason)) return false;
                        SkipClassInfoAndTypes(ref r);
                        break;
                    case 6: // string object
                        if (!Positive(r.Int32(), "object id", out reason)) return false;
                        r.Text();
                        break;
                    case 9: // reference
                        if (!Positive(r.Int32(), "reference", out reason)) return false;
                        break;
                    case 10: // null
                        break;
                    case 13: // run of nulls, count in one byte
                        r.Skip(1);
                        break;
                    case 14: // run of nulls, count in four bytes
                        r.Skip(4);
                        break;
                    case 11: // end
                        return true;
                    default:
                        reason = $"record type {type} has no place in a record of texts";
                        return false;
                }
            }
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            reason = "the file ends inside a record";
            return false;
        }
    }

    private static void SkipClassInfoAndTypes(ref Reader r)
    {
        r.Text(); // class name
        int count = r.Int32();
        if (count < 0) throw new IndexOutOfRangeException();
        for (int i = 0; i < count; i++) r.Text();
        Span<byte> kinds = count <= 256 ? stackalloc byte[count] : new byte[count];
        for (int i = 0; i < count; i++) kinds[i] = r.Byte();
        foreach (byte kind in kinds)
        {
            switch (kind)
            {
                case 0 or 7: r.Skip(1); break; // primitive kind
                case 3: r.Text(); break; // system class name
                case 4: r.Text(); r.Skip(4); break; // class name and library id
            }
        }
        r.Skip(4); // library id
    }

    private static bool Positive(int id, string what, out string reason)
    {
        reason = id > 0 ? "" : $"a {what} of {id}: ids must be positive";
        return id > 0;
    }

    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private int _at;

        public Reader(ReadOnlySpan<byte> bytes) => _bytes = bytes;

        public byte Byte() => _bytes[_at++];

        public int Int32()
        {
            int v = BinaryPrimitives.ReadInt32LittleEndian(_bytes.Slice(_at, 4));
            _at += 4;
            return v;
        }

        public void Skip(int n)
        {
            if (n > _bytes.Length - _at) throw new IndexOutOfRangeException();
            _at += n;
        }

        /// <summary>Skips a text: its byte length as a 7-bit variable-length integer, then the bytes.</summary>
        public void Text()
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new IndexOutOfRangeException();
                byte b = Byte();
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (length < 0) throw new IndexOutOfRangeException();
            Skip(length);
        }
    }
}
