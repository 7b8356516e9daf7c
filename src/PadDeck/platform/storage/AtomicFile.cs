namespace PadDeck.Platform.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file beside it, are flushed to the disk,
/// and the temporary file is renamed over the target, so a crash leaves either the old file
/// or the new one, never half of one.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves a file that could not be read out of the way (never overwriting an earlier one)
    /// and returns its new path, or null if it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, string reason)
    {
        for (int n = 0; n < 1000; n++)
        {
            var aside = $"{path}.{reason}-{DateTime.UtcNow:yyyyMMdd-HHmmss}{(n == 0 ? "" : "-" + n)}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
            }
            catch (Exception)
            {
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception) { }
    }
}
