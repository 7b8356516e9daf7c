using System.Globalization;
using PadDeck.Platform.Storage;

namespace PadDeck.Platform.Audio;

/// <summary>
/// The latency report's last figure for a data folder: the median time from a press to its sound
/// at the sound server, the p5–p95 spread of it, the day it was measured and the period asked
/// and granted then. The report keeps it in the settings store (integers only: microseconds, the
/// day as yyyymmdd) and the "Sound output" section shows it beside the estimate.
/// </summary>
public readonly record struct MeasuredLatency(double MedianMs, double SpreadMs, DateOnly Day, int AskedFrames, int GrantedFrames)
{
    public const string MedianKey = "latency_median_us";
    public const string SpreadKey = "latency_spread_us";
    public const string DayKey = "latency_day";
    public const string AskedKey = "latency_period_asked";
    public const string GrantedKey = "latency_period_granted";

    /// <summary>Longer than this is no measurement of a hit but of something broken.</summary>
    private const double MaxMs = 10_000;

    /// <summary>The figure of one run's latencies (ms, any order); null when none was heard.</summary>
    public static MeasuredLatency? Of(IReadOnlyCollection<double> latenciesMs, DateOnly day, int askedFrames, int grantedFrames)
    {
        var sorted = latenciesMs.Where(double.IsFinite).Order().ToArray();
        if (sorted.Length == 0) return null;
        double At(double p) => sorted[(int)Math.Round(p * (sorted.Length - 1))];
        // To the microsecond, as it is kept.
        return new MeasuredLatency(Math.Round(At(0.5), 3), Math.Round(At(0.95) - At(0.05), 3), day, askedFrames, grantedFrames);
    }

    /// <summary>The kept figure, or null when there is none or what is kept does not make a figure.</summary>
    public static MeasuredLatency? Load(SettingsStore store)
    {
        if (!store.HasKey(MedianKey) || !store.HasKey(DayKey)) return null;
        int median = store.GetInt(MedianKey), spread = store.GetInt(SpreadKey), day = store.GetInt(DayKey);
        if (median <= 0 || median > MaxMs * 1000 || spread < 0 || spread > MaxMs * 1000) return null;
        if (!DateOnly.TryParseExact(day.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            return null;
        return new MeasuredLatency(median / 1000.0, spread / 1000.0, date, store.GetInt(AskedKey), store.GetInt(GrantedKey));
    }

    public void Save(SettingsStore store)
    {
        store.SetInt(MedianKey, (int)Math.Round(Math.Clamp(MedianMs, 0, MaxMs) * 1000));
        store.SetInt(SpreadKey, (int)Math.Round(Math.Clamp(SpreadMs, 0, MaxMs) * 1000));
        store.SetInt(DayKey, int.Parse(Day.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
        store.SetInt(AskedKey, AskedFrames);
        store.SetInt(GrantedKey, GrantedFrames);
    }

    /// <summary>The settings' wording; the asked period is 0 when the run took the default.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"measured {MedianMs:0.0} ms (median, spread {SpreadMs:0.00} ms) on {Day:yyyy-MM-dd} at {(AskedFrames > 0 ? $"{AskedFrames} frames asked" : "the default period")}, {GrantedFrames} granted");

    /// <summary>What the section says where no figure is kept.</summary>
    public const string NeverMeasured = "never measured (scripts/measure-latency.sh)";
}
