using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Storage;

/// <summary>
/// Where recordings go and what they are called: the user's music folder + "RECORDS" (created
/// when missing), or the music folder itself when that cannot be created; files are named
/// "recode k.wav" with the first free k from 0. A take being written is a partial file
/// ("partial take …wav") that gets its name when it ends. Any thread; never overwrites.
/// </summary>
public static class RecordingFolder
{
    public const string SubfolderName = "RECORDS";

    /// <summary>Where a take goes while it is written when the recordings folder takes no file (in the data folder).</summary>
    public const string UnsavedSubfolderName = "unsaved recordings";

    public const string PartialPrefix = "partial take ";

    /// <summary>Gives up after this many names that all exist (a folder that refuses every new file).</summary>
    private const int MaxAttempts = 1_000_000;

    private static int _partialSerial;

    /// <summary>The recordings folder under <paramref name="musicFolder"/>, created when missing; the music folder on any failure.</summary>
    public static string Resolve(string musicFolder)
    {
        string records = Path.Combine(musicFolder, SubfolderName);
        try
        {
            if (!Directory.Exists(records)) Directory.CreateDirectory(records);
            return records;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            return musicFolder;
        }
    }

    /// <summary>The folders where partial takes may be found: the recordings folder and the data folder's fallback.</summary>
    public static IEnumerable<string> PartialFolders(UserFolders folders)
    {
        yield return Path.Combine(folders.Music, SubfolderName);
        yield return folders.Music;
        yield return Path.Combine(folders.Data, UnsavedSubfolderName);
    }

    public static string FileName(int k) => "recode " + k.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".wav";

    /// <summary>A new partial file name, unique to this process.</summary>
    public static string PartialName() =>
        FormattableString.Invariant($"{PartialPrefix}{Environment.ProcessId}-{Interlocked.Increment(ref _partialSerial)}.wav");

    public static bool IsPartial(string path) =>
        Path.GetFileName(path).StartsWith(PartialPrefix, StringComparison.Ordinal) && path.EndsWith(".wav", StringComparison.Ordinal);

    /// <summary>The first "recode k.wav" in <paramref name="folder"/> that does not exist yet (numbers freed by deleted files are used again).</summary>
    public static string FirstFreePath(string folder)
    {
        for (int k = 0; k < MaxAttempts; k++)
        {
            string path = Path.Combine(folder, FileName(k));
            if (!File.Exists(path)) return path;
        }
        throw new IOException("no free recording name in " + folder);
    }

    /// <summary>
    /// Gives <paramref name="file"/> the first free "recode k.wav" of <paramref name="folder"/>:
    /// the name is claimed by creating it new (so a file that appears meanwhile is never
    /// overwritten; the next number is tried), then the file is renamed onto the claimed name.
    /// Failures (missing folder, permission, another file system that is full) are thrown; the
    /// file then stays where it was and the claimed name is given back.
    /// </summary>
    public static string MoveToNextName(string file, string folder)
    {
        for (int k = 0; k < MaxAttempts; k++)
        {
            string path = Path.Combine(folder, FileName(k));
            if (File.Exists(path)) continue;
            try
            {
                File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write).Dispose();
            }
            catch (IOException) when (File.Exists(path))
            {
                continue; // someone else took this name just now; never touch their file
            }
            try
            {
                File.Move(file, path, overwrite: true);
                return path;
            }
            catch
            {
                TryDelete(path);
                throw;
            }
        }
        throw new IOException("no free recording name in " + folder);
    }

    public static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileSystemFailure(e)) { }
    }
}
