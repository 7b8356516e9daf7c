using PadDeck.Platform.Engine;

namespace PadDeck.Looper;

/// <summary>
/// Where recordings go and what they are called: the user's music folder + "RECORDS" (created
/// when missing), or the music folder itself when that cannot be created; when neither takes a
/// file, the data folder's "recordings" and then the home folder, so a music folder that points
/// nowhere still gets the recording written. Files are named "recode k.wav" with the first free
/// k from 0. Main thread only (file system).
/// </summary>
public static class RecordingFolder
{
    public const string SubfolderName = "RECORDS";

    /// <summary>The fallback under the app's data folder.</summary>
    public const string DataSubfolderName = "recordings";

    /// <summary>Gives up after this many names that all exist (a folder that refuses every new file).</summary>
    private const int MaxAttempts = 1_000_000;

    /// <summary>
    /// Creates the next free recording in the first folder that takes a file: RECORDS under the
    /// music folder, the music folder, the data folder's recordings, the home folder. When none
    /// does, the first folder's failure is thrown, since that is the folder the player expects.
    /// </summary>
    public static FileStream CreateNext(UserFolders folders, out string path)
    {
        Exception? first = null;
        foreach (var folder in Candidates(folders))
        {
            try
            {
                Directory.CreateDirectory(folder);
                return CreateNext(folder, out path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                first ??= e;
            }
        }
        throw first ?? new IOException("no folder for recordings");
    }

    /// <summary>True when <paramref name="path"/> went to the music folder (or its RECORDS), where the player looks first.</summary>
    public static bool IsInMusicFolder(UserFolders folders, string path)
    {
        string? dir = Path.GetDirectoryName(path);
        return dir == Path.Combine(folders.Music, SubfolderName) || dir == folders.Music;
    }

    private static IEnumerable<string> Candidates(UserFolders folders)
    {
        yield return Path.Combine(folders.Music, SubfolderName);
        // The music folder itself only when it is there: it is not made just to hold recordings.
        if (Directory.Exists(folders.Music)) yield return folders.Music;
        yield return Path.Combine(folders.Data, DataSubfolderName);
        if (Directory.Exists(folders.Home)) yield return folders.Home;
    }

    public static string FileName(int k) => "recode " + k.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".wav";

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
    /// Creates the first free "recode k.wav" as a new file and returns it open for writing. The
    /// file is created with <see cref="FileMode.CreateNew"/>, so a file that appears between the
    /// name check and the creation is never overwritten: the next number is tried instead.
    /// Other failures (missing folder, permission, full disk) are thrown to the caller.
    /// </summary>
    public static FileStream CreateNext(string folder, out string path)
    {
        for (int k = 0; k < MaxAttempts; k++)
        {
            path = Path.Combine(folder, FileName(k));
            if (File.Exists(path)) continue;
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Someone else took this name just now; never touch their file.
            }
        }
        throw new IOException("no free recording name in " + folder);
    }
}
