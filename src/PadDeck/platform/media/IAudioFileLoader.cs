using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Media;

/// <summary>What the caller declares about a file's format; <see cref="Unknown"/> lets the loader tell from the bytes.</summary>
public enum AudioTypeHint { Unknown, Mpeg, Wav, OggVorbis }

/// <summary>
/// A pending decode. Completes on a worker thread; read <see cref="Clip"/> or <see cref="Error"/>
/// on the main thread once <see cref="IsDone"/>. A failure is an error text, never an exception.
/// </summary>
public sealed class AudioLoadRequest : IAsyncRequest, IDisposable
{
    private volatile bool _done;

    public AudioLoadRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>True when the load failed (the engine's "network-class" error); <see cref="Error"/> says why.</summary>
    public bool IsError => Error != null;

    public string? Error { get; private set; }

    public AudioClip? Clip { get; private set; }

    private int _completed;

    /// <summary>Completes with a clip; false when the request had already completed (the first completion wins).</summary>
    public bool Succeed(AudioClip clip)
    {
        if (Interlocked.Exchange(ref _completed, 1) != 0) return false;
        Clip = clip;
        _done = true;
        return true;
    }

    /// <summary>Completes with an error text; false when the request had already completed.</summary>
    public bool Fail(string error)
    {
        if (Interlocked.Exchange(ref _completed, 1) != 0) return false;
        Error = error;
        _done = true;
        return true;
    }

    public void Dispose() { }
}

/// <summary>
/// Decodes audio files asynchronously. Takes "file://" followed by the raw path (the prefix is
/// stripped, nothing is unescaped), so blanks and non-ASCII letters work.
/// </summary>
public interface IAudioFileLoader
{
    /// <summary>Decodes the whole file into a clip in memory (pad samples).</summary>
    AudioLoadRequest Load(string url, AudioTypeHint hint);

    /// <summary>Opens the file as a clip that is decoded as it plays (music): starts at once whatever its length.</summary>
    AudioLoadRequest LoadStreaming(string url, AudioTypeHint hint);
}
