using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Media;

/// <summary>Decodes WAV, MP3 and Ogg Vorbis files into clips on a worker thread.</summary>
public sealed class AudioFileLoader : IAudioFileLoader
{
    private readonly Logs _log;

    public AudioFileLoader(Logs log) => _log = log;

    public AudioLoadRequest Load(string url, AudioTypeHint hint)
    {
        var request = new AudioLoadRequest(url);
        request.Fail("decoder not available yet");
        return request;
    }
}
