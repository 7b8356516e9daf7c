namespace PadDeck.Platform.Engine;

/// <summary>A pending asynchronous scene load: progress 0..1 and a done flag.</summary>
public sealed class SceneLoadOperation : IAsyncRequest
{
    private volatile float _progress;
    private volatile bool _done;

    internal SceneLoadOperation(int number) => Number = number;

    public int Number { get; }

    /// <summary>0..0.9 while building, 1 once the scene has replaced the open one.</summary>
    public float Progress => _progress;

    public bool IsDone => _done;

    internal Task<Scene>? Build { get; set; }

    internal void ReportBuild(float p) => _progress = Math.Clamp(p, 0f, 1f) * 0.9f;

    internal void Complete()
    {
        _progress = 1f;
        _done = true;
    }
}

/// <summary>
/// Loads scenes by number, asynchronously: the builder runs on a worker thread, and at the
/// start of the first frame after it finishes the new scene replaces the open one (every
/// component's creation hook, then every scene-start hook).
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, SceneBuilder> _builders = new();
    private readonly Engine _engine;
    private readonly List<SceneLoadOperation> _loads = new();

    internal SceneManager(Engine engine) => _engine = engine;

    public Scene? Active { get; private set; }

    public void Register(int number, SceneBuilder builder) => _builders[number] = builder;

    public bool IsRegistered(int number) => _builders.ContainsKey(number);

    /// <summary>Starts building scene <paramref name="number"/>; it replaces the open scene when done.</summary>
    public SceneLoadOperation LoadSceneAsync(int number)
    {
        var op = new SceneLoadOperation(number);
        if (!_builders.TryGetValue(number, out var builder))
        {
            _engine.Log.Error($"no scene numbered {number}");
            return op;
        }
        var context = new SceneBuildContext(_engine, number, op);
        op.Build = Task.Run(() => builder(context));
        _loads.Add(op);
        return op;
    }

    /// <summary>Builds and activates a scene at once, on the calling (main) thread.</summary>
    public Scene LoadScene(int number)
    {
        var op = new SceneLoadOperation(number);
        var scene = _builders[number](new SceneBuildContext(_engine, number, op));
        Activate(scene);
        op.Complete();
        return scene;
    }

    /// <summary>True while a load is still building.</summary>
    public bool IsLoading => _loads.Count > 0;

    /// <summary>Blocks until every pending build has finished (tests and start-up only).</summary>
    public void WaitForBuilds(TimeSpan timeout)
    {
        foreach (var op in _loads.ToArray())
            if (op.Build is { } build) ((IAsyncResult)build).AsyncWaitHandle.WaitOne(timeout);
    }

    /// <summary>Called once per frame: activates finished builds, oldest first.</summary>
    internal void ActivateFinished()
    {
        while (_loads.Count > 0 && _loads[0].Build is { IsCompleted: true } build)
        {
            var op = _loads[0];
            _loads.RemoveAt(0);
            if (build.IsFaulted)
            {
                _engine.Log.Error($"scene {op.Number} failed to load: {build.Exception?.GetBaseException().Message}");
                continue;
            }
            Activate(build.Result);
            op.Complete();
        }
    }

    private void Activate(Scene scene)
    {
        var old = Active;
        // The old screen's pads take no more hits off the main thread; the new one publishes its own.
        _engine.DirectHits.Publish(null);
        _engine.DirectHits.WithdrawKeys();
        if (old != null)
        {
            _engine.Routines.RemoveOwnedBy(c => ReferenceEquals(c.Scene, old));
            old.Unload(_engine.Log);
        }
        Active = scene;
        foreach (var c in scene.Components)
        {
            c.Engine = _engine;
            c.Scene = scene;
        }
        foreach (var c in scene.Components) _engine.Safely(c.Awake, c, "creation");
        foreach (var c in scene.Components) _engine.Safely(c.Start, c, "scene start");
    }
}
