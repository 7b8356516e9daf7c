namespace PadDeck.Platform.Audio;

/// <summary>
/// A delay-locked loop that relates clock time to a running frame count from readings that
/// jitter (callbacks) and a pace that is never exactly nominal (every device's crystal, or a
/// sleeping disk writer). It follows both phase and rate; a reading far from the prediction (a
/// stall, a clock jump) starts it again. Not thread-safe: one thread feeds and reads it.
/// </summary>
internal struct ClockFrameLoop
{
    private const double ResyncSeconds = 0.05;

    private readonly int _sampleRate;
    private readonly double _bandwidthHz;
    private bool _locked;
    private long _frame;         // frame of the latest reading
    private double _time;        // filtered clock time of that frame
    private double _rate;        // filtered frames per second

    public ClockFrameLoop(int sampleRate, double bandwidthHz)
    {
        _sampleRate = sampleRate;
        _bandwidthHz = bandwidthHz;
        _locked = false;
        _frame = 0;
        _time = 0;
        _rate = sampleRate;
    }

    public readonly bool IsLocked => _locked;

    public readonly double Rate => _rate;

    /// <summary>A reading: the clock said <paramref name="time"/> when the count was at <paramref name="frame"/>.</summary>
    public void Update(double time, long frame)
    {
        if (!double.IsFinite(time)) { _locked = false; return; }
        long frames = frame - _frame;
        if (!_locked || frames <= 0)
        {
            if (!_locked || frames < 0) _rate = _sampleRate;
            _locked = true;
            _frame = frame;
            _time = time;
            return;
        }
        double interval = frames / _rate;
        double predicted = _time + interval;
        double error = time - predicted;
        if (Math.Abs(error) > ResyncSeconds)
        {
            _frame = frame;
            _time = time;
            _rate = _sampleRate;
            return;
        }
        // Second-order loop, coefficients scaled to this reading's interval.
        double omega = 2 * Math.PI * _bandwidthHz * interval;
        _time = predicted + Math.Sqrt(2) * omega * error;
        double period = interval + omega * omega * error;
        _rate = Math.Clamp(frames / period, _sampleRate * 0.8, _sampleRate * 1.25);
        _frame = frame;
    }

    /// <summary>The (fractional) frame the count was at, or will be at, at clock time <paramref name="time"/>.</summary>
    public readonly double FrameAt(double time) => _frame + (time - _time) * _rate;
}
