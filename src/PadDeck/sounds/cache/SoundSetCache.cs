using System.Diagnostics;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;

namespace PadDeck.Sounds.Cache;

/// <summary>
/// Keeps the built sound set in the user's cache folder between runs: read at start instead of
/// building when the file is whole and was made by this very build, else built, and written
/// after that on a thread of its own (a temporary file renamed over the old one, so a reader
/// never sees half a file). A missing, damaged, foreign or stale cache is logged once and made
/// again; a folder that cannot be written only means no cache. Nothing here fails the load.
/// </summary>
public sealed class SoundSetCache
{
    public const string FileName = "sounds.cache";

    private readonly Logs _log;
    private readonly Func<Action<float>?, SoundSet> _build;
    private readonly byte[] _identity;

    public SoundSetCache(string folder, Logs log) : this(folder, log, SoundSetBuilder.Build, BuilderIdentity.Current)
    {
    }

    internal SoundSetCache(string folder, Logs log, Func<Action<float>?, SoundSet> build, byte[] identity)
    {
        Folder = folder;
        _log = log;
        _build = build;
        _identity = identity;
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>The write started after the last build, if any: tests and a quitting app can wait for it.</summary>
    internal Thread? Writing { get; private set; }

    /// <summary>The set from the cache, or built (and then written) when the cache cannot be used.</summary>
    public SoundSet LoadOrBuild(Action<float>? progress = null)
    {
        var timer = Stopwatch.StartNew();
        var read = SoundSetFile.Read(FilePath, _identity);
        if (read.Set is { } cached)
        {
            _log.Debug($"sound set read from {FilePath} in {timer.ElapsedMilliseconds} ms");
            progress?.Invoke(1f);
            return cached;
        }
        // After an update a stale cache is expected; a damaged one says something about the disk.
        switch (read.Refusal)
        {
            case SoundSetFile.Refusal.Missing: _log.Debug($"no sound cache at {FilePath} yet; building the sounds"); break;
            case SoundSetFile.Refusal.Stale: _log.Debug($"the sound cache {FilePath} {read.Problem}; building the sounds again"); break;
            default: _log.Error($"the sound cache {FilePath} {read.Problem}; building the sounds again"); break;
        }

        timer.Restart();
        var set = _build(progress);
        _log.Debug($"sound set built in {timer.ElapsedMilliseconds} ms");
        // The player is not kept waiting for the disk; a foreground thread, so a quick quit still finishes the file.
        Writing = new Thread(() => Write(set)) { Name = "sound cache writer", IsBackground = false, Priority = ThreadPriority.BelowNormal };
        Writing.Start();
        return set;
    }

    private void Write(SoundSet set)
    {
        try
        {
            var timer = Stopwatch.StartNew();
            AtomicFile.RemoveStaleTemporaries(FilePath);
            // No flush to the disk: a file the power cut short fails its checksum and is made again.
            AtomicFile.Write(FilePath, file => SoundSetFile.Write(set, file, _identity), flushToDisk: false);
            _log.Debug($"sound set written to {FilePath} ({new FileInfo(FilePath).Length / 1e6:F1} MB) in {timer.ElapsedMilliseconds} ms");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"the sound set cannot be kept in {Folder} ({ex.Message}); the next start builds it again");
        }
    }
}
