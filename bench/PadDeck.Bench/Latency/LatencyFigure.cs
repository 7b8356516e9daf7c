using System.Globalization;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;

namespace PadDeck.Bench.Latency;

/// <summary>
/// Keeps a run's figure in the settings of the data folder the app ran against, where its
/// "Sound output" section shows it the next time the app starts on that folder.
/// </summary>
public static class LatencyFigure
{
    /// <summary>The data folder a run's app used (see <see cref="LiveLatencyRun"/>).</summary>
    public static string DataFolder(string runDir) => Path.Combine(runDir, "data");

    /// <summary>Stores the figure of <paramref name="r"/>; returns what it kept, or null when nothing was heard or the folder is gone.</summary>
    public static MeasuredLatency? Keep(string runDir, LatencyReport.Result r)
    {
        string data = DataFolder(runDir);
        if (!Directory.Exists(data)) return null;
        int Frames(string key) => r.Facts.TryGetValue(key, out var v) && int.TryParse(v, CultureInfo.InvariantCulture, out int n) ? n : 0;
        // The day of the run itself, so reporting an old run again keeps its own date.
        string run = Path.Combine(runDir, "run.txt");
        var day = DateOnly.FromDateTime(File.Exists(run) ? File.GetLastWriteTime(run) : DateTime.Now);
        var figure = MeasuredLatency.Of(LatencyReport.Heard(r), day, Frames("period_asked"), Frames("granted_frames"));
        if (figure is not { } kept) return null;
        var log = new Logs();
        kept.Save(new SettingsStore(Path.Combine(data, "settings.json"), log));
        foreach (var line in log.ErrorLines) Console.Error.WriteLine($"latency: {line}");
        return kept;
    }
}
