using PadDeck.Platform.UI;

namespace PadDeck.Platform.Engine;

/// <summary>
/// A list of components plus a widget tree, built by a scene builder and activated by the
/// <see cref="SceneManager"/>. Components are created, started and updated in list order.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> _components = new();
    private readonly List<Action> _onUnload = new();

    public Scene(int number, string name, UiRoot root)
    {
        Number = number;
        Name = name;
        Root = root;
    }

    public int Number { get; }

    public string Name { get; }

    public UiRoot Root { get; }

    public IReadOnlyList<Component> Components => _components;

    public T Add<T>(T component) where T : Component
    {
        _components.Add(component);
        return component;
    }

    public T? Get<T>() where T : Component
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Runs when the scene is replaced (releases audio sources and the like).</summary>
    public void OnUnload(Action action) => _onUnload.Add(action);

    internal void Unload(Logs log)
    {
        foreach (var a in _onUnload)
        {
            try { a(); }
            catch (Exception ex) { log.Error($"scene {Name} unload: {ex.Message}"); }
        }
        _onUnload.Clear();
    }
}

/// <summary>What a scene builder gets: the engine (for its services) and a progress reporter.</summary>
public sealed class SceneBuildContext
{
    private readonly SceneLoadOperation _operation;

    internal SceneBuildContext(Engine engine, int number, SceneLoadOperation operation)
    {
        Engine = engine;
        Number = number;
        _operation = operation;
    }

    public Engine Engine { get; }

    public int Number { get; }

    /// <summary>Reports build progress, 0..1; the operation shows at most 0.9 until activation.</summary>
    public void Report(float progress) => _operation.ReportBuild(progress);
}

/// <summary>
/// Builds a scene. Runs off the main thread: it may create widgets, components and clips but
/// must not call into the engine's running scene. Components are activated later, on the main
/// thread.
/// </summary>
public delegate Scene SceneBuilder(SceneBuildContext context);
