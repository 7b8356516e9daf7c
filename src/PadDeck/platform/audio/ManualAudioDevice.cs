namespace PadDeck.Platform.Audio;

/// <summary>
/// A device for tests: renders blocks only when asked, on the calling thread, so a test can say
/// exactly which block saw which state.
/// </summary>
public sealed class ManualAudioDevice : IAudioDevice
{
    private readonly IAudioRenderer _renderer;

    public ManualAudioDevice(IAudioRenderer renderer)
    {
        _renderer = renderer;
        LastBlock = new float[renderer.BlockFrames * renderer.Channels];
    }

    public string Name => "manual";

    public int GrantedFrames => _renderer.BlockFrames;

    /// <summary>The newest block rendered.</summary>
    public float[] LastBlock { get; }

    /// <summary>Blocks rendered so far.</summary>
    public long BlocksRendered { get; private set; }

    public void Start() { }

    /// <summary>Renders <paramref name="blocks"/> blocks and returns them, interleaved, one after another.</summary>
    public float[] Render(int blocks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(blocks);
        var all = new float[blocks * LastBlock.Length];
        Render(all);
        return all;
    }

    /// <summary>Fills <paramref name="destination"/> (a whole number of blocks) without allocating.</summary>
    public void Render(Span<float> destination)
    {
        if (destination.Length % LastBlock.Length != 0)
            throw new ArgumentException("the destination must hold a whole number of blocks", nameof(destination));
        for (int at = 0; at < destination.Length; at += LastBlock.Length)
        {
            _renderer.RenderBlock(LastBlock);
            BlocksRendered++;
            LastBlock.CopyTo(destination.Slice(at, LastBlock.Length));
        }
    }

    public void Dispose() { }
}
