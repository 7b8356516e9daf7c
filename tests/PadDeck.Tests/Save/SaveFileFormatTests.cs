/*
 * Checks the save file's bytes in both directions against independent implementations of the
 * format. What Encode writes is read back by SaveFileCodec, by the framework's NrbfDecoder and by
 * the reference serializer; what the reference serializer or the Handmade builder writes must be
 * read by SaveFileCodec. TryDecode gives null and a reason when it refuses a file, and the asserts
 * pass that reason on as the failure message. Null and empty text are different values throughout
 * and must stay so.
 */
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;
using PadDeck.Components.Nrbf;
using static PadDeck.Tests.Save.SaveFixtures;

namespace PadDeck.Tests.Save;

public sealed class SaveFileFormatTests
{
    /// <summary>
    /// The length prefix counts UTF-8 bytes, seven bits to each prefix byte. Here é takes two
    /// bytes, so the text is 13 + 400 + 9 = 422 bytes long although it has only 222 characters;
    /// counting characters would give a wrong prefix.
    /// </summary>
    private static readonly string LongPath = "/home/player/" + new string('é', 200) + "/kick.wav"; // two-byte length prefix
    /// <summary>
    /// 1 + 17000 + 4 = 17005 bytes, past the 16383 that two prefix bytes can hold.
    /// </summary>
    private static readonly string HugePath = "/" + new string('x', 17000) + ".wav"; // three-byte length prefix

