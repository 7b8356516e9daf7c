using PadDeck.Platform.UI;

namespace PadDeck.Platform.Engine;

/// <summary>
/// Where the pads are, for a host thread that sees pointer presses before the main thread does:
/// the pads' rectangles on the canvas, each less the controls on it (a pad's add button), and
/// whether hits take their loudness from where they land. Immutable: the main thread swaps a
/// whole new one in, and a reader sees one or the other, never half of each.
/// </summary>
public sealed class PadTargets
{
    private readonly RectF[] _pads;
    private readonly RectF[] _holes;
    private readonly int[] _holeOwners;

    /// <param name="pads">One rectangle per pad slot; an empty one takes no hits.</param>
    /// <param name="holes">Controls on the pads that take their own presses.</param>
    /// <param name="holeOwners">For each hole, the slot it lies on.</param>
    /// <param name="dynamics">Whether a hit is as loud as it is close to the pad's centre.</param>
    public PadTargets(RectF[] pads, RectF[] holes, int[] holeOwners, bool dynamics)
    {
        if (holes.Length != holeOwners.Length) throw new ArgumentException("one owner per hole", nameof(holeOwners));
        _pads = pads;
        _holes = holes;
        _holeOwners = holeOwners;
        Dynamics = dynamics;
    }

    public bool Dynamics { get; }

    public int Count => _pads.Length;

    /// <summary>
    /// The slot whose pad the canvas point <paramref name="x"/>, <paramref name="y"/> lands on, and
    /// how far from its centre (0 centre, 1 edge, as a button measures it); −1 off every pad.
    /// </summary>
    public int At(float x, float y, out float distanceFromCentre)
    {
        distanceFromCentre = 1f;
        for (int slot = 0; slot < _pads.Length; slot++)
        {
            var r = _pads[slot];
            if (r.W <= 0 || r.H <= 0 || !r.Contains(x, y)) continue;
            for (int h = 0; h < _holes.Length; h++)
                if (_holeOwners[h] == slot && _holes[h].Contains(x, y)) return -1;
            distanceFromCentre = new PointerPress(0, PointerKind.Primary, (x - r.X) / r.W, (y - r.Y) / r.H).DistanceFromCentre;
            return slot;
        }
        return -1;
    }

    public bool Matches(ReadOnlySpan<RectF> pads, ReadOnlySpan<RectF> holes, ReadOnlySpan<int> holeOwners, bool dynamics) =>
        dynamics == Dynamics && pads.SequenceEqual(_pads) && holes.SequenceEqual(_holes) && holeOwners.SequenceEqual(_holeOwners);
}

/// <summary>The keys that play the pads (entry n plays slot n, lower case), and whether Shift plays them softly. Immutable.</summary>
public sealed class PadKeys
{
    private readonly char[] _keys;

    public PadKeys(ReadOnlySpan<char> keys, bool dynamics)
    {
        _keys = keys.ToArray();
        Dynamics = dynamics;
    }

    public bool Dynamics { get; }

    /// <summary>The slot the character's key plays, or −1.</summary>
    public int SlotOf(char key)
    {
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] == key) return i;
        return -1;
    }

    public bool Matches(ReadOnlySpan<char> keys, bool dynamics) => dynamics == Dynamics && keys.SequenceEqual(_keys);
}

/// <summary>A press a host's input thread plays: the pad's slot, where it landed or whether it was a key (Shift held or not), and its time on the engine clock.</summary>
public readonly record struct DirectPress(int Slot, float DistanceFromCentre, bool FromKey, bool Shift, double Time);

