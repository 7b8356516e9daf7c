using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PadDeck.Platform.Storage;

/// <summary>A path that is not a readable regular file within its bound; the message is worded for the player.</summary>
public sealed class NotARegularFileException(string reason) : IOException(reason);

/// <summary>
/// The one way the app opens files it reads whole or hands to a decoder. The file is opened
/// non-blocking, so a FIFO cannot hang the caller in open(), and what it is and how large it
/// is are read from the opened handle, so a link is judged by its target and a file swapped
/// after a check is still caught. Only regular files within the bound get through.
/// </summary>
public static partial class RegularFile
{
    /// <summary>Opens <paramref name="path"/> for reading; throws <see cref="NotARegularFileException"/> with the reason.</summary>
    public static SafeFileHandle OpenRead(string path, long maxBytes, out long size)
    {
        if (string.IsNullOrEmpty(path)) throw new NotARegularFileException("no file was given");
        var handle = OperatingSystem.IsLinux() ? OpenLinux(path) : OpenPortable(path);
        try
        {
            size = Check(handle, path);
            if (size > maxBytes) throw new NotARegularFileException($"the file is larger than {Describe(maxBytes)}");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Reads a small file whole: a settings file, the save file. Refuses anything over <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        using var handle = OpenRead(path, maxBytes, out long size);
        var bytes = new byte[size];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0) break; // shrank while reading: what is there
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>"512 MB", "1 MB", "4 GB": sizes as the player reads them.</summary>
    public static string Describe(long bytes) =>
        bytes >= 1L << 30 && bytes % (1L << 30) == 0 ? $"{bytes >> 30} GB"
        : bytes >= 1L << 20 ? $"{bytes >> 20} MB"
        : $"{bytes >> 10} KB";

    private const int ONonBlock = 0x800, OCloexec = 0x80000, ONoctty = 0x100;
    private const int AtEmptyPath = 0x1000, StatxType = 0x1, StatxSize = 0x200;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfChr = 0x2000, SIfBlk = 0x6000, SIfIfo = 0x1000, SIfSock = 0xC000;

    private static SafeFileHandle OpenLinux(string path)
    {
        int fd = Open(path, ONonBlock | OCloexec | ONoctty);
        if (fd < 0) throw OpenFailure(Marshal.GetLastPInvokeError());
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Elsewhere the runtime's own checks stand in: it refuses folders, and a pipe or device cannot seek.</summary>
    private static SafeFileHandle OpenPortable(string path)
    {
        if (Directory.Exists(path)) throw new NotARegularFileException("it is a folder, not a file");
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (FileNotFoundException) { throw new NotARegularFileException("no such file"); }
        catch (DirectoryNotFoundException) { throw new NotARegularFileException("no such file"); }
        catch (UnauthorizedAccessException) { throw new NotARegularFileException("permission denied"); }
    }

    private static unsafe long Check(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux()) return RandomAccess.GetLength(handle);
        var buffer = stackalloc byte[256];
        if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxSize, buffer) != 0)
            throw new NotARegularFileException($"its type cannot be read (error {Marshal.GetLastPInvokeError()})");
        int mode = *(ushort*)(buffer + 0x1C);
        long size = (long)*(ulong*)(buffer + 0x28);
        return (mode & SIfMt) switch
        {
            SIfReg => size,
            SIfDir => throw new NotARegularFileException("it is a folder, not a file"),
            SIfIfo => throw new NotARegularFileException("it is a pipe (FIFO), not a regular file"),
            SIfChr or SIfBlk => throw new NotARegularFileException("it is a device, not a regular file"),
            SIfSock => throw new NotARegularFileException("it is a socket, not a regular file"),
            _ => throw new NotARegularFileException("it is not a regular file"),
        };
    }

    private static NotARegularFileException OpenFailure(int errno) => errno switch
    {
        2 or 20 => new NotARegularFileException("no such file"),
        13 or 1 => new NotARegularFileException("permission denied"),
        21 => new NotARegularFileException("it is a folder, not a file"),
        40 => new NotARegularFileException("it is a link that loops back on itself"),
        36 => new NotARegularFileException("its name is too long"),
        6 or 19 => new NotARegularFileException("it is a device that is not there"),
        _ => new NotARegularFileException($"it cannot be opened (system error {errno})"),
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, int mask, byte* buffer);
}
