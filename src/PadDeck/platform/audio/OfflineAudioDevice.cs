namespace PadDeck.Platform.Audio;

/// <summary>
/// Renders as fast as the mixer can, on the calling thread: for benchmarks and for rendering to
/// a file. It has no clock of its own, so timestamped hits are placed by whatever clock the
/// mixer was given.
/// </summary>
public sealed class OfflineAudioDevice : IAudioDevice
{
    private readonly IAudioRenderer _renderer;
    private readonly float[] _block;

    public OfflineAudioDevice(IAudioRenderer renderer)
    {
        _renderer = renderer;
        _block = new float[renderer.BlockFrames * renderer.Channels];
    }

    public string Name => "offline";

    public int GrantedFrames => _renderer.BlockFrames;

    public void Start() { }

    /// <summary>Renders <paramref name="blocks"/> blocks, handing each to <paramref name="onBlock"/> (the same array each time).</summary>
    public void Render(int blocks, Action<float[]> onBlock)
    {
        for (int b = 0; b < blocks; b++)
        {
            _renderer.RenderBlock(_block);
            onBlock(_block);
        }
    }

    /// <summary>Fills <paramref name="destination"/>; a last partial block is cut to fit.</summary>
    public void Render(Span<float> destination)
    {
        for (int at = 0; at < destination.Length; at += _block.Length)
        {
            _renderer.RenderBlock(_block);
            int n = Math.Min(_block.Length, destination.Length - at);
            _block.AsSpan(0, n).CopyTo(destination.Slice(at, n));
        }
    }

    /// <summary>Renders one block into the device's own buffer and returns it; nothing allocated.</summary>
    public float[] RenderBlock()
    {
        _renderer.RenderBlock(_block);
        return _block;
    }

    public void Dispose() { }
}
