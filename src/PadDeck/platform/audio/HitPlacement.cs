namespace PadDeck.Platform.Audio;

/// <summary>
/// Maps input timestamps (seconds on the engine clock) to output frame positions, so that hits
/// keep their spacing to the sample instead of snapping to block edges. Two kinds of reading
/// feed it: a device that knows how far it has played reports that (frames taken from the
/// stream, with the clock time) at every period; otherwise each rendered block reports when it
/// was rendered. A delay-locked loop filters the readings, so a timestamp maps to the frame the
/// device was playing when the event happened. A hit stamped t starts at position(t) +
/// <see cref="DelayFrames"/>: the fixed delay covers the event's trip through the main loop and
/// how far ahead of the device blocks are rendered (see <see cref="DelayFor"/>). Audio thread only.
/// </summary>
public sealed class HitPlacement
{
    private ClockFrameLoop _blocks;
    private ClockFrameLoop _device;

    private const int StablePeriodReads = 8;
    private readonly int _followBlockFrames;
    private long _lastPlayed = -1;
    private int _candidatePeriod, _candidateReads, _period;

    /// <param name="sampleRate">Frames per second of the output.</param>
    /// <param name="delayFrames">The fixed delay to start with.</param>
    /// <param name="followPeriodWithBlock">
    /// When positive, the mixer's block: the delay then follows the period the device really takes
    /// at each request (it may differ from what it said it granted), as <see cref="DelayFor"/>
    /// gives it. Only a period seen several requests in a row counts, and the delay only grows, so
    /// one late request does not move the hits.
    /// </param>
    public HitPlacement(int sampleRate, int delayFrames, int followPeriodWithBlock = 0)
    {
        _followBlockFrames = followPeriodWithBlock;
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _blocks = new ClockFrameLoop(sampleRate, bandwidthHz: 1.0);
        // Device readings come every period and are exact to the period: follow them closely,
        // so the placement keeps up with a device whose pace wanders (a sleeping disk writer).
        _device = new ClockFrameLoop(sampleRate, bandwidthHz: 20.0);
        DelayFrames = Math.Max(0, delayFrames);
    }

    /// <summary>The fixed delay between an input event and the sound it starts, in frames.</summary>
    public int DelayFrames { get; set; }

    /// <summary>
    /// What the placement needs on top of the period: the callback waking early against the
    /// loop's line, and a press's trip from the input queue to the mixer's ring. Chosen from the
    /// latency report: with less, hits at the end of a period start late in the next one.
    /// </summary>
    public const int JitterFrames = 24;

    /// <summary>
    /// The fixed delay for a device that takes <paramref name="periodFrames"/> at each request,
    /// fed in blocks of <paramref name="blockFrames"/>. At a request the device has taken every
    /// frame before the one it plays at that moment, and the mixer renders the period it asks for
    /// plus what the last whole block leaves over in the stream (nothing when the period is a
    /// multiple of the block). A hit stamped just after a request can be placed no earlier than
    /// the end of that, so the delay is one period, the most a block can leave over, and the
    /// jitter.
    /// </summary>
    public static int DelayFor(int periodFrames, int blockFrames)
    {
        if (blockFrames <= 0) throw new ArgumentOutOfRangeException(nameof(blockFrames));
        if (periodFrames <= 0) periodFrames = blockFrames; // a device that renders block by block
        int leftOver = blockFrames - (int)System.Numerics.BigInteger.GreatestCommonDivisor(periodFrames, blockFrames);
        return periodFrames + leftOver + JitterFrames;
    }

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
    public void OnDeviceRead(double clockNow, long framesPlayed)
    {
        _device.Update(clockNow, framesPlayed);
        if (_followBlockFrames > 0 && _lastPlayed >= 0) NotePeriod(framesPlayed - _lastPlayed);
        _lastPlayed = framesPlayed;
    }

    /// <summary>The period the delay follows, once the device's requests showed one (0 until then).</summary>
    public int DevicePeriodFrames => _period;

    private void NotePeriod(long taken)
    {
        if (taken <= 0 || taken > AudioSystem.MaxBlockFrames) return;
        if (taken == _candidatePeriod) _candidateReads++;
        else
        {
            _candidatePeriod = (int)taken;
            _candidateReads = 1;
        }
        if (_candidateReads < StablePeriodReads || _candidatePeriod <= _period) return;
        _period = _candidatePeriod;
        DelayFrames = DelayFor(_period, _followBlockFrames);
    }

    /// <summary>
    /// Offset in frames from the start of the current block at which a hit stamped
    /// <paramref name="timestamp"/> starts; 0 when it has no stamp (null or ≤ 0), when no reading
    /// came yet, or when its place is already in the past. Never more than the fixed delay past
    /// the current block's start, so a clock glitch cannot hold a hit back.
    /// </summary>
    public int StartOffset(double? timestamp) => Offset(timestamp, hit: true);

    /// <summary>
    /// <see cref="StartOffset"/> for a release: placed the same way, but a late one is neither a
    /// hit started late nor a hit's slack, so it leaves both counts alone.
    /// </summary>
    public int ReleaseOffset(double? timestamp) => Offset(timestamp, hit: false);

    private int Offset(double? timestamp, bool hit)
    {
        if (timestamp is not double t || !(t > 0) || !double.IsFinite(t)) return 0;
        double position;
        if (_device.IsLocked) position = _device.FrameAt(t);
        else if (_blocks.IsLocked) position = _blocks.FrameAt(t);
        else return 0;
        double offset = Math.Round(position + DelayFrames - BlockStartFrame);
        if (hit)
        {
            LastSlackFrames = (int)Math.Clamp(offset, int.MinValue, int.MaxValue);
            if (offset < 0) NoteLate(offset);
        }
        if (offset <= 0) return 0;
        return offset >= DelayFrames ? DelayFrames : (int)offset;
    }

    /// <summary>
    /// How far ahead of the current block's start the last placed hit's frame was (negative:
    /// late by that much): how much of the delay its way to the mixer left over. Audio thread.
    /// </summary>
    public int LastSlackFrames { get; private set; }

    /// <summary>
    /// Hits whose place had already been rendered when they reached the mixer, so they started
    /// late, at the block's start: the fixed delay did not cover their way (a measurement counts
    /// them as promises broken). Written by the audio thread, read by anyone.
    /// </summary>
    public int LateHits => Volatile.Read(ref _lateHits);

    /// <summary>How late the latest of those started, at most, in frames.</summary>
    public int WorstLateFrames => Volatile.Read(ref _worstLateFrames);

    private int _lateHits, _worstLateFrames;

    private void NoteLate(double offset)
    {
        int late = (int)Math.Min(int.MaxValue, -offset);
        if (late > _worstLateFrames) Volatile.Write(ref _worstLateFrames, late);
        Volatile.Write(ref _lateHits, _lateHits + 1);
    }
}
