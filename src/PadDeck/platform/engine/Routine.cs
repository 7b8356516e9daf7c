using System.Collections;

namespace PadDeck.Platform.Engine;

/// <summary>
/// A run of a routine, as a caller holds it: whether it has ended, and a way to stop it. The
/// scheduler reuses the storage of ended runs (a component may start a routine every frame, and
/// the collector should not have to clear up after it); a handle knows its own run by number, so
/// a handle kept after its run ended stays finished and its Stop touches nothing else.
/// </summary>
public readonly struct Routine
{
    private readonly RoutineRun? _run;
    private readonly int _generation;

    internal Routine(RoutineRun run, Component owner, string? name)
    {
        _run = run;
        _generation = run.Generation;
        Owner = owner;
        Name = name;
    }

    public Component? Owner { get; }

    public string? Name { get; }

    public bool IsFinished => _run == null || _run.Generation != _generation || _run.IsFinished;

    public void Stop()
    {
        if (_run != null && _run.Generation == _generation) _run.Stop();
    }
}

/// <summary>
/// The storage of one run of a resumable task of a component on the main thread. Starting one
/// runs its first pass at once, up to its first wait; the scheduler resumes it after the wait,
/// and takes it back for another run once it has ended.
/// </summary>
internal sealed class RoutineRun
{
    private IEnumerator? _body;
    private double _resumeAt;
    private IAsyncRequest? _request;
    private bool _waitFrame;

    public Component Owner { get; private set; } = null!;

    public string? Name { get; private set; }

    /// <summary>Which run this storage holds now: counted up each time it is reused.</summary>
    public int Generation { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>The scheduler frame in which this routine last ran a pass.</summary>
    internal long SteppedFrame { get; set; }

    public void Begin(Component owner, string? name, IEnumerator body, long frame)
    {
        Generation++;
        Owner = owner;
        Name = name;
        _body = body;
        IsFinished = false;
        SteppedFrame = frame;
        _request = null;
        _waitFrame = false;
        _resumeAt = 0;
    }

    /// <summary>Lets go of what the run held, so a pooled run keeps nothing alive.</summary>
    public void Release()
    {
        IsFinished = true;
        _body = null;
        _request = null;
        Owner = null!;
        Name = null;
    }

    public void Stop() => IsFinished = true;

    /// <summary>Runs the body up to its next wait; once the body has ended (or thrown) the routine is finished.</summary>
    internal void Step(double now, Logs log)
    {
        if (IsFinished || _body == null) return;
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

    /// <summary>When this routine next wants a frame: negative infinity for the next frame (a frame wait, or a request that may end any time), else the time its wait ends.</summary>
    internal double ResumesAt => IsFinished ? double.PositiveInfinity : _waitFrame || _request != null ? double.NegativeInfinity : _resumeAt;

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
    private readonly List<RoutineRun> _pending = new();
    private readonly List<RoutineRun> _ready = new();
    private readonly Stack<RoutineRun> _free = new();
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
        var run = _free.Count > 0 ? _free.Pop() : new RoutineRun();
        run.Begin(owner, name, body, _frame);
        var handle = new Routine(run, owner, name);
        run.Step(_clock.Now, _log);
        if (run.IsFinished) Recycle(run);
        else _pending.Add(run);
        return handle;
    }

    /// <summary>
    /// The earliest engine time at which a pending routine is due: negative infinity when one
    /// wants the very next frame, positive infinity when none is pending. A host that sleeps
    /// between frames wakes by then.
    /// </summary>
    public double NextResume()
    {
        double next = double.PositiveInfinity;
        foreach (var r in _pending) next = Math.Min(next, r.ResumesAt);
        return next;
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
            // Ended meanwhile, or its storage already holds a run started in this frame.
            if (r.IsFinished || r.SteppedFrame >= _frame) continue;
            r.SteppedFrame = _frame;
            r.Step(now, _log);
        }
        _ready.Clear();
        RemoveFinished();
    }

    /// <summary>Drops ended runs from the pending list, keeping the order of the rest, and keeps their storage for later runs.</summary>
    private void RemoveFinished()
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            if (r.IsFinished) Recycle(r);
            else _pending[kept++] = r;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private void Recycle(RoutineRun run)
    {
        run.Release();
        _free.Push(run);
    }

    /// <summary>Drops the routines of components that left with their scene.</summary>
    public void RemoveOwnedBy(Func<Component, bool> predicate)
    {
        foreach (var r in _pending)
            if (predicate(r.Owner)) r.Stop();
        RemoveFinished();
    }
}
