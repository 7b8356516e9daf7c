using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Media;

/// <summary>
/// Decodes WAV, MP3 and Ogg Vorbis files into stereo clips at the mixer's rate, on a worker
/// thread. Takes "file://" followed by the raw path (only the prefix is stripped). Every failure
/// ends the request with an error text naming the file and the reason; nothing is thrown at the
/// caller. The clip is named after the file, without its extension.
/// </summary>
public sealed class AudioFileLoader : IAudioFileLoader
{
    private const string FilePrefix = "file://";
    private readonly Logs _log;

    public AudioFileLoader(Logs log) => _log = log;

    public AudioLoadRequest Load(string url, AudioTypeHint hint)
    {
        var request = new AudioLoadRequest(url);
        Task.Run(() =>
        {
            try
            {
                request.Succeed(Decode(url, hint));
            }
            catch (Exception e)
            {
                request.Fail(ErrorText(url, e));
            }
        });
        return request;
    }

    /// <summary>Decodes on the calling thread; throws <see cref="AudioLoadException"/> or whatever a decoder threw.</summary>
    internal static AudioClip Decode(string url, AudioTypeHint hint)
    {
        string path = PathOf(url);
        var bytes = RegularFileReader.ReadAll(path);
        var assembler = DecodeBytes(bytes, hint);
        return assembler.Build(Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// What the bytes say wins over the hint, so a WAV chosen through the music picker (which
    /// hints MPEG) still plays; the hint decides only for bytes that carry no clear signature.
    /// </summary>
    private static ClipAssembler DecodeBytes(byte[] bytes, AudioTypeHint hint)
    {
        if (WavDecoder.Sniff(bytes)) return WavDecoder.Decode(bytes);
        if (VorbisDecoder.Sniff(bytes)) return VorbisDecoder.Decode(bytes);
        if (Mp3Decoder.Sniff(bytes) || hint == AudioTypeHint.Mpeg) return Mp3Decoder.Decode(bytes);
        throw new AudioLoadException("it is not an audio file we know (WAV, MP3, Ogg Vorbis)");
    }

    private static string PathOf(string url)
    {
        if (string.IsNullOrEmpty(url)) throw new AudioLoadException("no file was given");
        if (url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase)) return url[FilePrefix.Length..];
        if (url.Contains("://", StringComparison.Ordinal)) throw new AudioLoadException("only files on this machine can be loaded");
        return url;
    }

    private static string ErrorText(string url, Exception e)
    {
        string file = url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase) ? url[FilePrefix.Length..] : url;
        string reason = e switch
        {
            AudioLoadException => e.Message,
            OutOfMemoryException => "there is not enough memory to decode it",
            _ => $"the file is damaged or not what it claims to be ({e.GetType().Name}: {e.Message})",
        };
        return $"cannot read {file}: {reason}";
    }
}
