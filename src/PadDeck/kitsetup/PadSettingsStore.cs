using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;

namespace PadDeck.KitSetup;

/// <summary>
/// Keeps the pad settings in "pad-settings.json" in the data folder, beside the settings and the
/// save file (which it never touches). Reading: a file that is not ours is moved aside (never
/// deleted), what could be read of it is used, and the player is told once; values out of range
/// are clamped and logged. Writing replaces the file atomically. <see cref="Load"/> is for the
/// main thread; <see cref="Write"/> may run on a worker, one at a time.
/// </summary>
public sealed class PadSettingsStore
{
    public const string FileName = "pad-settings.json";

    /// <summary>Twenty kits of eight pads take a few kilobytes; anything far bigger is not ours.</summary>
    private const long MaxFileBytes = 1 << 20;

    private readonly Logs _log;
    private readonly object _writeGate = new();
    private string? _untold;

    public PadSettingsStore(string dataFolder, Logs log)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>What the player should be told about the file (damaged, or not saved), until <see cref="ProblemTold"/>.</summary>
    public string? UntoldProblem => _untold;

    public void ProblemTold() => _untold = null;

    /// <summary>Reads the file into <paramref name="setup"/>; a missing file leaves every pad at its default.</summary>
    public void Load(PadSetup setup)
    {
        int removed = AtomicFile.RemoveStaleTemporaries(FilePath);
        if (removed > 0) _log.Debug($"removed {removed} temporary file(s) left beside {FilePath} by interrupted writes");
        if (!File.Exists(FilePath)) return;

        PadSettingsFile.Reading reading;
        try
        {
            reading = PadSettingsFile.Read(RegularFile.ReadAll(FilePath, MaxFileBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reading = new PadSettingsFile.Reading([], [], [ex.Message]);
        }

        foreach (var line in reading.Clamped) _log.Debug($"pad settings: {line}");
        if (reading.IsDamaged)
        {
            var aside = AtomicFile.KeepAside(FilePath, "damaged");
            _log.Error($"pad settings file {FilePath} could not be read whole ({string.Join("; ", reading.Damage)}); "
                + $"kept aside as {aside ?? "(could not move)"}, {reading.Pads.Count} pad(s) read from it");
            _untold ??= aside != null
                ? $"The pad settings file was damaged. It is kept as {Path.GetFileName(aside)}; {Readable(reading.Pads.Count)}"
                : $"The pad settings file was damaged and could not be moved aside; {Readable(reading.Pads.Count)}";
        }
        foreach (var (key, settings) in reading.Pads) setup.Set(key, settings);
    }

    private static string Readable(int pads) => pads switch
    {
        0 => "the pads start from their defaults.",
        1 => "the one pad that could be read keeps its settings.",
        _ => $"the {pads} pads that could be read keep their settings.",
    };

    /// <summary>The file's contents for these pads, made on the main thread and written later.</summary>
    public static byte[] Encode(IReadOnlyDictionary<PadKey, PadSettings> pads) => PadSettingsFile.Write(pads);

    /// <summary>Replaces the file; returns why it failed, or null. Writes one at a time, in call order of the callers.</summary>
    public string? Write(byte[] contents)
    {
        lock (_writeGate)
        {
            try
            {
                AtomicFile.WriteAllBytes(FilePath, contents);
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"pad settings could not be saved to {FilePath}: {ex.Message}");
                return ex.Message;
            }
        }
    }

    /// <summary>Main thread: the first failed save of the run is told; later ones are only logged (by <see cref="Write"/>).</summary>
    public void SaveFailed(string reason)
    {
        if (_saveFailureTold) return;
        _saveFailureTold = true;
        _untold ??= $"Pad settings could not be saved ({reason}). They stay as set until PadDeck closes.";
    }

    private bool _saveFailureTold;
}
