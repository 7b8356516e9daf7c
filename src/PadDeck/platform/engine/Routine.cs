using System.Collections;

namespace PadDeck.Platform.Engine;

/// <summary>
/// A resumable task of a component on the main thread. Starting one runs its first pass at
/// once, up to its first wait; the engine resumes it after the wait.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator _body;
    private double _resumeAt;
    private IAsyncRequest? _request;
    private bool _waitFrame;

    internal Routine(Component owner, string? name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        _body = body;
    }

    public Component Owner { get; }

    public string? Name { get; }

    public bool IsFinished { get; private set; }

    /// <summary>The scheduler frame in which this routine last ran a pass.</summary>
    internal long SteppedFrame { get; set; }

    public void Stop() => IsFinished = true;

    /// <summary>Runs the body up to its next wait; once the body has ended (or thrown) the routine is finished.</summary>
    internal void Step(double now, Logs log)
    {
        if (IsFinished) return;
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch (Exception ex)
        {
            // A faulty routine ends alone; the frame and the other routines go on.
            log.Error($"routine {Name ?? "(unnamed)"} of {Owner.GetType().Name} failed: {ex}");
            IsFinished = true;
            return;
        }
        if (!more || IsFinished)
        {
            IsFinished = true;
            return;
        }
        _request = null;
        _waitFrame = false;
        _resumeAt = double.NegativeInfinity;
        switch (_body.Current)
        {
            case WaitSeconds w:
                _resumeAt = now + w.Seconds;
                break;
            case IAsyncRequest r:
                _request = r;
                break;
            default:
                _waitFrame = true;
                break;
        }
    }

    /// <summary>True when this routine should be resumed in the frame at time <paramref name="now"/>.</summary>
    internal bool IsReady(double now)
    {
        if (IsFinished) return false;
        if (_waitFrame) return true;
        if (_request != null) return _request.IsDone;
        return now >= _resumeAt;
    }
}

/// <summary>Holds every pending routine and resumes those whose wait is over, once per frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _pending = new();
    private readonly List<Routine> _ready = new();
    private readonly IClock _clock;
    private readonly Logs _log;
    private long _frame;

    public RoutineScheduler(IClock clock, Logs log)
    {
        _clock = clock;
        _log = log;
    }

    public int PendingCount => _pending.Count;

    public Routine Start(Component owner, string? name, IEnumerator body)
    {
        var routine = new Routine(owner, name, body) { SteppedFrame = _frame };
        routine.Step(_clock.Now, _log);
        if (!routine.IsFinished) _pending.Add(routine);
        return routine;
    }

    /// <summary>Stops every pending run of <paramref name="name"/> on <paramref name="owner"/>.</summary>
    public void Stop(Component owner, string name)
    {
        foreach (var r in _pending)
            if (ReferenceEquals(r.Owner, owner) && r.Name == name) r.Stop();
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _pending)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    public int CountRunning(Component owner, string name)
    {
        int n = 0;
        foreach (var r in _pending)
            if (!r.IsFinished && ReferenceEquals(r.Owner, owner) && r.Name == name) n++;
        return n;
    }

    /// <summary>
    /// Marks the start of a frame. A routine that ran a pass in the current frame (started by a
    /// handler or a per-frame hook) is not resumed before the next one, so a wait of one frame
    /// really lasts until the next frame.
    /// </summary>
    public void BeginFrame() => _frame++;

    /// <summary>Resumes the routines whose wait is over and that did not already run in this frame.</summary>
    public void Tick()
    {
        double now = _clock.Now;
        _ready.Clear();
        foreach (var r in _pending)
            if (r.SteppedFrame < _frame && r.IsReady(now)) _ready.Add(r);
        foreach (var r in _ready)
        {
            if (r.IsFinished) continue;
            r.SteppedFrame = _frame;
            r.Step(now, _log);
        }
        _ready.Clear();
        _pending.RemoveAll(static r => r.IsFinished);
    }

    /// <summary>Drops the routines of components that left with their scene.</summary>
    public void RemoveOwnedBy(Func<Component, bool> predicate)
    {
        foreach (var r in _pending)
            if (predicate(r.Owner)) r.Stop();
        _pending.RemoveAll(static r => r.IsFinished);
    }
}
