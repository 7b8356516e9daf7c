namespace PadDeck.Platform.Audio;

/// <summary>
/// Maps input timestamps (seconds on the engine clock) to output frame positions, so that hits
/// keep their spacing to the sample instead of snapping to block edges. Each rendered block
/// reports the clock time at which it was rendered and its first frame; the relation between the
/// two is smoothed, because callbacks jitter and sometimes come in bursts. A hit stamped t starts
/// at position(t) + <see cref="DelayFrames"/>: the fixed delay absorbs the time the event needs to
/// travel through the main loop to the next block. Audio thread only.
/// </summary>
public sealed class HitPlacement
{
    /// <summary>Past this error the relation is re-anchored instead of smoothed (a stall, a clock jump).</summary>
    private const double ResyncSeconds = 0.05;

    /// <summary>How much of each block's timing error the relation takes in; small keeps it steady.</summary>
    private const double Smoothing = 0.05;

    private readonly int _sampleRate;
    private bool _anchored;
    private double _anchorTime;
    private long _anchorFrame;

    public HitPlacement(int sampleRate, int delayFrames)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _sampleRate = sampleRate;
        DelayFrames = Math.Max(0, delayFrames);
    }

    /// <summary>The fixed delay between an input event and the sound it starts, in frames.</summary>
    public int DelayFrames { get; set; }

    /// <summary>The first frame of the block being rendered.</summary>
    public long BlockStartFrame { get; private set; }

    /// <summary>Called at the start of every block with the clock reading and the block's first frame.</summary>
    public void OnBlock(double clockNow, long blockStartFrame)
    {
        BlockStartFrame = blockStartFrame;
        if (!_anchored || !double.IsFinite(clockNow))
        {
            _anchored = double.IsFinite(clockNow);
            _anchorTime = clockNow;
            _anchorFrame = blockStartFrame;
            return;
        }

        double predicted = _anchorTime + (blockStartFrame - _anchorFrame) / (double)_sampleRate;
        double error = clockNow - predicted;
        _anchorFrame = blockStartFrame;
        _anchorTime = Math.Abs(error) > ResyncSeconds ? clockNow : predicted + error * Smoothing;
    }

    /// <summary>
    /// Offset in frames from the start of the current block at which a hit stamped
    /// <paramref name="timestamp"/> starts; 0 when it has no stamp (null or ≤ 0), when no block has
    /// been timed yet, or when its place is already in the past. Never more than the fixed delay
    /// past the current block's start, so a clock glitch cannot hold a hit back.
    /// </summary>
    public int StartOffset(double? timestamp)
    {
        if (!_anchored || timestamp is not double t || !(t > 0) || !double.IsFinite(t)) return 0;
        double position = _anchorFrame + (t - _anchorTime) * _sampleRate + DelayFrames;
        double offset = Math.Round(position - BlockStartFrame);
        if (offset <= 0) return 0;
        return offset >= DelayFrames ? DelayFrames : (int)offset;
    }
}
