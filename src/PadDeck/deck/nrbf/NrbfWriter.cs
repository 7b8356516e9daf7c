using System.Text;

namespace PadDeck.Components.Nrbf;

/// <summary>
/// Writes the few MS-NRBF records a flat record of texts needs: the header, one library, one
/// class with String members, its member values and the end marker. Integers are little-endian;
/// texts are UTF-8 after their byte length as a 7-bit variable-length integer.
/// </summary>
internal sealed class NrbfWriter
{
    // Record type numbers of the format.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    private const byte BinaryTypeString = 1;

    // Paths come from the file chooser as valid text; an unpaired surrogate would be written as
    // a replacement character and could never be opened again, so refuse it instead.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _out;

    public NrbfWriter() => _out = new BinaryWriter(_bytes, StrictUtf8, leaveOpen: true);

    public void Header(int rootId, int headerId = -1)
    {
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(headerId);
        _out.Write(1); // major version
        _out.Write(0); // minor version
    }

    public void Library(int libraryId, string name)
    {
        _out.Write(BinaryLibrary);
        _out.Write(libraryId);
        Text(name);
    }

    /// <summary>A class whose members are all of the String kind; their values follow, one record each.</summary>
    public void ClassWithStringMembers(int objectId, string className, IReadOnlyList<string> memberNames, int libraryId)
    {
        _out.Write(ClassWithMembersAndTypes);
        _out.Write(objectId);
        Text(className);
        _out.Write(memberNames.Count);
        foreach (var name in memberNames) Text(name);
        for (int i = 0; i < memberNames.Count; i++) _out.Write(BinaryTypeString);
        // String members carry no additional type information.
        _out.Write(libraryId);
    }

    public void String(int objectId, string value)
    {
        _out.Write(BinaryObjectString);
        _out.Write(objectId);
        Text(value);
    }

    public void Reference(int objectId)
    {
        _out.Write(MemberReference);
        _out.Write(objectId);
    }

    public void Null() => _out.Write(ObjectNull);

    public void End() => _out.Write(MessageEnd);

    public byte[] ToArray()
    {
        _out.Flush();
        return _bytes.ToArray();
    }

    private void Text(string value)
    {
        int length = StrictUtf8.GetByteCount(value);
        _out.Write7BitEncodedInt(length);
        _out.Write(StrictUtf8.GetBytes(value));
    }
}
