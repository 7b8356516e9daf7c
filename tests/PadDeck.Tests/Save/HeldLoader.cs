using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;

namespace PadDeck.Tests.Save;

/// <summary>
/// The real loader, except that files whose name contains <see cref="Marker"/> stay "decoding"
/// until <see cref="Release"/>: a slow load, made certain.
/// </summary>
internal sealed class HeldLoader(Logs log, string marker) : IAudioFileLoader
{
    private readonly AudioFileLoader _real = new(log);
    private readonly List<(AudioLoadRequest Real, AudioLoadRequest Shown)> _held = new();

    public string Marker { get; } = marker;

    public int HeldCount => _held.Count;

    public AudioLoadRequest Load(string url, AudioTypeHint hint)
    {
        var real = _real.Load(url, hint);
        if (!url.Contains(Marker, StringComparison.Ordinal)) return real;
        var shown = new AudioLoadRequest(url);
        _held.Add((real, shown));
        return shown;
    }

    public AudioLoadRequest LoadStreaming(string url, AudioTypeHint hint) => _real.LoadStreaming(url, hint);

    /// <summary>Lets every held load finish as the real loader finished it.</summary>
    public void Release()
    {
        foreach (var (real, shown) in _held)
        {
            SpinWait.SpinUntil(() => real.IsDone, TimeSpan.FromSeconds(30));
            if (real.Clip != null) shown.Succeed(real.Clip);
            else shown.Fail(real.Error ?? "not decoded in time");
        }
        _held.Clear();
    }
}
