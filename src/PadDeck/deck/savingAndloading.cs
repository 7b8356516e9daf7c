using PadDeck.Components.Nrbf;
using PadDeck.Platform.Storage;

namespace PadDeck.Components;

/// <summary>
/// Reads and writes the sample-bank save file "tamdeck.ebb" in the app's data folder. No state:
/// every call opens, reads or replaces, and closes the file within itself. Main thread only.
/// </summary>
public static class savingAndloading
{
    public const string FileName = "tamdeck.ebb";

    /// <summary>
    /// Far above 24 paths of the longest length a file system allows; anything bigger is not
    /// a save file of ours and is not read into memory.
    /// </summary>
    public const long MaxFileBytes = 1 << 20;

    public static string SaveFilePath(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// Writes the 24 path fields of <paramref name="player"/> as a new save file. The bytes go to
    /// a temporary file that replaces the old one only once complete, so a crash or a full disk
    /// leaves the previous file whole. Throws the I/O error when the file cannot be written.
    /// </summary>
    public static void save(backgroundAudio player)
    {
        var bytes = SaveFileCodec.Encode(new savedata(player));
        AtomicFile.WriteAllBytes(SaveFilePath(player.Engine.Host.Folders.Data), bytes);
    }

    /// <summary>
    /// The stored record, or null when there is no save file yet. A file that exists but is not
    /// exactly one record of ours throws <see cref="SaveFileUnreadableException"/>; the file is
    /// left as it is.
    /// </summary>
    public static savedata? loadingData(string dataFolder)
    {
        string path = SaveFilePath(dataFolder);
        if (!File.Exists(path)) return null;

        byte[] bytes;
        try
        {
            // Checked on the opened file: a link to a FIFO or a device is refused, never waited
            // on, and the size bound is the target's.
            bytes = RegularFile.ReadAll(path, MaxFileBytes);
            if (bytes.Length == 0) throw new SaveFileUnreadableException(path, "the file is empty");
        }
        catch (NotARegularFileException ex)
        {
            throw new SaveFileUnreadableException(path, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileUnreadableException(path, ex.Message);
        }

        return SaveFileCodec.TryDecode(bytes, out var reason) ?? throw new SaveFileUnreadableException(path, reason);
    }
}

/// <summary>The save file exists but cannot be read as saved samples.</summary>
public sealed class SaveFileUnreadableException : Exception
{
    public SaveFileUnreadableException(string path, string reason) : base($"{Path.GetFileName(path)}: {reason}")
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }
}
