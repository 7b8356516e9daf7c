/*
 * Converts pad settings between the in-memory dictionary, whose pads count from 0, and indented
 * JSON bytes, whose pads count from 1. Write calls WriteGroup once for the preset kits and once
 * for the banks. Read parses the bytes and walks down through ReadGroup and ReadPad to the value
 * helpers, which all add to one shared Reading. A bad entry is noted there and the walk goes on,
 * so one read can report several problems; only bytes that are not JSON or a root that is not an
 * object end it early. Kit names come from PadKitNames in both directions.
 */
using System.Globalization;
using System.Text.Json;

namespace PadDeck.KitSetup;

/// <summary>
/// The pad-settings file's JSON: the banks' pads under "banks" → "A".."C" → "1".."8", the preset
/// kits' pads under "kits" → kit name → "1".."8", each with the values the player changed:
/// <code>{ "version": 1, "kits": { "molam": { "3": { "level_db": -6, "pan": -0.3, "semitones": 2,
///   "cents": -10, "mode": "retrigger", "choke_group": 1 } } }, "banks": { "B": { ... } } }</code>
/// Silence is written "level_db": "-inf". Reading is tolerant of a hand-edited file: missing values
/// take their default, values out of range are brought into it (and said so); anything that is
/// not ours (not JSON, an unknown kit, a pad 9, a value of the wrong kind) makes the file damaged.
/// </summary>
public static class PadSettingsFile
{
    /// <summary>
    /// Written into each file; Read accepts this number or a lower one, and also a file with no
    /// version entry.
    /// </summary>
    public const int Version = 1;

    /// <summary>What a read found: the pads, what was out of range, and why the file is damaged (empty when it is not).</summary>
    public sealed record Reading(Dictionary<PadKey, PadSettings> Pads, List<string> Clamped, List<string> Damage)
    {
        /// <summary>
        /// Values that were merely rounded or brought into range do not count as damage.
        /// </summary>
        public bool IsDamaged => Damage.Count > 0;
    }

    /// <summary>
    /// Indexed by the numeric value of PadPlayMode, both when writing and when reading back, so the
    /// order must match the enum: "gate" is element 2, as Gate is 2.
    /// </summary>
    private static readonly string[] ModeNames = ["one-shot", "retrigger", "gate"];

