namespace PadDeck.Platform.Audio;

/// <summary>
/// When underruns make the output step up to a longer period. Each step costs every later hit
/// its time for the rest of the session, so one gap does not make one: a collection or a burst
/// of disk work as a song starts is heard once. Gaps that keep coming while the pads or the
/// music sound (<see cref="UnderrunsToRaise"/> within <see cref="WindowSeconds"/>) are a period
/// too short for the machine. Gaps in silence count for nothing: no one heard them. A period
/// the player chose is never raised: the player who asks for a short one has chosen time over
/// the odd gap, and is told of the gaps instead. Main thread.
/// </summary>
public sealed class PeriodRaisePolicy
{
    public const int UnderrunsToRaise = 3;
    public const double WindowSeconds = 20;

    public enum Verdict
    {
        /// <summary>Nothing to do (yet).</summary>
        Wait,

        /// <summary>Step up to the period given.</summary>
        Raise,

        /// <summary>Gaps keep coming at the period the player chose: say so, and keep it.</summary>
        KeepChosen,

        /// <summary>Gaps keep coming at the longest period taken without asking.</summary>
        AtTop,
    }

    private readonly double[] _heard = new double[UnderrunsToRaise];
    private int _count;

    /// <summary>False once the player chose the period.</summary>
    public bool RaisesByItself { get; set; } = true;

    /// <summary>A new stream, at a new period: the gaps of the old one are forgotten.</summary>
    public void Reset() => _count = 0;

    /// <summary>
    /// An underrun at <paramref name="now"/> (seconds) at <paramref name="periodFrames"/>;
    /// <paramref name="heard"/>: whether anything sounded around it. <paramref name="next"/> is
    /// the period to step up to when the verdict is <see cref="Verdict.Raise"/>.
    /// </summary>
    public Verdict Underrun(double now, bool heard, int periodFrames, out int next)
    {
        next = periodFrames;
        if (!heard) return Verdict.Wait;
        Array.Copy(_heard, 1, _heard, 0, _heard.Length - 1);
        _heard[^1] = now;
        _count = Math.Min(_count + 1, _heard.Length);
        if (_count < UnderrunsToRaise || now - _heard[0] > WindowSeconds) return Verdict.Wait;
        _count = 0;
        if (!RaisesByItself) return Verdict.KeepChosen;
        if (AudioPeriod.RaisedAutomatically(periodFrames) is not int raised) return Verdict.AtTop;
        next = raised;
        return Verdict.Raise;
    }
}
