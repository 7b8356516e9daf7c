using Microsoft.Win32.SafeHandles;

using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Storage;

/// <summary>
/// At start: partial takes left by a crash or a kill are made whole and named. Each one's
/// header is written again with the sizes its length gives (a torn header and a last sample
/// cut in half are mended), the file is synced, and it gets the next free "recode k.wav".
/// A partial file still open in another running instance (locked) is left alone.
/// </summary>
public static class TakeRecovery
{
    /// <summary>One partial take found at start and what became of it.</summary>
    public sealed record Recovered(string PartialPath, string? SavedPath, double Seconds, string? Failure);

    /// <summary>Repairs and names every partial take in the folders where takes are written.</summary>
    public static IReadOnlyList<Recovered> RepairAll(UserFolders folders)
    {
        var found = new List<Recovered>();
        foreach (var folder in RecordingFolder.Candidates(folders).Distinct().ToArray())
        {
            string[] partials;
            try
            {
                if (!Directory.Exists(folder)) continue;
                partials = Directory.GetFiles(folder, RecordingFolder.PartialPrefix + "*.wav");
            }
            catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e))
            {
                continue;
            }
            foreach (var path in partials.Order(StringComparer.Ordinal))
            {
                var r = Repair(path, folders);
                if (r != null) found.Add(r);
            }
        }
        return found;
    }

    /// <summary>Repairs one partial take and names it in the first recording folder that takes it; null when it is in use or held no sound at all.</summary>
    public static Recovered? Repair(string path, UserFolders folders)
    {
        double seconds;
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            if (!Mend(file, out seconds))
            {
                file.Dispose();
                File.Delete(path);
                return null;
            }
        }
        catch (IOException) when (File.Exists(path) && IsLocked(path))
        {
            return null; // still being written by a running PadDeck
        }
        catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e))
        {
            return new Recovered(path, null, 0, e.Message);
        }
        try
        {
            // Named beside where it was written when that folder takes it, as its take would have been.
            string? here = Path.GetDirectoryName(path);
            string saved;
            try { saved = RecordingFolder.MoveToNextName(path, here!); }
            catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e)) { saved = RecordingFolder.MoveToNextName(path, folders); }
            return new Recovered(path, saved, seconds, null);
        }
        catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e))
        {
            return new Recovered(path, null, seconds, e.Message);
        }
    }

    // Header from the file's length; false when there is no sample at all to keep.
    private static bool Mend(SafeFileHandle file, out double seconds)
    {
        seconds = 0;
        long length = RandomAccess.GetLength(file);
        if (length <= WavFormat.HeaderSize) return false;
        Span<byte> header = stackalloc byte[WavFormat.HeaderSize];
        RandomAccess.Read(file, header, 0);
        // Our takes are stereo; a header torn before its channel count was written says nothing else.
        int channels = WavFormat.ChannelsOf(header) ?? 2;
        long align = 2L * channels;
        long data = Math.Min(length - WavFormat.HeaderSize, WavFormat.MaxDataBytes) / align * align;
        if (data == 0) return false;
        RandomAccess.SetLength(file, WavFormat.HeaderSize + data);
        WavFormat.WriteHeader(header, channels, (uint)data);
        RandomAccess.Write(file, header, 0);
        RandomAccess.FlushToDisk(file);
        seconds = data / (double)(align * WavFormat.SampleRate);
        return true;
    }

    private static bool IsLocked(string path)
    {
        try
        {
            File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.None).Dispose();
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }
}
