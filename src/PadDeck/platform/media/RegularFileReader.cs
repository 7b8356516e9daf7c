/*
 * Loads a file in three steps: checks by path, an open that yields a stream, then checks on that
 * stream before a buffer of its length is allocated. The path checks only give clearer messages,
 * since the file can change before the open; the checks on the stream decide. The refusals coded
 * here surface as AudioLoadException, whose text is worded for the player.
 */
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PadDeck.Platform.Media;

/// <summary>
/// Reads a whole regular file into memory, refusing folders, pipes, devices and files over the
/// size bound. On Unix the file is opened non-blocking, so a FIFO cannot hang the worker in
/// open(); such a handle is then recognised because it cannot seek.
/// </summary>
internal static partial class RegularFileReader
{
    public static byte[] ReadAll(string path)
    {
        if (Directory.Exists(path)) throw new AudioLoadException("it is a folder, not a file");
        if (!File.Exists(path)) throw new AudioLoadException("no such file");

        using var stream = Open(path);
        if (!stream.CanSeek) throw new AudioLoadException("it is not a regular file");
        long length = stream.Length;
        if (length == 0) throw new AudioLoadException("the file is empty");
        if (length > LoaderLimits.MaxFileBytes) throw new AudioLoadException("the file is larger than 512 MB");

        // The bound above keeps the length within what one array can hold.
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            // Read may return fewer bytes than asked, so the loop continues until the array is
            // full or the file ends.
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break; // shrank while reading: decode what is there
            read += n;
        }
        if (read == 0) throw new AudioLoadException("the file is empty");
        // A file of 1000 bytes cut to 600 during the read yields a new 600-byte array, without
        // trailing zeros.
        return read == bytes.Length ? bytes : bytes[..read];
    }

    private static FileStream Open(string path)
    {
        try
        {
            int nonBlocking = OperatingSystem.IsLinux() ? 0x800 : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 : 0;
            if (nonBlocking == 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);

            int cloexec = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;
            int fd = OpenNative(path, nonBlocking | cloexec);
            // The error number must be fetched before another native call replaces it. The
            // exception passes both catches below, as it is not an IOException.
            if (fd < 0) throw OpenFailure(Marshal.GetLastPInvokeError());
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                return new FileStream(handle, FileAccess.Read, 1);
            }
            catch
            {
                // Without a stream to own it, the descriptor would stay open until finalization.
                handle.Dispose();
                throw;
            }
        }
        catch (UnauthorizedAccessException)
        {
            throw new AudioLoadException("permission denied");
        }
        catch (IOException e)
        {
            throw new AudioLoadException(e.Message);
        }
    }

    private static AudioLoadException OpenFailure(int errno) => errno switch
    {
        2 => new AudioLoadException("no such file"),
        13 or 1 => new AudioLoadException("permission denied"),
        21 => new AudioLoadException("it is a folder, not a file"),
        _ => new AudioLoadException($"it cannot be opened (error {errno})"),
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);
}
