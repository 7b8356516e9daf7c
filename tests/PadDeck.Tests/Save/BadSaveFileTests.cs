/*
 * Checks that damaged or foreign save data is refused with a reason. The rows of BadFiles and the
 * cuts of Valid go to SaveFileCodec.TryDecode in memory, while the last test writes a cut file to
 * a temporary folder and loads it through savingAndloading, which has to throw and leave the bytes
 * on disk alone.
 */
using PadDeck.Components;
using PadDeck.Components.Nrbf;
using static PadDeck.Tests.Save.SaveFixtures;

namespace PadDeck.Tests.Save;

public sealed class BadSaveFileTests
{
    /// <summary>
    /// The good file that cut and extended ones are made from. A range such as Valid[..40] copies
    /// the array, so the tests leave it intact for one another.
    /// </summary>
    private static readonly byte[] Valid = Encode(Members((0, "/samples/kick.wav"), (1, ""), (12, "/samples/snare.wav")));

    /// <summary>
    /// The first column only labels the case. Length prefixes hold seven bits per byte, low group
    /// first, and a set top bit means more follow: 0x80 0x01 is 0 + (1 &lt;&lt; 7) = 128, whereas
    /// the text after it has 17 bytes. Handmade rows are filled up with nulls to MemberCount (one
    /// string and one reference leave MemberCount - 2), so that the number of values is not what
    /// gets them refused.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty file", [] },
        { "length prefix 0 before a text", WithRawLastMember(StringWithPrefix(9, [0x00], "/samples/kick.wav")) },
        { "length prefix 127", WithRawLastMember(StringWithPrefix(9, [0x7F], "/samples/kick.wav")) },
        { "length prefix 128", WithRawLastMember(StringWithPrefix(9, [0x80, 0x01], "/samples/kick.wav")) },
        { "length prefix 16384", WithRawLastMember(StringWithPrefix(9, [0x80, 0x80, 0x01], "/samples/kick.wav")) },
        { "length prefix of six bytes", WithRawLastMember(StringWithPrefix(9, [0x80, 0x80, 0x80, 0x80, 0x80, 0x01], "/k.wav")) },
        { "length prefix beyond the file", WithRawLastMember(StringWithPrefix(9, [0xFF, 0xFF, 0xFF, 0xFF, 0x07], "/k.wav")) },
        { "negative length prefix", WithRawLastMember(StringWithPrefix(9, [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], "/k.wav")) },
        { "text that is not UTF-8", WithRawLastMember(StringWithPrefix(9, [0x02], "") .Concat(new byte[] { 0xC3, 0x28 }).ToArray()) },
        { "dangling reference", Handmade(w => { w.Reference(99); Nulls(w, MemberCount - 1); }) },
        { "reference 0", Handmade(w => { w.Reference(0); Nulls(w, MemberCount - 1); }) },
        { "negative reference to nothing", Handmade(w => { w.String(3, "/a.wav"); w.Reference(-3); Nulls(w, MemberCount - 2); }) },
        { "negative reference to a negative id", Handmade(w => { w.String(-3, "/a.wav"); w.Reference(-3); Nulls(w, MemberCount - 2); }) },
        { "a text with id 0", Handmade(w => { w.String(0, "/a.wav"); Nulls(w, MemberCount - 1); }) },
        { "negative class id", Handmade(w => Nulls(w, MemberCount), rootId: -1, classId: -1) },
        { "reference to the record itself", Handmade(w => { w.Reference(1); Nulls(w, MemberCount - 1); }) },
        { "two objects with one id", Handmade(w => { w.String(3, "/a.wav"); w.String(3, "/b.wav"); Nulls(w, MemberCount - 2); }) },
        { "root id naming no record", Handmade(w => Nulls(w, MemberCount), rootId: 5) },
        { "23 members", ReferenceSerializer.Write(new ForeignRecords.TwentyThree()) },
        { "25 members", ReferenceSerializer.Write(new ForeignRecords.TwentyFive()) },
        { "an Int32 member", ReferenceSerializer.Write(new ForeignRecords.WithInt32()) },
        { "a different class", ReferenceSerializer.Write(new ForeignRecords.Settings(), className: "settings") },
        { "a member name missing", Handmade(w => Nulls(w, MemberCount), memberNames: MemberNames.Take(23).Append("PAD_D_1").ToArray()) },
        { "junk after MessageEnd", [.. Valid, 0x00] },
        { "a second message after the first", [.. Valid, .. Valid] },
        { "not this format at all", "RIFF....WAVEfmt "u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_file_is_unreadable_with_a_reason(string _, byte[] bytes)
    {
        var read = SaveFileCodec.TryDecode(bytes, out var reason);

        Assert.Null(read);
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }

    [Fact]
    public void A_file_cut_short_at_any_byte_is_unreadable()
    {
        // Gathers the lengths instead of stopping at the first, so a failure lists every cut that
        // was read. Length 0 is included; the full length is not, being no cut.
        var cutsThatWereRead = new List<int>();
        for (int length = 0; length < Valid.Length; length++)
            if (SaveFileCodec.TryDecode(Valid[..length], out _) != null) cutsThatWereRead.Add(length);

        Assert.Empty(cutsThatWereRead);
    }

    [Fact]
    public void Loading_a_bad_file_fails_and_leaves_it_as_it_was()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-save-").FullName;
        try
        {
            var path = Path.Combine(dir, "tamdeck.ebb");
            byte[] bad = Valid[..40];
            File.WriteAllBytes(path, bad);

            var ex = Assert.Throws<SaveFileUnreadableException>(() => savingAndloading.loadingData(dir));

            Assert.Equal(path, ex.FilePath);
            Assert.Equal(bad, File.ReadAllBytes(path));
            // A folder that does not exist is no error: loading gives null there, and the
            // exception is kept for a file that is present but unreadable.
            Assert.Null(savingAndloading.loadingData(Path.Combine(dir, "no such folder")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
