using System.Diagnostics;
using PadDeck.Platform.Engine;
using GameEngine = PadDeck.Platform.Engine.Engine;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// The app's main loop: SDL events, one engine frame, drawing and presenting (when the picture
/// changed by at least a pixel, at most 60 times a second), then sleep until the next frame is
/// due. SDL's X11 backend stamps an event when the loop takes it from the queue, not when it
/// happened, so the loop takes events between every step of a frame and sleeps in SDL's event
/// queue: a press is stamped within a fraction of a millisecond of its arrival, and handed to
/// the scene at once (not at the next frame), so the hit reaches the mixer in time for its
/// placement. The event list is reused, so a frame allocates little. Main thread only.
/// </summary>
public sealed unsafe class SdlMainLoop
{
    /// <summary>Draws at most this often, whatever frame rate the scene asks for.</summary>
    public const int MaxDrawsPerSecond = 60;

    /// <summary>
    /// Frames in which only displays moved (the output level, the spectrum, a progress fill) are
    /// drawn at most this often: they look as smooth, and on a software renderer every present
    /// costs milliseconds of CPU. A press, a pad light or a panel still draws at once.
    /// </summary>
    public const int MaxDisplayDrawsPerSecond = 30;

    private readonly SdlWindow _window;
    private readonly GameEngine _engine;
    private readonly HostOptions _options;
    private readonly SdlAudioDevice? _audio;
    private readonly SdlInput _input;
    private readonly List<InputEvent> _events = new(64);
    private readonly FramePacer _pacer = new();
    private readonly IdleWatch _idle = new();
    private readonly uint _wakeEvent;
    // A little slack, so a 120 Hz loop draws every second frame rather than drifting past it.
    private static readonly long MinTicksBetweenDraws = Stopwatch.Frequency / MaxDrawsPerSecond - Stopwatch.Frequency / 500;
    private static readonly long MinTicksBetweenDisplayDraws = Stopwatch.Frequency / MaxDisplayDrawsPerSecond - Stopwatch.Frequency / 500;
    private const int MaxReportedFrameFaults = 5;

    private int _reportedFaults;
    private int _frameFaults;
    private bool _mustDraw = true;
    private long _lastDrawTicks;
    private bool _urgent;
    private LatencyRecording? _latency;
    private X11PressTimes? _pressTimes;

    public SdlMainLoop(SdlWindow window, GameEngine engine, HostOptions options, SdlAudioDevice? audio)
    {
        _window = window;
        _engine = engine;
        _options = options;
        _audio = audio;
        // One reading of both clocks maps every SDL event timestamp onto the engine clock.
        _input = new SdlInput(engine.Clock.Now, SDL_GetTicksNS());
        _wakeEvent = SDL_RegisterEvents(1);
    }

    /// <summary>Any thread: ends the loop's sleep, so posted work or a MIDI note is taken at once. Allocates nothing.</summary>
    private void Wake()
    {
        if (_wakeEvent == 0) return;
        SDL_Event e = default;
        e.type = _wakeEvent;
        SDL_PushEvent(&e);
    }

    /// <summary>How long each drawn frame took to draw and present, when <see cref="HostOptions.FrameStats"/> asks for it.</summary>
    internal FrameTimes? DrawTimes { get; private set; }

    /// <summary>Opens the first scene and runs until the app quits or the window closes; returns the exit code.</summary>
    public int Run(int startScene)
    {
        var latency = _latency = _options.LatencyProbeDir != null ? new LatencyRecording(_options.LatencyProbeDir, _engine.Audio, _audio, _engine.Clock, _engine.DirectHits) : null;
        if (_options.FrameStats) DrawTimes = new FrameTimes();
        using var pressTimes = _pressTimes = X11PressTimes.TryInstall(_engine.Clock, _window.Handle, _engine.DirectHits);
        if (!OpenFirstScene(startScene)) return 1;
        _engine.WakeHost = Wake;
        _engine.Midi.NoteQueued = Wake;
        try
        {
            Loop();
        }
        finally
        {
            _engine.WakeHost = null;
            _engine.Midi.NoteQueued = null;
        }
        if (DrawTimes != null)
        {
            var (whole, parts) = _window.DrawCounts;
            _engine.Log.Debug($"{DrawTimes.Summary(_engine.FrameCount)}; {whole} whole, {parts} in parts; " +
                              $"{_pressTimes?.Corrected ?? 0} presses timed earlier than SDL's stamp, {_pressTimes?.Listened ?? 0} of them by their arrival, {_pressTimes?.StartedByListener ?? 0} started by the listener");
        }
        latency?.Write(_engine.Log);
        return 0;
    }

