using PadDeck.Platform.Audio;
using PadDeck.Platform.Media;
using PadDeck.Platform.Midi;
using PadDeck.Platform.Services;
using PadDeck.Platform.Storage;
using PadDeck.Platform.UI;

namespace PadDeck.Platform.Engine;

/// <summary>Everything the engine is built from; the host (SDL or headless) fills it.</summary>
public sealed class EngineServices
{
    public required IClock Clock { get; init; }
    public required Logs Log { get; init; }
    public required SettingsStore Settings { get; init; }
    public required IHostPlatform Host { get; init; }
    public required AudioSystem Audio { get; init; }
    public required IAudioFileLoader Loader { get; init; }
    public required IMediaPicker Picker { get; init; }
    public required AppConfig Config { get; init; }
    public required IAdvertService Adverts { get; init; }
    public required IReviewService Review { get; init; }

    /// <summary>MIDI input; a host without a MIDI back end leaves it out and gets one that never hears a note.</summary>
    public MidiHub? Midi { get; init; }
}

/// <summary>
/// The main-thread engine: scenes, components, routines, input dispatch, frame pacing hints.
/// One <see cref="Frame"/> call is one frame: posted work, scene activation, key events to
/// components, pointer events to widgets, per-frame hooks, routines. The host draws after it.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly Queue<Action> _posted = new();
    private readonly object _postGate = new();
    private readonly List<Component> _frameComponents = new();

    public Engine(EngineServices services)
    {
        Published.ClearAll();
        Clock = services.Clock;
        Log = services.Log;
        Settings = services.Settings;
        Host = services.Host;
        Audio = services.Audio;
        Loader = services.Loader;
        Picker = services.Picker;
        Config = services.Config;
        Adverts = services.Adverts;
        Review = services.Review;
        Midi = services.Midi ?? new MidiHub(Clock);
        Routines = new RoutineScheduler(Clock, Log);
        Scenes = new SceneManager(this);
    }

    public IClock Clock { get; }
    public Logs Log { get; }
    public SettingsStore Settings { get; }
    public IHostPlatform Host { get; }
    public AudioSystem Audio { get; }
    public IAudioFileLoader Loader { get; }
    public IMediaPicker Picker { get; }
    public AppConfig Config { get; }
    public IAdvertService Adverts { get; }
    public IReviewService Review { get; }
    public MidiHub Midi { get; }

    /// <summary>Pad hits a host's input thread starts before the main thread takes the press.</summary>
    public DirectPadHits DirectHits { get; } = new();

    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }

    /// <summary>Frames per second that the host's loop aims for; components set it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>True when a key (not a repeat) or a pointer button went down during the current frame (or since the last one ended).</summary>
    public bool AnyKeyDownThisFrame { get; private set; }

    /// <summary>The open scene's widget tree, if any.</summary>
    public UiRoot? Ui => Scenes.Active?.Root;

    public void Quit() => QuitRequested = true;

    /// <summary>Ends the engine's hold on the components it ran: what they published is cleared.</summary>
    public void Dispose() => Published.ClearAll();

    /// <summary>Queues work for the main thread (picker completions, loader callbacks); thread-safe.</summary>
    public void Post(Action action)
    {
        lock (_postGate) _posted.Enqueue(action);
        WakeHost?.Invoke();
    }

    /// <summary>
    /// Called on the posting thread once work is queued (and on MIDI input threads for a note), so
    /// a host asleep between frames runs the next frame at once instead of at its next deadline.
    /// </summary>
    public Action? WakeHost { get; set; }

    /// <summary>Runs one frame with the input events gathered since the last one.</summary>
    public void Frame(IReadOnlyList<InputEvent> events)
    {
        FrameCount++;
        Routines.BeginFrame();
        RunPosted();
        Scenes.ActivateFinished();
        DispatchInput(events);

        var scene = Scenes.Active;
        if (scene != null)
        {
            // First the audio storage upkeep, so the audio thread finds spare chunks whatever a later step does.
            foreach (var c in Snapshot(scene)) KeepAudioStorageAheadSafely(c);
            foreach (var c in Snapshot(scene)) UpdateSafely(c);
        }

        Routines.Tick();
        Audio.ReportFaults(Log); // hooks that failed on the audio thread, logged here once
        AnyKeyDownThisFrame = false; // input dispatched before the next frame counts for that frame
    }

    /// <summary>
    /// Hands input events to the open scene at once: keys to components, pointer events to
    /// widgets, dropped files to components. A host calls it between frames as soon as a press
    /// arrives, so a hit reaches the mixer without waiting for the frame; the events then count
    /// for the next frame's <see cref="AnyKeyDownThisFrame"/>.
    /// </summary>
    public void DispatchInput(IReadOnlyList<InputEvent> events)
    {
        if (events.Count == 0) return;
        var scene = Scenes.Active;
        // Index loops: a foreach over the list's interface would allocate an enumerator each time.
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind is InputKind.KeyDown or InputKind.PointerDown) AnyKeyDownThisFrame = true;

        // Key events to components, press and release, in arrival order.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind is not (InputKind.KeyDown or InputKind.KeyUp) || scene == null) continue;
            Audio.CurrentInputTime = e.Timestamp;
            DispatchKey(scene, e);
            Audio.CurrentInputTime = null;
        }

        // Pointer events to widgets; dropped files to components.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (scene == null || !ReferenceEquals(scene, Scenes.Active)) break;
            Audio.CurrentInputTime = e.Timestamp;
            try
            {
                Dispatch(scene, e);
            }
            catch (Exception ex)
            {
                // A control's handler that throws costs that one event, not the frame.
                Log.Error($"input {e.Kind} failed: {ex}");
            }
            Audio.CurrentInputTime = null;
        }

        // A press or key may have opened a dialog over the pads: until the next frame's components
        // say where the pads are, presses wait for the main thread.
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind is InputKind.PointerDown or InputKind.PointerUp or InputKind.KeyDown)
            {
                DirectHits.Publish(null);
                break;
            }
    }

    private void Dispatch(Scene scene, InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.PointerDown: scene.Root.PointerDown(e.PointerId, e.X, e.Y, e.Pointer); break;
            case InputKind.PointerMove: scene.Root.PointerMove(e.PointerId, e.X, e.Y); break;
            case InputKind.PointerUp: scene.Root.PointerUp(e.PointerId, e.X, e.Y); break;
            case InputKind.Wheel: scene.Root.Wheel(e.X, e.Y, e.WheelDelta); break;
            case InputKind.FileDrop when e.Path != null: DropFile(scene, new FileDropEvent(e.Path, e.X, e.Y)); break;
        }
    }

    // Methods of their own: the closures their hooks need are then made only for a key or a drop,
    // not for every event that passes (the compiler makes them where the captured variable's scope begins).
    private void DispatchKey(Scene scene, InputEvent e)
    {
        var key = new KeyEvent(e.KeyCode, e.Kind == InputKind.KeyDown, e.Timestamp, e.Character, e.Shift);
        foreach (var c in Snapshot(scene)) Safely(() => c.OnKey(key), c, "key event");
    }

    private void DropFile(Scene scene, FileDropEvent drop)
    {
        foreach (var c in Snapshot(scene)) Safely(() => c.OnFileDropped(drop), c, "file drop");
    }

    private List<Component> Snapshot(Scene scene)
    {
        _frameComponents.Clear();
        _frameComponents.AddRange(scene.Components);
        return _frameComponents;
    }

    private void RunPosted()
    {
        while (true)
        {
            Action? a;
            lock (_postGate)
            {
                if (!_posted.TryDequeue(out a)) return;
            }
            try { a(); }
            catch (Exception ex) { Log.Error($"posted work failed: {ex}"); }
        }
    }

    /// <summary>The per-frame hook, run as <see cref="Safely"/> does but without a delegate: it runs for every component in every frame.</summary>
    private void UpdateSafely(Component c)
    {
        try { c.Update(); }
        catch (Exception ex) { Log.Error($"{c.GetType().Name} per-frame failed: {ex}"); }
    }

    private void KeepAudioStorageAheadSafely(Component c)
    {
        try { c.KeepAudioStorageAhead(); }
        catch (Exception ex) { Log.Error($"{c.GetType().Name} audio storage upkeep failed: {ex}"); }
    }

    /// <summary>Runs a component hook so that a fault in one component never ends the frame.</summary>
    internal void Safely(Action hook, Component c, string what)
    {
        try { hook(); }
        catch (Exception ex) { Log.Error($"{c.GetType().Name} {what} failed: {ex}"); }
    }
}
