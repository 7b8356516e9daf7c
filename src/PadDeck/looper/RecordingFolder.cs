namespace PadDeck.Looper;

/// <summary>
/// Where recordings go and what they are called: the user's music folder + "RECORDS" (created
/// when missing), or the music folder itself when that cannot be created; files are named
/// "recode k.wav" with the first free k from 0. Main thread only (file system).
/// </summary>
public static class RecordingFolder
{
    public const string SubfolderName = "RECORDS";

    /// <summary>Gives up after this many names that all exist (a folder that refuses every new file).</summary>
    private const int MaxAttempts = 1_000_000;

    /// <summary>The recordings folder under <paramref name="musicFolder"/>, created when missing; the music folder on any failure.</summary>
    public static string Resolve(string musicFolder)
    {
        string records = Path.Combine(musicFolder, SubfolderName);
        try
        {
            if (!Directory.Exists(records)) Directory.CreateDirectory(records);
            return records;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return musicFolder;
        }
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