/// <summary>
/// A pad hit started off the main thread, from a host's input thread that sees a press the moment
/// it arrives (as a MIDI note plays at once on its input thread): the main thread, dispatching the
/// same press later, lights the pad and keeps its books but does not start the voice again.
/// <para>Threading: <see cref="Targets"/> is written by the main thread and read by any;
/// <see cref="InputThreadHit"/> is called on the host's input thread; <see cref="NoteStarted"/>
/// and <see cref="WasStarted"/> are for the main thread.</para>
/// </summary>
public sealed class DirectPadHits
{
    private const int Remembered = 16;
    private volatile PadTargets? _targets;
    private volatile Action<DirectPress>? _hit;
    private volatile PadKeys? _keys;
    private PadKeys? _lastKeys;
    private readonly double[] _started = new double[Remembered];
    private int _next;

    /// <summary>Where the pads take hits now; null while nothing may take one off the main thread (another screen, a dialog, a drag).</summary>
    public PadTargets? Targets => _targets;

    private PadTargets? _last;

    /// <summary>Main thread: no press is played off the main thread until the next <see cref="Publish(ReadOnlySpan{RectF}, ReadOnlySpan{RectF}, ReadOnlySpan{int}, bool)"/>.</summary>
    public void Publish(PadTargets? targets)
    {
        if (targets != null) _last = targets;
        _targets = targets;
    }

    /// <summary>
    /// Main thread: the pads as they stand (see <see cref="PadTargets"/>). Allocates only when
    /// they changed since the last time, so a frame that publishes the same pads costs nothing.
    /// </summary>
    public void Publish(ReadOnlySpan<RectF> pads, ReadOnlySpan<RectF> holes, ReadOnlySpan<int> holeOwners, bool dynamics)
    {
        var last = _last;
        _targets = last != null && last.Matches(pads, holes, holeOwners, dynamics)
            ? last
            : _last = new PadTargets(pads.ToArray(), holes.ToArray(), holeOwners.ToArray(), dynamics);
    }

    /// <summary>
    /// Called on the input thread with the slot, the distance from its centre and the press's time
    /// (engine clock): it starts the voice. Short, allocation-free, waiting for nothing.
    /// </summary>
    public Action<DirectPress>? InputThreadHit
    {
        get => _hit;
        set => _hit = value;
    }

    private readonly double[] _lags = new double[4096];
    private int _lagCount;

    /// <summary>The keys that play the pads now; null while keys wait for the main thread.</summary>
    public PadKeys? Keys => _keys;

    /// <summary>Main thread: the keys as they stand (none: null); allocates only when they changed.</summary>
    public void PublishKeys(ReadOnlySpan<char> keys, bool dynamics)
    {
        var last = _lastKeys;
        _keys = last != null && last.Matches(keys, dynamics) ? last : _lastKeys = new PadKeys(keys, dynamics);
    }

    /// <summary>Main thread: no key plays off the main thread.</summary>
    public void WithdrawKeys() => _keys = null;

    /// <summary>
    /// Input thread: starts the hit of <paramref name="press"/> when someone plays the pads; false
    /// when no one does. <paramref name="waited"/>: seconds since the press arrived, for the
    /// measurement of the way (<see cref="Lags"/>).
    /// </summary>
    public bool Hit(in DirectPress press, double waited = 0)
    {
        if (_hit is not { } hit) return false;
        hit(press);
        int n = _lagCount;
        if (n < _lags.Length)
        {
            _lags[n] = waited;
            Volatile.Write(ref _lagCount, n + 1);
        }
        return true;
    }

    /// <summary>How long each hit started here took from the press's arrival to its voice (seconds), in order.</summary>
    public double[] Lags() => _lags[..Volatile.Read(ref _lagCount)];

    /// <summary>Main thread: the press of this time (engine clock) had its voice started on the input thread.</summary>
    public void NoteStarted(double time)
    {
        _started[_next] = time;
        _next = (_next + 1) % Remembered;
    }

    /// <summary>Main thread: whether the press being dispatched, stamped <paramref name="time"/>, already sounds.</summary>
    public bool WasStarted(double? time)
    {
        if (time is not double t || !(t > 0)) return false;
        foreach (double s in _started)
            if (s == t) return true;
        return false;
    }
}
