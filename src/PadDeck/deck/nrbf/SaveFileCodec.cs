using System.Formats.Nrbf;

namespace PadDeck.Components.Nrbf;

/// <summary>
/// Turns a <see cref="savedata"/> record into the bytes of the save file and back. Writing uses
/// the project's own <see cref="NrbfWriter"/>; reading uses the safe NRBF decoder, which builds
/// no objects of its own, and maps the class record by its class and member names.
/// </summary>
internal static class SaveFileCodec
{
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int FirstStringId = 3;

    /// <summary>The library the record class comes from, as the format names it.</summary>
    private static readonly string LibraryName = typeof(savedata).Assembly.FullName ?? "PadDeck";

    public static byte[] Encode(savedata record)
    {
        var w = new NrbfWriter();
        w.Header(RootId);
        w.Library(LibraryId, LibraryName);
        w.ClassWithStringMembers(RootId, savedata.ClassName, savedata.MemberNames, LibraryId);
        int nextId = FirstStringId;
        for (int n = 1; n <= savedata.MemberCount; n++)
        {
            var value = record.Member(n);
            if (value == null) w.Null();
            else w.String(nextId++, value);
        }
        w.End();
        return w.ToArray();
    }

    /// <summary>
    /// Reads a whole save file. Returns the record, or null with the reason when the bytes are
    /// not exactly one <see cref="savedata"/> record in this format; never throws for bad bytes.
    /// </summary>
    public static savedata? TryDecode(byte[] bytes, out string reason)
    {
        reason = "";
        if (bytes.Length == 0)
        {
            reason = "the file is empty";
            return null;
        }
        ClassRecord root;
        using var stream = new MemoryStream(bytes, writable: false);
        try
        {
            if (NrbfDecoder.Decode(stream, leaveOpen: true) is not ClassRecord cls)
            {
                reason = "the file does not hold a record";
                return null;
            }
            root = cls;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports malformed input with several exception types; all mean the same here.
            reason = $"the file is damaged ({ex.Message})";
            return null;
        }

        if (stream.Position != stream.Length)
        {
            reason = "the file has data after its end marker";
            return null;
        }
        // The decoder resolves references by id but lets ids below 1 pass; the format allows none.
        if (!NrbfIdCheck.AllIdsPositive(bytes, out reason)) return null;
        if (root.TypeName.Name != savedata.ClassName)
        {
            reason = $"the file holds a {root.TypeName.Name} record, not the saved samples";
            return null;
        }
        return MapMembers(root, out reason);
    }

    private static savedata? MapMembers(ClassRecord root, out string reason)
    {
        reason = "";
        if (root.MemberNames.Count() != savedata.MemberCount)
        {
            reason = $"the record has {root.MemberNames.Count()} members instead of {savedata.MemberCount}";
            return null;
        }
        var members = new string?[savedata.MemberCount];
        for (int i = 0; i < savedata.MemberCount; i++)
        {
            string name = savedata.MemberNames[i];
            if (!root.HasMember(name))
            {
                reason = $"the record has no member {name}";
                return null;
            }
            object? value;
            try
            {
                value = root.GetRawValue(name);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                reason = $"member {name} cannot be read ({ex.Message})";
                return null;
            }
            switch (value)
            {
                case null:
                    members[i] = null;
                    break;
                case string text:
                    members[i] = text;
                    break;
                default:
                    reason = $"member {name} is not a text";
                    return null;
            }
        }
        return new savedata(members);
    }
}
