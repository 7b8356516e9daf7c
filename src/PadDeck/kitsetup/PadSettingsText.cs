using System.Globalization;

namespace PadDeck.KitSetup;

/// <summary>The pad editor's values as the player reads them: "−6 dB", "−inf dB", "L 30", "C", "+3 st", "−12 cents".</summary>
public static class PadSettingsText
{
    private const char Minus = '\u2212';

    // Each text is made once and kept: a slider dragged through its range makes no garbage.
    private static readonly string Silent = Minus + "inf dB";
    private static readonly string?[] Levels = new string?[Span(MinShown, MaxShown)];
    private static readonly string?[] Pans = new string?[Span(-100, 100)];
    private static readonly string?[] SemitoneTexts = new string?[Span(-PadSettings.MaxSemitones, PadSettings.MaxSemitones)];
    private static readonly string?[] CentTexts = new string?[Span(-PadSettings.MaxCents, PadSettings.MaxCents)];
    private const int MinShown = (int)PadSettings.MinLevelDb, MaxShown = (int)PadSettings.MaxLevelDb;

    public static string Level(float db)
    {
        if (db <= PadSettings.MinLevelDb) return Silent;
        int whole = (int)MathF.Round(db);
        return Kept(Levels, MinShown, whole, static v => Signed(v) + " dB");
    }

    /// <summary>Pan −1..1 in hundredths of a side: "L 30", "C", "R 100".</summary>
    public static string Pan(float pan) =>
        Kept(Pans, -100, (int)MathF.Round(pan * 100), static p => p == 0 ? "C" : p < 0 ? "L " + Whole(-p) : "R " + Whole(p));

    public static string Semitones(int st) => Kept(SemitoneTexts, -PadSettings.MaxSemitones, st, static v => Signed(v) + " st");

    public static string Cents(int cents) => Kept(CentTexts, -PadSettings.MaxCents, cents, static v => Signed(v) + " cents");

    private static int Span(int from, int to) => to - from + 1;

    /// <summary>The text of <paramref name="value"/>, from <paramref name="kept"/> when in its range (main thread).</summary>
    private static string Kept(string?[] kept, int from, int value, Func<int, string> make)
    {
        int i = value - from;
        if ((uint)i >= (uint)kept.Length) return make(value);
        return kept[i] ??= make(value);
    }

    private static string Signed(int v) => v > 0 ? "+" + Whole(v) : v < 0 ? Minus + Whole(-v) : "0";

    private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
}
