using Microsoft.Win32.SafeHandles;
using PadDeck.Platform.Storage;

namespace PadDeck.Platform.Media;

/// <summary>
/// A file opened for decoding: checked on its handle (a regular file within the size bound),
/// its kind told from its first bytes, and handed to libsndfile when the system has it and it
/// takes the file. Otherwise the handle stays here for the managed decoders.
/// </summary>
internal sealed class AudioFile : IDisposable
{
    private const int HeadBytes = 64;
    private SafeFileHandle? _handle;

    private AudioFile(string path, SafeFileHandle handle, long size, AudioKind kind)
    {
        Path = path;
        _handle = handle;
        Size = size;
        Kind = kind;
    }

    public string Path { get; }

    public long Size { get; }

    /// <summary>What the bytes say, refined by libsndfile's finding once it opened the file.</summary>
    public AudioKind Kind { get; private set; }

    /// <summary>The open decoder, or null when the managed decoders must do.</summary>
    public SndFileReader? SndFile { get; private set; }

    /// <summary>Why the managed decoders were chosen, for the debug log.</summary>
    public string WhyManaged { get; private set; } = "";

    public static AudioFile Open(string path, DecodeLimits limits)
    {
        SafeFileHandle handle;
        long size;
        try
        {
            handle = RegularFile.OpenRead(path, limits.MaxFileBytes, out size);
        }
        catch (NotARegularFileException e)
        {
            throw new AudioLoadException(e.Message);
        }
        var file = new AudioFile(path, handle, size, AudioKind.Unknown);
        try
        {
            file.Identify();
            return file;
        }
        catch (AudioLoadException e)
        {
            file.Dispose();
            throw new AudioLoadException(file.Kind.Subject(e.Message));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private void Identify()
    {
        if (Size == 0) throw new AudioLoadException("the file is empty");
        Span<byte> head = stackalloc byte[HeadBytes];
        int n = RandomAccess.Read(_handle!, head, 0);
        Kind = AudioKind.Sniff(head[..n]);
        if (Kind != AudioKind.Unknown && !Kind.Playable)
            throw new AudioLoadException($"it is {Kind.Described}, which cannot be played; {AudioKind.KnownFormats} files can");

        if (!LibSndFile.IsAvailable)
        {
            WhyManaged = "the system has no libsndfile";
            return;
        }
        var reader = SndFileReader.Open(_handle!, out string failure, out int code);
        if (reader != null)
        {
            SndFile = reader;
            Kind = reader.Kind;
            return;
        }
        // libsndfile before 1.1 has no MP3: NLayer reads those.
        if (Kind == AudioKind.Mp3 && !LibSndFile.ReadsMpeg)
        {
            WhyManaged = $"{LibSndFile.Version} does not read MP3";
            return;
        }
        throw new AudioLoadException(OpenFailure(code, failure));
    }

    private string OpenFailure(int code, string libraryText)
    {
        string detail = libraryText.Trim().TrimEnd('.');
        return code switch
        {
            LibSndFile.Unrecognised when Kind == AudioKind.Unknown => $"it is not an audio file we know; {AudioKind.KnownFormats} files can be played",
            LibSndFile.UnsupportedEncoding => $"it uses an encoding that cannot be played ({detail})",
            _ => $"it is damaged ({detail})",
        };
    }

    /// <summary>The whole file, for the managed decoders (bounded by the size checked at open).</summary>
    public byte[] ReadAllBytes()
    {
        var handle = _handle ?? throw new InvalidOperationException("the file went to libsndfile");
        var bytes = new byte[Size];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>"FLAC, 44100 Hz, 2 channels" for the debug log.</summary>
    public string Describe() => SndFile is { } r ? $"{Kind.Name}, {r.Info.SampleRate} Hz, {r.Info.Channels} channels" : Kind.Name;

    /// <summary>Hands the open decoder to a longer-lived owner (a music stream).</summary>
    public SndFileReader TakeSndFile()
    {
        var reader = SndFile ?? throw new InvalidOperationException("no decoder is open");
        SndFile = null;
        return reader;
    }

    public void Dispose()
    {
        SndFile?.Dispose();
        SndFile = null;
        _handle?.Dispose();
        _handle = null;
    }
}
