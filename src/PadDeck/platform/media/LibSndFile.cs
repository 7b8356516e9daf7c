using System.Runtime.InteropServices;

namespace PadDeck.Platform.Media;

/// <summary>
/// The few functions of libsndfile the loader uses. The library is the system's
/// (<c>libsndfile.so.1</c>); when it cannot be loaded, <see cref="IsAvailable"/> is false and the
/// loader falls back to its managed decoders.
/// </summary>
internal static unsafe partial class LibSndFile
{
    private const string Library = "libsndfile.so.1";

    public const int ReadMode = 0x10;
    public const int SeekSet = 0;
    public const int TypeMask = 0x0FFF0000, SubMask = 0x0000FFFF;
    public const int CommandGetChannelMap = 0x1100;
    public const int Unrecognised = 1, SystemError = 2, Malformed = 3, UnsupportedEncoding = 4;

    public const int Wav = 0x010000, Aiff = 0x020000, W64 = 0x0B0000, Flac = 0x170000, Caf = 0x180000,
        Ogg = 0x200000, Rf64 = 0x220000, Mpeg = 0x230000, WavEx = 0x130000;

    public const int Vorbis = 0x0060, Opus = 0x0064;

    [StructLayout(LayoutKind.Sequential)]
    public struct Info
    {
        public long Frames;
        public int SampleRate;
        public int Channels;
        public int Format;
        public int Sections;
        public int Seekable;
    }

    private static readonly Lazy<string?> LoadedVersion = new(() =>
    {
        try
        {
            return Marshal.PtrToStringUTF8((nint)sf_version_string());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    });

    private const int CommandMajorFormatCount = 0x1030, CommandMajorFormat = 0x1031;

    [StructLayout(LayoutKind.Sequential)]
    private struct FormatInfo
    {
        public int Format;
        public nint Name;
        public nint Extension;
    }

    private static readonly Lazy<bool> MpegReadable = new(() =>
    {
        if (!IsAvailable) return false;
        int count = 0;
        sf_command(0, CommandMajorFormatCount, &count, sizeof(int));
        for (int i = 0; i < count; i++)
        {
            var info = new FormatInfo { Format = i };
            if (sf_command(0, CommandMajorFormat, &info, sizeof(FormatInfo)) == 0 && info.Format == Mpeg) return true;
        }
        return false;
    });

    /// <summary>True when this libsndfile reads MP3 (1.1 and later, built with mpg123).</summary>
    public static bool ReadsMpeg => MpegReadable.Value;

    /// <summary>True when the system's libsndfile could be loaded.</summary>
    public static bool IsAvailable => LoadedVersion.Value != null;

    /// <summary>"libsndfile-1.2.0", or null when it is not there.</summary>
    public static string? Version => LoadedVersion.Value;

    /// <summary>The library's text for the last failure of <paramref name="file"/> (or of the last open, for 0).</summary>
    public static string ErrorText(nint file) => Marshal.PtrToStringUTF8((nint)sf_strerror(file)) ?? "unknown error";

    [LibraryImport(Library)]
    public static partial nint sf_open_fd(int fd, int mode, ref Info info, int closeDescriptor);

    [LibraryImport(Library)]
    public static partial long sf_readf_float(nint file, float* buffer, long frames);

    [LibraryImport(Library)]
    public static partial long sf_seek(nint file, long frames, int whence);

    [LibraryImport(Library)]
    public static partial int sf_command(nint file, int command, void* data, int size);

    [LibraryImport(Library)]
    public static partial int sf_error(nint file);

    [LibraryImport(Library)]
    public static partial int sf_close(nint file);

    [LibraryImport(Library)]
    private static partial byte* sf_strerror(nint file);

    [LibraryImport(Library)]
    private static partial byte* sf_version_string();
}
