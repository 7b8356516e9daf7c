using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PadDeck.Platform.Media;

/// <summary>
/// One file open in libsndfile, read in chunks of float frames at the file's own rate and
/// channel count. The descriptor is opened and checked by the caller; libsndfile gets a copy
/// of it, which it owns from then on. Not thread-safe: one thread at a time.
/// </summary>
internal sealed unsafe partial class SndFileReader : IDisposable
{
    private nint _file;

    private SndFileReader(nint file, LibSndFile.Info info)
    {
        _file = file;
        Info = info;
    }

    public LibSndFile.Info Info { get; }

    public AudioKind Kind => AudioKind.FromFormat(Info.Format);

    /// <summary>The declared length, or null when the format does not say (libsndfile gives the largest count).</summary>
    public long? DeclaredFrames => Info.Frames is > 0 and < long.MaxValue / 2 ? Info.Frames : null;

    /// <summary>
    /// Opens a copy of the descriptor; the caller keeps the original either way. On failure
    /// <paramref name="failure"/> and <paramref name="code"/> say why (SF_ERR_*).
    /// </summary>
    /// <remarks>
    /// libsndfile 1.2.0 closes the descriptor when it cannot open the file, whatever it was
    /// told, and closing it again would close whatever file another thread opened meanwhile
    /// under the same number. So it gets a duplicate that it always owns (and closes).
    /// </remarks>
    public static SndFileReader? Open(SafeFileHandle descriptor, out string failure, out int code)
    {
        int copy = Dup((int)descriptor.DangerousGetHandle());
        if (copy < 0)
        {
            code = LibSndFile.SystemError;
            failure = "the file could not be handed to the decoder";
            return null;
        }
        var info = default(LibSndFile.Info);
        nint file = LibSndFile.sf_open_fd(copy, LibSndFile.ReadMode, ref info, 1);
        if (file == 0)
        {
            code = LibSndFile.sf_error(0);
            failure = LibSndFile.ErrorText(0);
            return null;
        }
        code = 0;
        failure = "";
        return new SndFileReader(file, info);
    }

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    /// <summary>The file's own channel positions (SF_CHANNEL_MAP_*), or empty when it carries none.</summary>
    public int[] ChannelMap()
    {
        int channels = Info.Channels;
        if (channels <= 0 || channels > DecodeLimits.MaxChannels) return [];
        var map = new int[channels];
        fixed (int* p = map)
            return LibSndFile.sf_command(_file, LibSndFile.CommandGetChannelMap, p, channels * sizeof(int)) != 0 ? map : [];
    }

    public StereoDownmix Downmix() =>
        StereoDownmix.For(Info.Channels, ChannelMap(),
            (Info.Format & LibSndFile.TypeMask) == LibSndFile.Ogg ? StereoDownmix.Order.Vorbis : StereoDownmix.Order.Wave);

    /// <summary>Reads up to <paramref name="frames"/> interleaved frames; 0 at the end or on a decode error (see <see cref="Error"/>).</summary>
    public int Read(Span<float> buffer, int frames)
    {
        ObjectDisposedException.ThrowIf(_file == 0, this);
        if (buffer.Length < frames * Info.Channels) throw new ArgumentException("buffer too small", nameof(buffer));
        fixed (float* p = buffer)
            return (int)LibSndFile.sf_readf_float(_file, p, frames);
    }

    /// <summary>libsndfile's text for a failure during reading, or null when there was none.</summary>
    public string? Error => _file != 0 && LibSndFile.sf_error(_file) != 0 ? LibSndFile.ErrorText(_file) : null;

    /// <summary>Back to the first frame; false when the file cannot seek.</summary>
    public bool Rewind() => _file != 0 && LibSndFile.sf_seek(_file, 0, LibSndFile.SeekSet) == 0;

    public void Dispose()
    {
        if (_file != 0)
        {
            LibSndFile.sf_close(_file);
            _file = 0;
        }
    }
}
