namespace PadDeck.Platform.Audio;

/// <summary>
/// Maps input timestamps (seconds on the engine clock) to output frame positions, so that hits
/// keep their spacing to the sample instead of snapping to block edges. Two kinds of reading
/// feed it: a device that knows how far it has played reports that (frames taken from the
/// stream, with the clock time) at every period; otherwise each rendered block reports when it
/// was rendered. A delay-locked loop filters the readings, so a timestamp maps to the frame the
/// device was playing when the event happened. A hit stamped t starts at position(t) +
/// <see cref="DelayFrames"/>: the fixed delay covers the event's trip through the main loop and
/// how far ahead of the device blocks are rendered. Audio thread only.
/// </summary>
public sealed class HitPlacement
{
    private ClockFrameLoop _blocks;
    private ClockFrameLoop _device;

    public HitPlacement(int sampleRate, int delayFrames)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _blocks = new ClockFrameLoop(sampleRate, bandwidthHz: 1.0);
        // Device readings come every period and are exact to the period: follow them closely,
        // so the placement keeps up with a device whose pace wanders (a sleeping disk writer).
        _device = new ClockFrameLoop(sampleRate, bandwidthHz: 20.0);
        DelayFrames = Math.Max(0, delayFrames);
    }

    /// <summary>The fixed delay between an input event and the sound it starts, in frames.</summary>
    public int DelayFrames { get; set; }

    /// <summary>The first frame of the block being rendered.</summary>
    public long BlockStartFrame { get; private set; }

    /// <summary>The device's pace as the loop sees it, in frames per second of the clock.</summary>
    public double EstimatedRate => _device.IsLocked ? _device.Rate : _blocks.Rate;

    /// <summary>Called at the start of every block with the clock reading and the block's first frame.</summary>
    public void OnBlock(double clockNow, long blockStartFrame)
    {
        BlockStartFrame = blockStartFrame;
        _blocks.Update(clockNow, blockStartFrame);
    }

    /// <summary>Called by a device at each period: at <paramref name="clockNow"/> it had played <paramref name="framesPlayed"/> frames.</summary>
    public void OnDeviceRead(double clockNow, long framesPlayed) => _device.Update(clockNow, framesPlayed);

    /// <summary>
    /// Offset in frames from the start of the current block at which a hit stamped
    /// <paramref name="timestamp"/> starts; 0 when it has no stamp (null or ≤ 0), when no reading
    /// came yet, or when its place is already in the past. Never more than the fixed delay past
    /// the current block's start, so a clock glitch cannot hold a hit back.
    /// </summary>
    public int StartOffset(double? timestamp)
    {
        if (timestamp is not double t || !(t > 0) || !double.IsFinite(t)) return 0;
        double position;
        if (_device.IsLocked) position = _device.FrameAt(t);
        else if (_blocks.IsLocked) position = _blocks.FrameAt(t);
        else return 0;
        double offset = Math.Round(position + DelayFrames - BlockStartFrame);
        if (offset <= 0) return 0;
        return offset >= DelayFrames ? DelayFrames : (int)offset;
    }
}
