namespace PadDeck.Components;

/// <summary>
/// The sample-bank record of the save file: the paths of the player's own samples on the
/// pads of banks A, B and C, in this member order (which is also the order in the file).
/// A member is empty or null for a pad that never received a sample of the player's.
/// </summary>
public sealed class savedata
{
    public string? PAD_A_1, PAD_A_2, PAD_A_3, PAD_A_4, PAD_A_5, PAD_A_6, PAD_A_7, PAD_A_8;
    public string? PAD_B_1, PAD_B_2, PAD_B_3, PAD_B_4, PAD_B_5, PAD_B_6, PAD_B_7, PAD_B_8;
    public string? PAD_C_1, PAD_C_2, PAD_C_3, PAD_C_4, PAD_C_5, PAD_C_6, PAD_C_7, PAD_C_8;

    /// <summary>Number of members: eight pads in each of the three banks.</summary>
    internal const int MemberCount = 24;

    /// <summary>The class name in the file.</summary>
    internal const string ClassName = "savedata";

    /// <summary>Member names in file order; member n (1..24) is element n − 1.</summary>
    internal static readonly string[] MemberNames = BuildMemberNames();

    /// <summary>Takes each member from the path field of the same bank and pad.</summary>
    public savedata(backgroundAudio savestateData)
    {
        for (int n = 1; n <= MemberCount; n++) Member(n) = savestateData.PathField(n);
    }

    /// <summary>Built by the save-file reader from members in file order.</summary>
    internal savedata(IReadOnlyList<string?> members)
    {
        if (members.Count != MemberCount) throw new ArgumentException($"expected {MemberCount} members", nameof(members));
        for (int n = 1; n <= MemberCount; n++) Member(n) = members[n - 1];
    }

    /// <summary>Member n (1..24): bank A pads 1..8, then bank B, then bank C.</summary>
    internal ref string? Member(int n)
    {
        switch (n)
        {
            case 1: return ref PAD_A_1;
            case 2: return ref PAD_A_2;
            case 3: return ref PAD_A_3;
            case 4: return ref PAD_A_4;
            case 5: return ref PAD_A_5;
            case 6: return ref PAD_A_6;
            case 7: return ref PAD_A_7;
            case 8: return ref PAD_A_8;
            case 9: return ref PAD_B_1;
            case 10: return ref PAD_B_2;
            case 11: return ref PAD_B_3;
            case 12: return ref PAD_B_4;
            case 13: return ref PAD_B_5;
            case 14: return ref PAD_B_6;
            case 15: return ref PAD_B_7;
            case 16: return ref PAD_B_8;
            case 17: return ref PAD_C_1;
            case 18: return ref PAD_C_2;
            case 19: return ref PAD_C_3;
            case 20: return ref PAD_C_4;
            case 21: return ref PAD_C_5;
            case 22: return ref PAD_C_6;
            case 23: return ref PAD_C_7;
            case 24: return ref PAD_C_8;
            default: throw new ArgumentOutOfRangeException(nameof(n), n, "members are numbered 1..24");
        }
    }

    private static string[] BuildMemberNames()
    {
        var names = new string[MemberCount];
        for (int n = 1; n <= MemberCount; n++) names[n - 1] = $"PAD_{(char)('A' + (n - 1) / 8)}_{(n - 1) % 8 + 1}";
        return names;
    }
}
