namespace PadDeck.Platform.Audio;

/// <summary>
/// Finds the moments the device ran dry, from what it took against the wall clock. A device
/// that never starves takes frames at the clock's pace, so its lead (frames taken less elapsed
/// time × rate) stays level; every dropout the device fills with silence is time it never gets
/// back, and the lead steps down by the gap. The lead jitters from call to call (requests come
/// in bursts, a late thread reads low), so the detector compares the best lead of each half
/// second with that of the half second before: a fall by more than the threshold is an
/// underrun. A device clock that runs off the wall clock (a crystal's ppm, a
/// driver paced by sleeps) drifts by the same amount each window: that is learnt, not counted.
/// <para>Threading: <see cref="Note"/> on the audio thread only, after <see cref="Reset"/>
/// while no callback runs; the counters are read from any thread.</para>
/// </summary>
public sealed class UnderrunDetector
{
    public const double WindowSeconds = 0.5;

    /// <summary>Half a millisecond: the best lead of a steady device varies by less (measured), a dropout by more.</summary>
    public const int DefaultThresholdFrames = 24;

    /// <summary>The start of a stream is left alone: devices fill their buffers in bursts then.</summary>
    public const double SettleSeconds = 0.5;

    private readonly int _rate;
    private int _thresholdFrames = DefaultThresholdFrames;
    private bool _started;
    private double _startTime;
    private long _startFrames;
    private double _windowEnd;
    private double _windowBest;
    private double _previousBest;
    private bool _havePrevious;
    private double _drift; // frames per window the device's clock drifts against the wall clock
    private int _learnt;

    /// <summary>Windows after the settling in which the drift is learnt rather than judged.</summary>
    public const int LearningWindows = 2;
    private int _underruns;
    private long _lostFrames;

    public UnderrunDetector(int sampleRate = AudioFormat.SampleRate) => _rate = sampleRate;

    /// <summary>Underruns found since the detector was made (never reset, so readers can diff).</summary>
    public int Underruns => Volatile.Read(ref _underruns);

    /// <summary>Frames of silence those underruns amount to, as far as the lead shows them.</summary>
    public long LostFrames => Interlocked.Read(ref _lostFrames);

    /// <summary>
    /// Starts over for a new stream with <paramref name="periodFrames"/> per period: a step of
    /// more than <see cref="DefaultThresholdFrames"/>, or a quarter period for long periods
    /// (whose few requests per window make the best lead vary more), counts.
    /// </summary>
    public void Reset(int periodFrames)
    {
        _thresholdFrames = Math.Max(DefaultThresholdFrames, periodFrames / 4);
        _started = false;
        _havePrevious = false;
        _drift = 0;
        _learnt = 0;
    }

    /// <summary>At clock time <paramref name="now"/> (seconds) the device had taken <paramref name="framesTaken"/> frames.</summary>
    public void Note(double now, long framesTaken)
    {
        if (!_started)
        {
            _started = true;
            _startTime = now;
            _startFrames = framesTaken;
            _windowEnd = now + SettleSeconds;
            _windowBest = double.NegativeInfinity;
            return;
        }
        double lead = framesTaken - _startFrames - (now - _startTime) * _rate;
        if (now < _windowEnd)
        {
            if (lead > _windowBest) _windowBest = lead;
            return;
        }

        if (_havePrevious && _windowBest > double.NegativeInfinity)
        {
            // Down: the device played silence and took our sound later. Up: it skipped past
            // the silence and took more to catch up. Either way the listener heard a gap. A
            // device whose clock runs off the wall clock's moves by the same amount every
            // window; that drift is learnt over the first windows and expected from then on.
            double step = _windowBest - _previousBest;
            if (_learnt < LearningWindows)
            {
                _drift = (_drift * _learnt + step) / (_learnt + 1);
                _learnt++;
            }
            else if (Math.Abs(step - _drift) > _thresholdFrames)
            {
                Interlocked.Increment(ref _underruns);
                Interlocked.Add(ref _lostFrames, (long)Math.Abs(step - _drift));
            }
            else _drift += 0.1 * (step - _drift);
        }
        // The settle window is not a baseline: the first real window starts here.
        if (_windowBest > double.NegativeInfinity && now - _startTime > SettleSeconds + WindowSeconds * 0.5)
        {
            _previousBest = _windowBest;
            _havePrevious = true;
        }
        _windowBest = lead;
        _windowEnd = now + WindowSeconds;
    }
}
