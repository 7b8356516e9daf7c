namespace PadDeck.Platform.Audio;

/// <summary>
/// Finds the moments the device ran dry, from what it took against the wall clock. A device
/// that never starves takes frames at the clock's pace, so its lead (frames taken less elapsed
/// time × rate) stays level; every dropout the device fills with silence is time it never gets
/// back, and the lead steps down by the gap. The lead jitters from call to call (requests come
/// in bursts, a late thread reads low), so the detector compares the best lead of each half
/// second with that of the half second before.
/// <para>A device clock that runs off the wall clock (a crystal's ppm, a driver paced by sleeps)
/// moves the lead by the same amount each window: the drift, taken as the median step of the
/// recent windows, so a start-up whose pace differs from the steady one (the app starting
/// beside the stream, buffers filled in bursts) sets it only until the pace settles. A step off
/// the drift by more than the threshold is judged by the windows after it: a late server or
/// thread moves the lead and, within a second or two, back again, which no listener hears;
/// a dropout leaves it where it put it, and that is an underrun. A single callback later than
/// the device's buffer lasts is one too, though its lead comes back: the server played silence
/// meanwhile and the late sound after it.</para>
/// <para>Threading: <see cref="Note"/> on the audio thread only (it allocates nothing), after
/// <see cref="Reset"/> while no callback runs; the counters are read from any thread.</para>
/// </summary>
public sealed class UnderrunDetector
{
    public const double WindowSeconds = 0.5;

    /// <summary>Half a millisecond: the best lead of a steady device varies by less (measured), a dropout by more.</summary>
    public const int DefaultThresholdFrames = 24;

    /// <summary>The start of a stream is left alone: devices fill their buffers in bursts then.</summary>
    public const double SettleSeconds = 0.5;

    /// <summary>Windows after the settling whose steps only teach the drift.</summary>
    public const int LearningWindows = 4;

    /// <summary>Recent steps the drift is the median of: a burst of dropouts in a few of them does not move it.</summary>
    public const int DriftWindows = 15;

    /// <summary>Windows a step off the drift waits for its verdict: a late reader has caught up by then.</summary>
    public const int VerdictWindows = 4;

    /// <summary>The most a clock is taken to drift, as a share of the rate: a steadier fall is sound lost.</summary>
    public const double MaxDrift = 0.05;

    private readonly int _rate;
    private int _thresholdFrames = DefaultThresholdFrames;
    private bool _started;
    private double _startTime;
    private long _startFrames;
    private double _windowEnd;
    private double _windowBest;
    private double _previousBest;
    private bool _havePrevious;
    private readonly double[] _steps = new double[DriftWindows];
    private readonly double[] _sorted = new double[DriftWindows];
    private int _stepCount; // steps seen since the reset; the ring holds the last DriftWindows
    private int _pendingFrom = -1; // the step off the drift that waits for its verdict, -1 when none
    private int _underruns;
    private long _lostFrames;
    private double _lastStep;
    private int _lateFrames = int.MaxValue;
    private double _lastLead;
    private int _periodFrames;
    private int _lateAtStep = -1;

    public UnderrunDetector(int sampleRate = AudioFormat.SampleRate) => _rate = sampleRate;

    /// <summary>Underruns found since the detector was made (never reset, so readers can diff).</summary>
    public int Underruns => Volatile.Read(ref _underruns);

    /// <summary>Frames of silence those underruns amount to, as far as the lead shows them.</summary>
    public long LostFrames => Interlocked.Read(ref _lostFrames);

    /// <summary>How far the lead moved at the last underrun, in frames (negative: it fell).</summary>
    public double LastStepFrames => Volatile.Read(ref _lastStep);

    /// <summary>
    /// Starts over for a new stream with <paramref name="periodFrames"/> per period: a step of
    /// more than <see cref="DefaultThresholdFrames"/>, or a quarter period for long periods
    /// (whose few requests per window make the best lead vary more), counts.
    /// </summary>
    public void Reset(int periodFrames)
    {
        _thresholdFrames = Math.Max(DefaultThresholdFrames, periodFrames / 4);
        _periodFrames = periodFrames;
        _lateFrames = periodFrames + periodFrames / 2 + DefaultThresholdFrames;
        _lateAtStep = -1;
        _started = false;
        _havePrevious = false;
        _stepCount = 0;
        _pendingFrom = -1;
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
        NoteLateness(lead);
        if (now < _windowEnd)
        {
            if (lead > _windowBest) _windowBest = lead;
            return;
        }

        // Down: the device played silence and took our sound later. Up: it skipped past the
        // silence and took more to catch up. Either way the listener heard a gap.
        if (_havePrevious && _windowBest > double.NegativeInfinity)
        {
            double step = _windowBest - _previousBest;
            _steps[_stepCount++ % DriftWindows] = step;
            if (_stepCount > LearningWindows) Judge();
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

    /// <summary>
    /// A callback later than the device's buffer lasts (the lead fell since the callback before by
    /// more than a period and a half) means the server ran dry meanwhile: PulseAudio plays silence
    /// and then the late sound, so the lead comes back and the step judgement alone never sees it,
    /// but the listener heard it. From one callback to the next a clock's drift is a few frames.
    /// </summary>
    private void NoteLateness(double lead)
    {
        double dip = _lastLead - lead;
        _lastLead = lead;
        if (!_havePrevious || dip <= _lateFrames) return;
        _lateAtStep = _stepCount;
        Count(-(dip - _periodFrames)); // the buffer held a period of it
    }

    /// <summary>The median of the recent steps, within what a clock may drift.</summary>
    private double Drift()
    {
        int n = Math.Min(_stepCount, DriftWindows);
        for (int i = 0; i < n; i++)
        {
            // Insertion sort of a handful: no allocation on the audio thread.
            double v = _steps[i];
            int j = i;
            for (; j > 0 && _sorted[j - 1] > v; j--) _sorted[j] = _sorted[j - 1];
            _sorted[j] = v;
        }
        double median = n % 2 == 1 ? _sorted[n / 2] : (_sorted[n / 2 - 1] + _sorted[n / 2]) / 2;
        double most = MaxDrift * _rate * WindowSeconds;
        return Math.Clamp(median, -most, most);
    }

    /// <summary>
    /// The latest step, or the run of them since one went off the drift, against the drift as it
    /// stands now: a pace that changed has moved the median by the verdict, and its steps then
    /// add up to nothing, as do a late reader's there and back.
    /// </summary>
    private void Judge()
    {
        double drift = Drift();
        if (_pendingFrom < 0)
        {
            if (Math.Abs(_steps[(_stepCount - 1) % DriftWindows] - drift) > _thresholdFrames) _pendingFrom = _stepCount - 1;
            return;
        }
        double sum = 0;
        for (int i = _pendingFrom; i < _stepCount; i++) sum += _steps[i % DriftWindows] - drift;
        if (Math.Abs(sum) <= _thresholdFrames) _pendingFrom = -1; // back again
        else if (_stepCount - _pendingFrom > VerdictWindows)
        {
            // It stayed: a dropout, unless the lateness that began it was counted already.
            if (_lateAtStep < _pendingFrom - 1 || _lateAtStep > _pendingFrom + 1) Count(sum);
            _pendingFrom = -1;
        }
    }

    private void Count(double off)
    {
        Volatile.Write(ref _lastStep, off);
        Interlocked.Increment(ref _underruns);
        Interlocked.Add(ref _lostFrames, (long)Math.Abs(off));
    }
}
