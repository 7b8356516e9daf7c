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
    /// Replaces a file whole with what <paramref name="write"/> streams into it, for files too
    /// large to hold twice in memory. <paramref name="flushToDisk"/> false skips the flush, for a
    /// file that can tell a cut-off copy by itself (a checksum) and be made again.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool flushToDisk = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                write(fs);
                fs.Flush(flushToDisk);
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

    /// <summary>Temporaries younger than this may belong to a write in progress in another process.</summary>
    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind when they
    /// were cut off (a kill, a crash, a power cut): those of processes that no longer run, and
    /// any older than a few minutes. Returns how many were removed; failures are ignored.
    /// </summary>
    public static int RemoveStaleTemporaries(string path)
    {
        int removed = 0;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return 0;
            string prefix = $".{Path.GetFileName(path)}.";
            foreach (var temp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                if (!IsStale(Path.GetFileName(temp), prefix, temp)) continue;
                try
                {
                    File.Delete(temp);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        return removed;
    }

    // ".name.<pid>.<guid>.tmp": stale when that process is gone or the file is old.
    private static bool IsStale(string fileName, string prefix, string fullPath)
    {
        var rest = fileName[prefix.Length..];
        int dot = rest.IndexOf('.');
        if (dot <= 0 || !int.TryParse(rest.AsSpan(0, dot), out int pid)) return false;
        if (DateTime.UtcNow - File.GetLastWriteTimeUtc(fullPath) > StaleAfter) return true;
        return pid != Environment.ProcessId && !ProcessRuns(pid);
    }

    private static bool ProcessRuns(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception) { }
    }
}
