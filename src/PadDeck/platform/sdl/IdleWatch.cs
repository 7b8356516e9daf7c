using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Tells the main loop when nothing is going on, so it can sleep between frames instead of
/// running the scene's 120 frames a second for a screen that does not move. Quiet means: no
/// event from the window for <see cref="QuietAfterSeconds"/>, nothing drawn differently, no
/// sound out, no scene loading, and no pointer or key held down (a hold's countdown runs by the
/// frame). While quiet the loop wakes for any event (a press at once), for posted work and MIDI
/// notes (their threads push a wake-up event), and for the next routine's deadline, though not
/// more often than every <see cref="ShortestSleepSeconds"/> and at least every
/// <see cref="LongestSleepSeconds"/>. Main thread only.
/// </summary>
internal sealed class IdleWatch
{
    /// <summary>Long enough that a display changing every second (a recording's clock) keeps the frames going.</summary>
    public const double QuietAfterSeconds = 2;

    /// <summary>The longest sleep while quiet: the per-frame checks (device health, notices) still run this often.</summary>
    public const double LongestSleepSeconds = 0.5;

    private readonly HashSet<long> _heldPointers = new();
    private readonly HashSet<int> _heldKeys = new();
    private double _lastActivity = double.NegativeInfinity;

    /// <summary>Something happened at <paramref name="now"/> (an event, a changed picture, sound): frames go on at the scene's rate.</summary>
    public void Activity(double now)
    {
        if (now > _lastActivity) _lastActivity = now;
    }

    /// <summary>Follows which pointers and keys are held from the input events made of an SDL event.</summary>
    public void Note(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.PointerDown: _heldPointers.Add(e.PointerId); break;
            case InputKind.PointerUp: _heldPointers.Remove(e.PointerId); break;
            case InputKind.KeyDown: _heldKeys.Add(e.KeyCode); break;
            case InputKind.KeyUp: _heldKeys.Remove(e.KeyCode); break;
        }
    }

    public bool IsQuiet(double now) =>
        _heldPointers.Count == 0 && _heldKeys.Count == 0 && now - _lastActivity >= QuietAfterSeconds;

    /// <summary>
    /// The shortest sleep while quiet. Display routines are started anew every frame and linger
    /// a while doing nothing more, so there is always one due within a frame; waking for each
    /// would keep the scene's frame rate. Routines' deadlines are kept to within this.
    /// </summary>
    public const double ShortestSleepSeconds = 0.1;

    /// <summary>When a quiet loop wakes at the latest: the next routine's deadline, but no sooner than the shortest sleep and no later than the longest.</summary>
    public static double WakeAt(double now, double nextRoutine) =>
        Math.Clamp(nextRoutine, now + ShortestSleepSeconds, now + LongestSleepSeconds);
}