    public static TheoryData<string, string?[]> Records => new()
    {
        { "all absent", Members() },
        { "all empty", Enumerable.Repeat("", MemberCount).ToArray() },
        { "mixed", Members((0, "/music/kick one.wav"), (1, ""), (10, "/Müsik/snare ß.ogg"), (23, "C:\\Samples\\hat.mp3")) },
        { "long texts", Members((2, LongPath), (17, HugePath)) },
        { "every member its own", Enumerable.Range(0, MemberCount).Select(i => $"/s/{i}.wav").ToArray() },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Written_file_reads_back_member_for_member(string _, string?[] members)
    {
        var read = SaveFileCodec.TryDecode(Encode(members), out var reason);

        Assert.True(read != null, reason);
        Assert.Equal(members, MembersOf(read));
    }

    [Fact]
    public void Written_file_has_the_header_library_class_members_and_end_the_format_asks_for()
    {
        var members = Members((0, "/a.wav"), (5, ""), (9, "/b.wav"));
        var bytes = Encode(members);

        // Header: record type 0, RootId 1, HeaderId -1, version 1.0.
        Assert.Equal(0, bytes[0]);
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1)));
        Assert.Equal(-1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(5)));
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(9)));
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(13)));
        // The header is one type byte and four 32-bit numbers, 17 bytes in all, so offset 17
        // starts the next record.
        Assert.Equal(12, bytes[17]); // BinaryLibrary next
        Assert.Equal(11, bytes[^1]); // MessageEnd last

        using var stream = new MemoryStream(bytes);
        var root = NrbfDecoder.Decode(stream, out var records, leaveOpen: true);
        var cls = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, cls.RecordType);
        Assert.Equal("savedata", cls.TypeName.FullName);
        Assert.Equal(MemberNames, cls.MemberNames);
        for (int i = 0; i < MemberCount; i++) Assert.Equal(members[i], cls.GetString(MemberNames[i]));
        // The decoder stops after the end record, so this shows that no bytes follow it. The
        // stream has to be left open for its position to be read.
        Assert.Equal(stream.Length, stream.Position);

        // One library, one class, one string object per present member; absent ones are ObjectNull.
        var kinds = records.Values.Select(r => r.RecordType).ToList();
        Assert.Equal(1, kinds.Count(k => k == SerializationRecordType.BinaryLibrary));
        Assert.Equal(1, kinds.Count(k => k == SerializationRecordType.ClassWithMembersAndTypes));
        // The empty text at member 5 counts among the three: it is a string object of its own,
        // unlike an absent member.
        Assert.Equal(3, kinds.Count(k => k == SerializationRecordType.BinaryObjectString));
    }

    /// <summary>
    /// The text holds half of a surrogate pair, which has no UTF-8 form, so encoding must throw.
    /// ThrowsAny also accepts exceptions derived from ArgumentException, such as the one a strict
    /// encoder raises.
    /// </summary>
    [Fact]
    public void A_path_that_is_not_valid_text_is_refused_rather_than_stored_mangled()
    {
        // Written with a replacement character it could never be opened again.
        Assert.ThrowsAny<ArgumentException>(() => Encode(Members((4, "/samples/bad\uD800.wav"))));
    }

    [Fact]
    public void Reference_serializer_reads_the_written_file_into_an_equivalent_class()
    {
        var members = Members((0, "/a b/kick.wav"), (1, ""), (8, LongPath), (23, "/c.wav"));

        var read = ReferenceSerializer.Read<ReferenceRecord>(Encode(members));

        Assert.Equal(members, read.Members());
    }

    [Fact]
    public void Files_written_by_the_reference_serializer_are_read_including_a_text_written_once_and_referenced()
    {
        // Members 0 and 9 must share this one string object, because the serializer recognises
        // repeats by identity, not by equal text.
        string shared = "/samples/shared clap.wav";
        var members = Members((0, shared), (9, shared), (3, ""), (23, "/Ünïcode/hat.ogg"));
        var bytes = ReferenceSerializer.Write(ReferenceRecord.From(members));

        // The shared text is stored once; its second use is a reference to it.
        Assert.Equal(1, Occurrences(bytes, Encoding.UTF8.GetBytes(shared)));

        var read = SaveFileCodec.TryDecode(bytes, out var reason);
        Assert.True(read != null, reason);
        Assert.Equal(members, MembersOf(read));
    }

    /// <summary>
    /// Layouts the format allows but Encode need not produce: forward references, scattered ids,
    /// other library names and another member order. Each handmade body must fill 24 members, so
    /// the nulls make up the rest, for example one reference, one string and 22 nulls. In the last
    /// case the name of member 0 is moved to the end, so its text lands correctly only if members
    /// are matched by name, not by position.
    /// </summary>
    public static TheoryData<string, byte[], string?[]> UnusualButValid => new()
    {
        {
            "reference to a text that comes later",
            Handmade(w => { w.Reference(50); w.String(50, "/later.wav"); Nulls(w, MemberCount - 2); }),
            Members((0, "/later.wav"), (1, "/later.wav"))
        },
        {
            "ids far apart and a root id other than 1",
            Handmade(w => { w.String(9000, "/x.wav"); w.Null(); w.String(4, ""); Nulls(w, MemberCount - 3); }, rootId: 77, classId: 77),
            Members((0, "/x.wav"), (2, ""))
        },
        {
            "the library of the original maker",
            Handmade(w => { w.String(3, "/y.wav"); Nulls(w, MemberCount - 1); }, library: "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"),
            Members((0, "/y.wav"))
        },
        {
            "a bare library name with blanks and letters beyond ASCII",
            Handmade(w => { w.String(3, "/y.wav"); Nulls(w, MemberCount - 1); }, library: "Mein Spiel Größe"),
            Members((0, "/y.wav"))
        },
        {
            "members in another order",
            Handmade(w => { Nulls(w, MemberCount - 1); w.String(3, "/first.wav"); }, memberNames: MemberNames.Skip(1).Append(MemberNames[0]).ToArray()),
            Members((0, "/first.wav"))
        },
    };

    [Theory]
    [MemberData(nameof(UnusualButValid))]
    public void Unusual_but_valid_files_are_read(string _, byte[] bytes, string?[] expected)
    {
        var read = SaveFileCodec.TryDecode(bytes, out var reason);

        Assert.True(read != null, reason);
        Assert.Equal(expected, MembersOf(read));
    }

    /// <summary>
    /// Counts how often the needle starts in the haystack, overlapping matches included, since each
    /// search resumes one byte after the last hit.
    /// </summary>
    private static int Occurrences(byte[] haystack, byte[] needle)
    {
        int count = 0;
        for (int i = haystack.AsSpan().IndexOf(needle); i >= 0; )
        {
            count++;
            int next = haystack.AsSpan(i + 1).IndexOf(needle);
            // The result is relative to the slice, so its start is added back: after a hit at 5, a
            // 14 found from offset 6 means 5 + 1 + 14 = 20.
            i = next < 0 ? -1 : i + 1 + next;
        }
        return count;
    }
}
