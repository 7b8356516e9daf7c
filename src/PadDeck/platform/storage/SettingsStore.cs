using System.Text.Json;
using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Storage;

/// <summary>
/// The persistent store of integer values under text keys (has, get with 0 when missing, set,
/// delete, delete all), kept as a small JSON file in the app's data folder and replaced
/// atomically on every change. A file that cannot be read is kept aside, reported in the error
/// log and treated as empty. A save that fails keeps the value for this run and is logged; the
/// first failure waits in <see cref="UntoldSaveFailure"/> until a scene has told the player.
/// Temporary files left by writes that were cut off are removed when the store opens. Main
/// thread only.
/// </summary>
public sealed class SettingsStore
{
    private const long MaxFileBytes = 1 << 20;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Logs _log;

    /// <summary>Opens the store in <paramref name="path"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? path, Logs log)
    {
        _path = path;
        _log = log;
        if (path == null) return;
        int removed = AtomicFile.RemoveStaleTemporaries(path);
        if (removed > 0) _log.Debug($"removed {removed} temporary file(s) left beside {path} by interrupted writes");
        Load(path);
    }

    public string? FilePath => _path;

    /// <summary>Why the settings could not be saved, until <see cref="SaveFailureTold"/> is called; then null for the rest of the run.</summary>
    public string? UntoldSaveFailure => _told ? null : _failure;

    /// <summary>A scene told the player: later failures only go to the log.</summary>
    public void SaveFailureTold() => _told = true;

    private string? _failure;
    private bool _told;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values);

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            // A settings file is a few hundred bytes; a link to a FIFO or a device is refused, never waited on.
            var bytes = RegularFile.ReadAll(path, MaxFileBytes);
            var read = JsonSerializer.Deserialize(bytes, SettingsJsonContext.Default.DictionaryStringInt32)
                       ?? throw new JsonException("empty settings document");
            foreach (var (k, v) in read) _values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = AtomicFile.KeepAside(path, "corrupt");
            _log.Error($"settings file {path} could not be read ({ex.Message}); kept aside as {aside ?? "(could not move)"}, starting with empty settings");
            _values.Clear();
        }
    }

    private void Save()
    {
        if (_path == null) return;
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, SettingsJsonContext.Default.DictionaryStringInt32);
            AtomicFile.WriteAllBytes(_path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the next change tries again.
            _log.Error($"settings could not be saved to {_path}: {ex.Message}");
            _failure ??= ex.Message;
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, int>))]
internal partial class SettingsJsonContext : System.Text.Json.Serialization.JsonSerializerContext
{
}