    /// <summary>
    /// Expects settings already in range: a NaN level or pan makes the JSON writer throw, and an
    /// undefined mode overruns ModeNames.
    /// </summary>
    public static byte[] Write(IReadOnlyDictionary<PadKey, PadSettings> pads)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, so it must be disposed, which flushes it, before the
        // stream is copied to an array.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            WriteGroup(w, "kits", pads, bank: false);
            WriteGroup(w, "banks", pads, bank: true);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteGroup(Utf8JsonWriter w, string property, IReadOnlyDictionary<PadKey, PadSettings> pads, bool bank)
    {
        w.WriteStartObject(property);
        // IsValid limits the kit to 0..19, so Name cannot return null below. Sorting kits and pads
        // makes the output independent of the dictionary's order.
        foreach (var kit in pads.Keys.Where(k => k.IsValid && PadKitNames.IsBank(k.Kit) == bank).Select(k => k.Kit).Distinct().Order())
        {
            w.WriteStartObject(PadKitNames.Name(kit)!);
            foreach (var (key, s) in pads.Where(p => p.Key.Kit == kit).OrderBy(p => p.Key.Pad))
            {
                w.WriteStartObject((key.Pad + 1).ToString(CultureInfo.InvariantCulture));
                // A level of exactly -60 is also written as "-inf"; ReadPad turns that back into
                // -60.
                if (s.LevelDb <= PadSettings.MinLevelDb) w.WriteString("level_db", "-inf");
                else w.WriteNumber("level_db", MathF.Round(s.LevelDb, 2));
                w.WriteNumber("pan", MathF.Round(s.Pan, 3));
                w.WriteNumber("semitones", s.Semitones);
                w.WriteNumber("cents", s.Cents);
                w.WriteString("mode", ModeNames[(int)s.Mode]);
                w.WriteNumber("choke_group", s.ChokeGroup);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Pads can hold entries even when the file is damaged, because sound pads beside a bad one are
    /// still collected; check IsDamaged before using them.
    /// </summary>
    public static Reading Read(ReadOnlySpan<byte> bytes)
    {
        var reading = new Reading([], [], []);
        JsonDocument doc;
        try
        {
            // JsonDocument cannot parse from a span and keeps using the memory it was given, so it
            // gets an array of its own.
            var copy = bytes.ToArray();
            doc = JsonDocument.Parse(copy, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            reading.Damage.Add($"not JSON ({ex.Message})");
            return reading;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reading.Damage.Add("the file is not a JSON object");
                return reading;
            }
            foreach (var top in root.EnumerateObject())
            {
                switch (top.Name)
                {
                    case "version":
                        // The kind is tested first because TryGetInt32 throws on anything but a
                        // number. A version of 2 or 1.5 is damage.
                        if (top.Value.ValueKind != JsonValueKind.Number || !top.Value.TryGetInt32(out int v) || v > Version)
                            reading.Damage.Add($"version {top.Value} is not one this version reads");
                        break;
                    case "kits": ReadGroup(top.Value, bank: false, reading); break;
                    case "banks": ReadGroup(top.Value, bank: true, reading); break;
                    default: reading.Damage.Add($"unknown entry \"{top.Name}\""); break;
                }
            }
        }
        return reading;
    }

    private static void ReadGroup(JsonElement group, bool bank, Reading reading)
    {
        string what = bank ? "banks" : "kits";
        if (group.ValueKind != JsonValueKind.Object)
        {
            reading.Damage.Add($"\"{what}\" is not an object");
            return;
        }
        foreach (var kitEntry in group.EnumerateObject())
        {
            // Names match exactly, case included, and only within their own group: "rege" under
            // "kits" gives 14, while "A" there is unknown.
            int kit = PadKitNames.Kit(kitEntry.Name, bank);
            if (kit < 0)
            {
                reading.Damage.Add($"unknown {(bank ? "bank" : "kit")} \"{kitEntry.Name}\"");
                continue;
            }
            if (kitEntry.Value.ValueKind != JsonValueKind.Object)
            {
                reading.Damage.Add($"{what}.{kitEntry.Name} is not an object");
                continue;
            }
            foreach (var padEntry in kitEntry.Value.EnumerateObject())
            {
                string where = $"{what}.{kitEntry.Name}.{padEntry.Name}";
                // NumberStyles.None admits digits only, so "+3" or " 3" is refused.
                if (!int.TryParse(padEntry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int pad) || pad < 1 || pad > PadKey.Pads)
                {
                    reading.Damage.Add($"{where}: there is no such pad (1 to {PadKey.Pads})");
                    continue;
                }
                if (padEntry.Value.ValueKind != JsonValueKind.Object)
                {
                    reading.Damage.Add($"{where} is not an object");
                    continue;
                }
                // Pad "3" goes to slot 2. If a pad appears twice, the later entry replaces the
                // earlier one whole.
                reading.Pads[new PadKey(kit, pad - 1)] = ReadPad(padEntry.Value, where, reading);
            }
        }
    }

    private static PadSettings ReadPad(JsonElement e, string where, Reading reading)
    {
        var s = PadSettings.Default;
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{where}.{p.Name}";
            switch (p.Name)
            {
                case "level_db":
                    // The second spelling uses the typographic minus sign. Any other string falls
                    // through to Number, which records it as damage.
                    if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is "-inf" or "−inf")
                        s = s with { LevelDb = PadSettings.MinLevelDb };
                    else if (Number(p.Value, at, reading) is { } db)
                        s = s with { LevelDb = Clamp(at, (float)db, PadSettings.MinLevelDb, PadSettings.MaxLevelDb, reading) };
                    break;
                case "pan":
                    if (Number(p.Value, at, reading) is { } pan) s = s with { Pan = Clamp(at, (float)pan, -1f, 1f, reading) };
                    break;
                case "semitones":
                    // Rounding comes before clamping, so 12.6 becomes 13, then 12, and leaves two
                    // notes. The cast to int follows the clamp and so cannot overflow.
                    if (Whole(p.Value, at, reading) is { } st) s = s with { Semitones = (int)Clamp(at, st, -PadSettings.MaxSemitones, PadSettings.MaxSemitones, reading) };
                    break;
                case "cents":
                    if (Whole(p.Value, at, reading) is { } c) s = s with { Cents = (int)Clamp(at, c, -PadSettings.MaxCents, PadSettings.MaxCents, reading) };
                    break;
                case "choke_group":
                    if (Whole(p.Value, at, reading) is { } g) s = s with { ChokeGroup = (int)Clamp(at, g, 0, PadSettings.ChokeGroups, reading) };
                    break;
                case "mode":
                    // A value that is not a string takes the same -1 path as an unknown name, and
                    // the mode keeps its default.
                    int mode = p.Value.ValueKind == JsonValueKind.String ? Array.IndexOf(ModeNames, p.Value.GetString()) : -1;
                    if (mode < 0) reading.Damage.Add($"{at}: {p.Value} is not one of {string.Join(", ", ModeNames)}");
                    else s = s with { Mode = (PadPlayMode)mode };
                    break;
                default:
                    reading.Damage.Add($"{at}: unknown setting");
                    break;
            }
        }
        return s;
    }

    /// <summary>
    /// Returns null only after recording the damage, so callers just skip the setting. The finite
    /// test catches literals such as 1e999, which parse as infinity.
    /// </summary>
    private static double? Number(JsonElement v, string at, Reading reading)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        reading.Damage.Add($"{at}: {v} is not a number");
        return null;
    }

    /// <summary>A whole number; a fraction is rounded and said so, as any value brought into range.</summary>
    private static double? Whole(JsonElement v, string at, Reading reading)
    {
        if (Number(v, at, reading) is not { } d) return null;
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        double r = Math.Round(d);
        if (r != d) reading.Clamped.Add($"{at}: {d.ToString(CultureInfo.InvariantCulture)} rounded to {r.ToString(CultureInfo.InvariantCulture)}");
        return r;
    }

    /// <summary>
    /// Both limits count as in range and leave no note; a level of 9 is returned as 6 with one.
    /// </summary>
    private static float Clamp(string at, double value, float min, float max, Reading reading)
    {
        if (value >= min && value <= max) return (float)value;
        float c = (float)Math.Clamp(value, min, max);
        reading.Clamped.Add($"{at}: {value.ToString(CultureInfo.InvariantCulture)} is out of range, taken as {c.ToString(CultureInfo.InvariantCulture)}");
        return c;
    }
}
