namespace PadDeck.KitSetup;

/// <summary>
/// What the preset kits set up before the player changes anything: their hats share choke
/// group 1, so a closed hat silences the open one as a real hi-hat does. Every other pad plays
/// as recorded. The banks start plain: their sounds are the player's choice.
/// </summary>
public static class KitDefaults
{
    public const int HatGroup = 1;

    // Kit index → the pads of its hats (closed, open; a pedal hat would join them).
    private static readonly (int Kit, int[] Pads)[] HatPads =
    [
        (5, [3, 4]),   // Disco
        (14, [3, 4]),  // Rege
        (19, [4, 5]),  // C - 1
    ];

    /// <summary>The pads a kit's hats sit on; empty for a kit without hats.</summary>
    public static IReadOnlyList<int> HatsOf(int kit)
    {
        foreach (var (k, pads) in HatPads)
            if (k == kit) return pads;
        return [];
    }

    /// <summary>The default settings of a pad: a one-shot at full level in the centre, the hats in <see cref="HatGroup"/>.</summary>
    public static PadSettings For(PadKey key)
    {
        foreach (var (kit, pads) in HatPads)
            if (kit == key.Kit && Array.IndexOf(pads, key.Pad) >= 0)
                return PadSettings.Default with { ChokeGroup = HatGroup };
        return PadSettings.Default;
    }
}
