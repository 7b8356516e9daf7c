namespace PadDeck.KitSetup;

/// <summary>
/// The names pad settings are kept under: "A", "B", "C" for the banks and a fixed name per
/// preset kit, so the file keeps meaning the same kits if the kit labels or their order on
/// screen change.
/// </summary>
public static class PadKitNames
{
    public const int Banks = 3;

    private static readonly string[] BankNames = ["A", "B", "C"];

    // Kit indices 3..19 in order; never rename one: files written by earlier versions use them.
    private static readonly string[] PresetNames =
    [
        "molam", "thabla", "disco", "dolki-3", "dolki-4", "congo-2", "thabla-2", "thabla-3", "bera",
        "panjab", "panjab-2", "rege", "bera-2", "bongo", "bongo-2", "bongo-3", "c-1",
    ];

    public static bool IsBank(int kit) => (uint)kit < Banks;

    /// <summary>The bank letter or the preset kit's name; null outside the twenty kits.</summary>
    public static string? Name(int kit) =>
        IsBank(kit) ? BankNames[kit] : (uint)(kit - Banks) < (uint)PresetNames.Length ? PresetNames[kit - Banks] : null;

    /// <summary>The kit index of a bank letter (<paramref name="bank"/> true) or a preset kit's name, or −1.</summary>
    public static int Kit(string name, bool bank)
    {
        if (bank) return Array.IndexOf(BankNames, name);
        int i = Array.IndexOf(PresetNames, name);
        return i < 0 ? -1 : i + Banks;
    }
}
