/*
 * Checks scene loading through HeadlessHost: the order of component callbacks when one scene
 * replaces another, the progress seen while a build is held up, and a build that throws. Each test
 * registers builders under scene numbers; host.Load requests one, waits for the build and runs a
 * single frame.
 */
using System.Collections;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.EngineCore;

public class SceneLoadingTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so recorders of successive scenes write to one list and their order can be
        /// compared. It outlives a test, so a test that reads it clears it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        private readonly string _id;

        public Recorder(string id) => _id = id;

        protected internal override void Awake() => Calls.Add($"{_id} awake");
        protected internal override void Start() => Calls.Add($"{_id} start");
        protected internal override void Update() => Calls.Add($"{_id} update");
    }

    /// <summary>Shows load progress like the menu does: a test before each update, one frame apart.</summary>
    private sealed class ProgressWatcher : Component
    {
        public readonly List<float> Shown = new();
        public int Target;

        /// <summary>
        /// IsDone is tested before Progress is read, so a finished load adds no further value to
        /// Shown.
        /// </summary>
        public IEnumerator Watch()
        {
            var op = Engine.Scenes.LoadSceneAsync(Target);
            while (!op.IsDone)
            {
                Shown.Add(op.Progress);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Takes factories rather than components, so they are called inside the build, once for each
    /// time the scene is built.
    /// </summary>
    private static SceneBuilder Simple(string name, params Func<Component>[] parts) => ctx =>
    {
        var scene = new Scene(ctx.Number, name, new UiRoot());
        foreach (var p in parts) scene.Add(p());
        return scene;
    };

    [Fact]
    public void The_loaded_scene_replaces_the_open_one_creating_all_before_starting_any()
    {
        Recorder.Calls.Clear();
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(50, Simple("first", () => new Recorder("a")));
        host.Engine.Scenes.Register(51, Simple("second", () => new Recorder("b"), () => new Recorder("c")));
        host.Load(50);
        host.Load(51);
        Assert.Equal("second", host.Scene.Name);
        // "a" has one update because each Load runs one frame, and none after its scene is
        // replaced. Both "b" and "c" awake before either starts.
        Assert.Equal(["a awake", "a start", "a update", "b awake", "c awake", "b start", "c start", "b update", "c update"], Recorder.Calls);
    }

    [Fact]
    public void Progress_is_shown_while_the_build_runs_and_never_after_completion()
    {
        using var host = new HeadlessHost();
        // Holds the build open while the test steps frames, which works only because the build
        // does not run on the test's thread. The builder's wait is limited to 30 s, so a test that
        // fails before Set cannot hold it for ever.
        using var gate = new ManualResetEventSlim(false);
        host.Engine.Scenes.Register(60, ctx =>
        {
            ctx.Report(0.5f);
            gate.Wait(TimeSpan.FromSeconds(30));
            return new Scene(ctx.Number, "held", new UiRoot());
        });
        var watcher = new ProgressWatcher { Target = 60 };
        host.Engine.Scenes.Register(61, Simple("menu", () => watcher));
        host.Load(61);

        // The load is started by the routine and not by host.Load, which would wait for the very
        // build the gate is holding.
        var routine = watcher.StartCoroutine("load", watcher.Watch());
        Assert.Single(watcher.Shown);                         // first value in the frame the load starts
        for (int i = 0; i < 5; i++) host.Step();
        int shownWhileHeld = watcher.Shown.Count;
        Assert.True(shownWhileHeld >= 5);
        Assert.All(watcher.Shown, p => Assert.InRange(p, 0f, 0.9f));

        gate.Set();
        // Waiting for the released build first makes the outcome of the next two steps independent
        // of thread timing.
        host.Engine.Scenes.WaitForBuilds(TimeSpan.FromSeconds(10));
        host.Step();
        host.Step();
        Assert.Equal("held", host.Scene.Name);
        Assert.True(routine.IsFinished);
        Assert.Equal(shownWhileHeld, watcher.Shown.Count);    // the old scene's routine ended with it
    }

    [Fact]
    public void A_scene_whose_build_fails_is_reported_and_the_open_scene_stays()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(70, Simple("stays"));
        // The exception must not escape from host.Load: it ends up in the error log, and the scene
        // already open remains active.
        host.Engine.Scenes.Register(71, _ => throw new IOException("disk gone"));
        host.Load(70);
        host.Load(71);
        Assert.Equal("stays", host.Scene.Name);
        Assert.Contains(host.Log.ErrorLines, l => l.Contains("disk gone"));
    }
}
