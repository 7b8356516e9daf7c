using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Media;

/// <summary>
/// Decodes audio files on a worker thread: into a whole clip for pad samples, or into a clip
/// that streams from the file as it plays for music. Takes "file://" followed by the raw path
/// (only the prefix is stripped). Every failure ends the request with an error text naming the
/// file, its kind and the reason; nothing is thrown at the caller, and a decode that stalls is
/// given up when its time budget is spent, so the request always completes.
/// </summary>
public sealed class AudioFileLoader : IAudioFileLoader
{
    private const string FilePrefix = "file://";
    private readonly Logs _log;
    private readonly DecodeLimits _samples;

    private readonly DecodeLimits _music;

    public AudioFileLoader(Logs log, DecodeLimits? samples = null, DecodeLimits? music = null)
    {
        _log = log;
        _samples = samples ?? DecodeLimits.PadSample;
        _music = music ?? DecodeLimits.Music;
    }

    public AudioLoadRequest Load(string url, AudioTypeHint hint) =>
        Start(url, _samples, () => Decode(url, hint, _samples, _log));

    public AudioLoadRequest LoadStreaming(string url, AudioTypeHint hint) =>
        Start(url, _music, () => MusicStream.Open(url, hint, _music, _log));

    /// <summary>Runs <paramref name="work"/> on a worker; the request completes with its clip, its error, or the watchdog's verdict, whichever comes first.</summary>
    internal AudioLoadRequest Start(string url, DecodeLimits limits, Func<AudioClip> work)
    {
        var request = new AudioLoadRequest(url);
        var worker = Task.Run(() =>
        {
            try
            {
                var clip = work();
                if (!request.Succeed(clip)) clip.Stream?.Close(); // the watchdog gave up on it already
            }
            catch (Exception e)
            {
                request.Fail(ErrorText(url, e));
            }
        });
        // A decoder stuck inside one call cannot be stopped; the request is failed instead, so
        // the caller's overlay goes down. The worker's late result is then dropped.
        // The budget is checked between chunks; the watchdog waits a little longer, for a decoder
        // stuck inside one call.
        var grace = TimeSpan.FromTicks(Math.Max(TimeSpan.TicksPerSecond, limits.TimeBudget.Ticks / 4));
        Task.Delay(limits.TimeBudget + grace).ContinueWith(_ =>
        {
            if (request.Fail(ErrorText(url, new AudioLoadException($"decoding it took longer than {limits.TimeBudget.TotalSeconds:0.#} seconds and was given up"))))
                _log.Error($"loader: gave up on {PathOf(url, throwing: false)} after {(limits.TimeBudget + grace).TotalSeconds:0.#} s; its decoder is stuck");
        }, TaskScheduler.Default);
        _ = worker;
        return request;
    }

    /// <summary>Decodes a whole file on the calling thread; throws <see cref="AudioLoadException"/> or whatever a decoder threw.</summary>
    internal static AudioClip Decode(string url, AudioTypeHint hint, DecodeLimits limits, Logs? log = null)
    {
        string path = PathOf(url, throwing: true);
        string name = Path.GetFileNameWithoutExtension(path);
        using var file = AudioFile.Open(path, limits);
        if (file.SndFile == null)
        {
            var managed = ManagedDecoders.Decode(file, hint, limits, out string decoder).Build(name);
            log?.Debug($"loader: {path} decoded by the managed {decoder} decoder ({file.Kind.Name}; {file.WhyManaged})");
            return managed;
        }
        try
        {
            var clip = DecodeWithSndFile(file.SndFile, file, limits).Build(name);
            log?.Debug($"loader: {path} decoded by {LibSndFile.Version} ({file.Describe()})");
            return clip;
        }
        catch (AudioLoadException e)
        {
            throw new AudioLoadException(file.Kind.Subject(e.Message));
        }
    }

    private static ClipAssembler DecodeWithSndFile(SndFileReader reader, AudioFile file, DecodeLimits limits)
    {
        var info = reader.Info;
        var budget = new DecodeBudget(limits);
        budget.Begin(info.SampleRate, info.Channels, file.Size, info.Format);
        budget.CheckDeclared(reader.DeclaredFrames);

        var assembler = new ClipAssembler(reader.Downmix(), info.SampleRate, budget);
        const int Chunk = 4096;
        var buffer = new float[Chunk * info.Channels];
        while (true)
        {
            int n = reader.Read(buffer, Chunk);
            if (n <= 0) break;
            assembler.Append(buffer.AsSpan(0, n * info.Channels));
        }
        CheckComplete(reader, budget.Frames, info.SampleRate);
        if (assembler.FramesIn == 0) throw new AudioLoadException("it holds no audio");
        return assembler;
    }

    /// <summary>
    /// A file that stops well short of the length its header declares is cut off or damaged: it
    /// is refused rather than played short. A frame or two lost to a bad spot the decoder
    /// stepped over is not.
    /// </summary>
    internal static void CheckComplete(SndFileReader reader, long decoded, int rate)
    {
        if (reader.DeclaredFrames is not long declared) return;
        long tolerance = Math.Max(4608, declared / 100);
        if (decoded >= declared - tolerance) return;
        string why = reader.Error is { } error ? $", then the decoder stopped ({error.TrimEnd('.')})" : "";
        throw new AudioLoadException($"it is cut short: it holds {decoded / (double)rate:0.0} s of the {declared / (double)rate:0.0} s its header declares{why}");
    }

    internal static string PathOf(string url, bool throwing)
    {
        if (string.IsNullOrEmpty(url))
            return throwing ? throw new AudioLoadException("no file was given") : "";
        if (url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase)) return url[FilePrefix.Length..];
        if (throwing && url.Contains("://", StringComparison.Ordinal)) throw new AudioLoadException("only files on this machine can be loaded");
        return url;
    }

    internal static string ErrorText(string url, Exception e)
    {
        string file = PathOf(url, throwing: false);
        string reason = e switch
        {
            AudioLoadException => e.Message,
            Storage.NotARegularFileException => e.Message,
            OutOfMemoryException => "there is not enough memory to decode it",
            IOException => $"it could not be read ({e.Message.TrimEnd('.')})",
            _ => "it is damaged: the decoder could not make sense of it",
        };
        return $"cannot read {file}: {reason}";
    }
}
