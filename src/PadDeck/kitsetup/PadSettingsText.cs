using System.Globalization;

namespace PadDeck.KitSetup;

/// <summary>The pad editor's values as the player reads them: "−6 dB", "−inf dB", "L 30", "C", "+3 st", "−12 cents".</summary>
public static class PadSettingsText
{
    private const char Minus = '\u2212';

    public static string Level(float db) =>
        db <= PadSettings.MinLevelDb ? Minus + "inf dB" : Signed((int)MathF.Round(db)) + " dB";

    /// <summary>Pan −1..1 in hundredths of a side: "L 30", "C", "R 100".</summary>
    public static string Pan(float pan)
    {
        int p = (int)MathF.Round(pan * 100);
        return p == 0 ? "C" : p < 0 ? "L " + Whole(-p) : "R " + Whole(p);
    }

    public static string Semitones(int st) => Signed(st) + " st";

    public static string Cents(int cents) => Signed(cents) + " cents";

    private static string Signed(int v) => v > 0 ? "+" + Whole(v) : v < 0 ? Minus + Whole(-v) : "0";

    private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
}