    private void Loop()
    {
        while (!_engine.QuitRequested)
        {
            if (!Poll()) break;
            RunFrame();
            _events.Clear();
            _urgent = false;
            if (_engine.QuitRequested) break;
            bool screenshot = _options.ScreenshotPath != null && _engine.FrameCount == _options.ScreenshotFrame;
            if ((DrawDue() && NeedsDrawing()) || screenshot)
            {
                long began = Stopwatch.GetTimestamp();
                if (!TakeInput()) break;
                long drawing = Stopwatch.GetTimestamp();
                _window.Draw(_engine.Ui);
                long drawn = Stopwatch.GetTimestamp();
                if (screenshot) Screenshot(_options.ScreenshotPath!);
                if (!TakeInput()) break;
                long presenting = Stopwatch.GetTimestamp();
                _window.Present();
                _lastDrawTicks = Stopwatch.GetTimestamp();
                DrawTimes?.Add(Stopwatch.GetElapsedTime(began, _lastDrawTicks).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(drawing, drawn).TotalMilliseconds, Stopwatch.GetElapsedTime(presenting, _lastDrawTicks).TotalMilliseconds);
            }
            if (!TakeInput()) break;
            ReportAudioFaults();
            _audio?.Tick();
            if (_options.ExitAfterFrames is { } n && _engine.FrameCount >= n) break;
            _pacer.Schedule(_engine.TargetFrameRate);
            if (!(IsQuiet() ? SleepWhileQuiet() : WaitForNextFrame())) break;
        }
    }

    /// <summary>Whether nothing is going on: sound out and a scene loading count as something, as do events and changed pictures.</summary>
    private bool IsQuiet()
    {
        double now = WallNow;
        if (_engine.Scenes.IsLoading || _engine.Audio.Master.Meter.SoundWithin(IdleWatch.QuietAfterSeconds, Stopwatch.GetTimestamp()))
            _idle.Activity(now);
        return _idle.IsQuiet(now);
    }

    /// <summary>
    /// Sleeps while nothing goes on: until an event comes (a press is handed to the scene at
    /// once), a routine's wait ends, or the longest sleep is over; the next frame then runs at
    /// once and the schedule starts from it. Returns false when the app is asked to leave.
    /// </summary>
    private bool SleepWhileQuiet()
    {
        // Routines wait on the engine's clock, the sleep on the wall's.
        double now = WallNow;
        double wakeAt = IdleWatch.WakeAt(now, now + (_engine.Routines.NextResume() - _engine.Clock.Now));
        while (true)
        {
            double left = wakeAt - WallNow;
            if (left <= 0) break;
            if (SDL_WaitEventTimeout(null, (int)Math.Ceiling(left * 1000)))
            {
                if (!TakeInput()) return false;
                if (!_idle.IsQuiet(WallNow)) break;
            }
        }
        _pacer.DueNow();
        return true;
    }

    /// <summary>
    /// Sleeps until the next frame is due, waking for every event: presses and keys are handed to
    /// the scene as they come, other events (pointer motion, window events) wait for the frame.
    /// Returns false when the app is asked to leave.
    /// </summary>
    private bool WaitForNextFrame()
    {
        while (true)
        {
            long remaining = _pacer.RemainingNs;
            if (remaining <= 0) return true;
            // Whole milliseconds, rounded up: a frame up to a millisecond late keeps its schedule,
            // and the loop wakes once per frame instead of again for the rest of a millisecond.
            if (SDL_WaitEventTimeout(null, (int)((remaining + 999_999) / 1_000_000)) && !TakeInput()) return false;
            if (remaining < 1_000_000) return true;
        }
    }

