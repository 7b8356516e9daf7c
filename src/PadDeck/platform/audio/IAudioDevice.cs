namespace PadDeck.Platform.Audio;

/// <summary>An output device that pulls blocks from an <see cref="IAudioRenderer"/>.</summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Frames per device period that the device granted (0 when unknown or silent).</summary>
    int GrantedFrames { get; }

    void Start();
}
