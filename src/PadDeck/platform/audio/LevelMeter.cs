namespace PadDeck.Platform.Audio;

/// <summary>
/// The output level for the screen. The audio thread raises two peaks per block (what came out
/// of the limiter, and what went into it) through lock-free maxima; the main thread takes them
/// with <see cref="Read"/>, which resets them, and turns them into a falling bar and a clip light
/// that stays on for <see cref="ClipHoldSeconds"/> after the mix went past full scale.
/// Neither side ever waits for the other.
/// </summary>
public sealed class LevelMeter
{
    public const float FloorDb = -60f;
    public const float FallDbPerSecond = 24f;
    public const double ClipHoldSeconds = 2.0;

    // Non-negative floats order like their bit patterns, so a maximum can be kept as an int.
    private int _outPeakBits;
    private int _inPeakBits;
    private long _clippedBlocks;
    private long _soundAt = long.MinValue; // Stopwatch ticks of the last block with sound in it

    /// <summary>A block whose peak stays below this (−80 dBFS) is silence to the ear.</summary>
    public const float AudibleFloor = 1e-4f;

    // Main thread.
    private float _shownDb = FloorDb;
    private double _lastRead = double.NaN;
    private double _clipUntil = double.NegativeInfinity;
    private long _seenClipped;

    /// <summary>Audio thread: the peaks of one block, before and after the limiter.</summary>
    public void Note(float inputPeak, float outputPeak)
    {
        RaiseTo(ref _inPeakBits, inputPeak);
        RaiseTo(ref _outPeakBits, outputPeak);
        if (inputPeak > 1f) Interlocked.Increment(ref _clippedBlocks);
        if (outputPeak > AudibleFloor) Volatile.Write(ref _soundAt, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// Any thread: whether a block with sound went out within <paramref name="seconds"/> before
    /// <paramref name="nowTicks"/> (Stopwatch ticks). A gap in silence is not heard.
    /// </summary>
    public bool SoundWithin(double seconds, long nowTicks)
    {
        long at = Volatile.Read(ref _soundAt);
        return at != long.MinValue && nowTicks - at <= seconds * System.Diagnostics.Stopwatch.Frequency;
    }

    private static void RaiseTo(ref int bits, float value)
    {
        if (!(value > 0f)) return;
        int next = BitConverter.SingleToInt32Bits(value);
        int seen = Volatile.Read(ref bits);
        while (next > seen)
        {
            int was = Interlocked.CompareExchange(ref bits, next, seen);
            if (was == seen) return;
            seen = was;
        }
    }

    /// <summary>Blocks in which the mix went past full scale before the limiter (any thread).</summary>
    public long ClippedBlocks => Interlocked.Read(ref _clippedBlocks);

    /// <summary>Main thread: the meter at <paramref name="now"/> (seconds on the engine clock).</summary>
    public MeterReading Read(double now)
    {
        float outPeak = BitConverter.Int32BitsToSingle(Interlocked.Exchange(ref _outPeakBits, 0));
        float inPeak = BitConverter.Int32BitsToSingle(Interlocked.Exchange(ref _inPeakBits, 0));
        float peakDb = ToDb(outPeak);
        double elapsed = double.IsNaN(_lastRead) ? 0 : Math.Max(0, now - _lastRead);
        _lastRead = now;
        float fallen = _shownDb - (float)(elapsed * FallDbPerSecond);
        _shownDb = Math.Max(FloorDb, Math.Max(peakDb, fallen));

        long clipped = ClippedBlocks;
        if (clipped != _seenClipped)
        {
            _seenClipped = clipped;
            _clipUntil = now + ClipHoldSeconds;
        }
        float reductionDb = inPeak > outPeak && outPeak > 0 ? ToDb(inPeak) - peakDb : 0f;
        return new MeterReading(_shownDb, now < _clipUntil, reductionDb);
    }

    public static float ToDb(float amplitude) =>
        amplitude > 0f ? Math.Max(FloorDb, 20f * MathF.Log10(amplitude)) : FloorDb;
}

/// <param name="LevelDb">The bar's level in dBFS, <see cref="LevelMeter.FloorDb"/> for silence.</param>
/// <param name="Clip">Whether the clip light is on: the mix went past full scale lately and the limiter held it.</param>
/// <param name="ReductionDb">How far the limiter pulled the loudest peak since the last reading down.</param>
public readonly record struct MeterReading(float LevelDb, bool Clip, float ReductionDb)
{
    /// <summary>The bar's fill, 0 at the floor to 1 at full scale.</summary>
    public float Fill => Math.Clamp((LevelDb - LevelMeter.FloorDb) / -LevelMeter.FloorDb, 0f, 1f);
}
