using System.Collections;

namespace PadDeck.Platform.Engine;

/// <summary>
/// A scene component. The engine calls <see cref="Awake"/> when the scene is created (every
/// component of the scene before any <see cref="Start"/>), <see cref="Start"/> once when the
/// scene starts, <see cref="Update"/> once per frame and <see cref="OnKey"/> for each key event
/// (press and release). Every other operation is a public parameterless handler bound by the
/// scene. All of these run on the main thread.
/// </summary>
public abstract class Component
{
    private Engine? _engine;

    /// <summary>The engine this component runs in; set when its scene is activated.</summary>
    public Engine Engine
    {
        get => _engine ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an engine");
        internal set => _engine = value;
    }

    public Scene? Scene { get; internal set; }

    protected internal virtual void Awake() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    /// <summary>
    /// Once per frame, before <see cref="Update"/>: a component whose audio hook appends to pooled
    /// storage tops the pools and tables up here, so the audio thread never has to allocate.
    /// </summary>
    protected internal virtual void KeepAudioStorageAhead() { }

    protected internal virtual void OnKey(KeyEvent e) { }

    protected internal virtual void OnFileDropped(FileDropEvent e) { }

    /// <summary>Seconds since the app started, from the engine's clock.</summary>
    protected double RealTime => Engine.Clock.Now;

    public Routine StartCoroutine(IEnumerator body) => Engine.Routines.Start(this, null, body);

    /// <summary>Starts a routine by name, so that it can be stopped by name.</summary>
    public Routine StartCoroutine(string name, IEnumerator body) => Engine.Routines.Start(this, name, body);

    /// <summary>Stops every pending run of the routine <paramref name="name"/> on this component.</summary>
    public void StopCoroutine(string name) => Engine.Routines.Stop(this, name);

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);
}
