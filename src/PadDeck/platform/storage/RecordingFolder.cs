using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Storage;

/// <summary>
/// Where recordings go and what they are called: the user's music folder + "RECORDS" (created
/// when missing), or the music folder itself when that cannot be created; when neither takes a
/// file, the data folder's "recordings" and then the home folder, so a music folder that points
/// nowhere still gets the recording written. Files are named "recode k.wav" with the first free
/// k from 0. A take being written is a partial file ("partial take …wav") in the same folder
/// that gets its name when it ends. Any thread; never overwrites.
/// </summary>
public static class RecordingFolder
{
    public const string SubfolderName = "RECORDS";

    /// <summary>The fallback under the app's data folder.</summary>
    public const string DataSubfolderName = "recordings";

    public const string PartialPrefix = "partial take ";

    /// <summary>Gives up after this many names that all exist (a folder that refuses every new file).</summary>
    private const int MaxAttempts = 1_000_000;

    private static int _partialSerial;

    /// <summary>
    /// The folders a recording may go to, the one the player expects first: RECORDS under the
    /// music folder, the music folder, the data folder's recordings, the home folder. Partial
    /// takes left by a crash are looked for in the same folders.
    /// </summary>
    public static IEnumerable<string> Candidates(UserFolders folders)
    {
        yield return Path.Combine(folders.Music, SubfolderName);
        // The music folder itself only when it is there: it is not made just to hold recordings.
        if (Directory.Exists(folders.Music)) yield return folders.Music;
        yield return Path.Combine(folders.Data, DataSubfolderName);
        if (Directory.Exists(folders.Home)) yield return folders.Home;
    }

    /// <summary>True when <paramref name="path"/> went to the music folder (or its RECORDS), where the player looks first.</summary>
    public static bool IsInMusicFolder(UserFolders folders, string path)
    {
        string? dir = Path.GetDirectoryName(path);
        return dir == Path.Combine(folders.Music, SubfolderName) || dir == folders.Music;
    }

    /// <summary>
    /// Gives <paramref name="file"/> its name in the first candidate folder that takes it; when
    /// none does, the first folder's failure is thrown, since that is the folder the player expects.
    /// </summary>
    public static string MoveToNextName(string file, UserFolders folders)
    {
        Exception? first = null;
        foreach (var folder in Candidates(folders))
        {
            try
            {
                Directory.CreateDirectory(folder);
                return MoveToNextName(file, folder);
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                first ??= e;
            }
        }
        throw first ?? new IOException("no folder for recordings");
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