    /// <summary>Takes what SDL has queued; a press or a key among it is dispatched at once. False when the app is asked to leave.</summary>
    private bool TakeInput()
    {
        if (!Poll()) return false;
        if (!_urgent) return true;
        _urgent = false;
        try
        {
            _engine.DispatchInput(_events);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"input failed: {ex}");
        }
        _events.Clear();
        return true;
    }

    /// <summary>
    /// One engine frame. A handler that throws (a button's click, say) is reported and the app goes
    /// on with the next frame rather than closing in the player's face.
    /// </summary>
    private void RunFrame()
    {
        try
        {
            _engine.Frame(_events);
        }
        catch (Exception ex)
        {
            if (++_frameFaults <= MaxReportedFrameFaults)
                _engine.Log.Error($"frame {_engine.FrameCount} failed: {ex}" +
                                  (_frameFaults == MaxReportedFrameFaults ? " (further failures are not reported)" : ""));
        }
    }

    private bool OpenFirstScene(int number)
    {
        if (!_engine.Scenes.IsRegistered(number))
        {
            _engine.Log.Error($"no scene numbered {number}; opening the menu");
            number = 0;
        }
        try
        {
            _engine.Scenes.LoadScene(number);
            return true;
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"the first scene could not be built: {ex}");
            return false;
        }
    }

    /// <summary>Takes every queued SDL event into the frame's list; notes whether a press or key came.</summary>
    private bool Poll()
    {
        var metrics = _window.Metrics;
        _pressTimes?.NoteWindow(metrics);
        SDL_Event e;
        bool keepGoing = true;
        while (SDL_PollEvent(&e))
        {
            _idle.Activity(WallNow);
            int before = _events.Count;
            if (!_input.Translate(e, metrics, _events)) keepGoing = false;
            if (_pressTimes != null) TimePress(e, before);
            for (int i = before; i < _events.Count; i++)
            {
                _idle.Note(_events[i]);
                var kind = _events[i].Kind;
                if (kind is InputKind.PointerDown or InputKind.KeyDown or InputKind.KeyUp or InputKind.PointerUp) _urgent = true;
                if (kind == InputKind.PointerDown) _latency?.NotePress(_events[i].Timestamp);
            }
            if (e.type is >= (uint)SDL_EventType.SDL_EVENT_WINDOW_FIRST and <= (uint)SDL_EventType.SDL_EVENT_WINDOW_LAST)
                _mustDraw = true; // exposed, resized, restored...: the window's contents may be gone
            else if (e.type is (uint)SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET or (uint)SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET)
            {
                _window.InvalidatePicture();
                _mustDraw = true;
            }
        }
        _pressTimes?.Drained();
        return keepGoing;
    }

    /// <summary>Gives the engine events made from a press or release the time it really came, where SDL stamped it late.</summary>
    private void TimePress(in SDL_Event e, int firstEvent)
    {
        X11PressTimes.Kind kind;
        switch ((SDL_EventType)e.type)
        {
            // Mouse events SDL makes up from touches have no X button event of their own.
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.which != SDL_TOUCH_MOUSEID: kind = X11PressTimes.Kind.PointerDown; break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.which != SDL_TOUCH_MOUSEID: kind = X11PressTimes.Kind.PointerUp; break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN: kind = X11PressTimes.Kind.KeyDown; break;
            case SDL_EventType.SDL_EVENT_KEY_UP: kind = X11PressTimes.Kind.KeyUp; break;
            default: return;
        }
        double stamped = _input.ToClock(e.common.timestamp);
        double time = _pressTimes!.When(kind, stamped);
        if (time == stamped) return;
        for (int i = firstEvent; i < _events.Count; i++)
            if (_events[i].Timestamp == stamped) _events[i] = _events[i] with { Timestamp = time };
    }

    private static double WallNow => (double)Stopwatch.GetTimestamp() / Stopwatch.Frequency;

    private bool DrawDue() => _mustDraw || Stopwatch.GetTimestamp() - _lastDrawTicks >= MinTicksBetweenDraws;

    /// <summary>
    /// Whether this frame looks different, by at least a pixel, from the last one drawn. Unchanged
    /// frames are not drawn again (a software renderer would burn a core on them), and frames in
    /// which only displays moved wait for the lower display rate. A picture that may be gone
    /// (the window exposed, resized, its renderer reset) comes with an event that draws it whole,
    /// so an unchanged one is never shown again for nothing.
    /// </summary>
    private bool NeedsDrawing()
    {
        bool changed = _window.HasChanges(_engine.Ui);
        if (changed) _idle.Activity(WallNow);
        if (!_mustDraw && !changed) return false;
        if (!_mustDraw && _window.OnlyDisplaysChanged && Stopwatch.GetTimestamp() - _lastDrawTicks < MinTicksBetweenDisplayDraws) return false;
        _mustDraw = false;
        return true;
    }

    private void Screenshot(string path)
    {
        try
        {
            var pixels = _window.ReadPixels(out int w, out int h);
            if (pixels == null)
            {
                _engine.Log.Error($"screenshot: the renderer could not read its pixels ({SDL_GetError()})");
                return;
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, PngWriter.Encode(w, h, pixels));
            _engine.Log.Debug($"screenshot: {w}x{h} written to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"screenshot: could not write {path}: {ex.Message}");
        }
    }

    private void ReportAudioFaults()
    {
        if (_audio == null || _reportedFaults > 0) return;
        int faults = _audio.RenderFaults;
        if (faults == 0) return;
        _reportedFaults = faults;
        _engine.Log.Error("audio: the mixer failed while rendering; silence was played instead");
    }
}
