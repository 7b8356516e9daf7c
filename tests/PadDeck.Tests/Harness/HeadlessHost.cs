using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;
using PadDeck.Platform.Services;
using PadDeck.Platform.Storage;
using PadDeck.Platform.UI;
using PadDeck.Scenes;

namespace PadDeck.Tests.Harness;

/// <summary>
/// Runs real scenes without SDL: a manual clock, an in-process audio render on the calling
/// thread, a stand-in media picker, and a temporary data folder. A test clicks widgets by name
/// (through the real pointer routing), sends keys, steps frames and renders audio blocks.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<InputEvent> _queued = new();
    private readonly List<InputEvent> _frameEvents = new();
    private long _nextPointer = 1;
    private readonly bool _ownsDir;

    public HeadlessHost(int screenHeight = 1080, float dpi = 96f, string? dataDir = null, int blockFrames = AudioFormat.DefaultBlockFrames,
        IAdvertService? adverts = null, IReviewService? review = null, AppConfig? config = null, Func<Logs, IAudioFileLoader>? loader = null)
    {
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("paddeck-test-").FullName;
        Directory.CreateDirectory(DataDir);
        Clock = new ManualClock { Now = 1.0 };
        Log = new Logs();
        Platform = new HeadlessPlatform(screenHeight, dpi, DataDir);
        Picker = new StandInPicker();
        Audio = new AudioSystem(Clock, blockFrames);
        Engine = new Engine(new EngineServices
        {
            Clock = Clock,
            Log = Log,
            Settings = new SettingsStore(Path.Combine(DataDir, "settings.json"), Log),
            Host = Platform,
            Audio = Audio,
            Loader = loader?.Invoke(Log) ?? new AudioFileLoader(Log),
            Picker = Picker,
            Config = config ?? new AppConfig(),
            Adverts = adverts ?? new NullAdvertService(),
            Review = review ?? new NullReviewService(),
        });
        Picker.Attach(Engine);
        AppScenes.RegisterAll(Engine);
        Device = new ManualAudioDevice(Audio);
    }

    public string DataDir { get; }
    public ManualClock Clock { get; }
    public Logs Log { get; }
    public HeadlessPlatform Platform { get; }
    public StandInPicker Picker { get; }
    public AudioSystem Audio { get; }
    public Engine Engine { get; }

    /// <summary>Renders audio on the calling thread, only when a test asks.</summary>
    public ManualAudioDevice Device { get; }

    /// <summary>The last block rendered by <see cref="RenderBlocks"/>.</summary>
    public float[] OutputBlock => Device.LastBlock;

    public Scene Scene => Engine.Scenes.Active ?? throw new InvalidOperationException("no scene is open");

    /// <summary>Loads a scene by number and runs the frame in which it starts.</summary>
    public Scene Load(int sceneNumber)
    {
        Engine.Scenes.LoadSceneAsync(sceneNumber);
        Engine.Scenes.WaitForBuilds(TimeSpan.FromSeconds(60));
        Frame();
        return Scene;
    }

    public T Component<T>() where T : Component =>
        Scene.Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in scene {Scene.Name}");

    public T Widget<T>(string name) where T : Widget =>
        Scene.Root.Find(name) as T ?? throw new InvalidOperationException($"no {typeof(T).Name} named {name}");

    public bool IsShown(string name) => Scene.Root.Find(name)?.ActiveInHierarchy ?? false;

    /// <summary>Runs one frame at the current time with the queued input.</summary>
    public void Frame()
    {
        // A list of its own, reused as the app's loop reuses its own, so a frame's input costs no
        // allocation here that the app would not make; input queued during the frame waits for the next.
        _frameEvents.Clear();
        _frameEvents.AddRange(_queued);
        _queued.Clear();
        Engine.Frame(_frameEvents);
    }

    /// <summary>Moves time on by <paramref name="seconds"/>, then runs one frame.</summary>
    public void Step(double seconds = 1.0 / 120)
    {
        Clock.Advance(seconds);
        Frame();
    }

    /// <summary>Runs frames at <paramref name="fps"/> until <paramref name="seconds"/> have passed.</summary>
    public void Wait(double seconds, double fps = 120)
    {
        double end = Clock.Now + seconds;
        while (Clock.Now + 1e-9 < end) Step(Math.Min(1.0 / fps, end - Clock.Now));
    }

    /// <summary>Runs frames (advancing time) until the condition holds; for work done on worker threads.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not reached");
            Thread.Sleep(2);
            Step();
        }
    }

    public void Queue(InputEvent e) => _queued.Add(e);

    /// <summary>Presses a widget at its centre (a new pointer) and runs a frame; returns the pointer id.</summary>
    public long Press(string name)
    {
        var w = VisibleWidget(name);
        long id = _nextPointer++;
        var r = w.CanvasRect;
        Queue(InputEvent.Down(id, r.CenterX, r.CenterY, Clock.Now));
        Frame();
        return id;
    }

    /// <summary>Lifts a pointer over the widget it pressed and runs a frame.</summary>
    public void Lift(long pointer, string name)
    {
        var r = Scene.Root.Find(name)!.CanvasRect;
        Queue(InputEvent.Up(pointer, r.CenterX, r.CenterY, Clock.Now));
        Frame();
    }

    /// <summary>A tap: press and lift in one frame.</summary>
    public void Click(string name)
    {
        var w = VisibleWidget(name);
        long id = _nextPointer++;
        var r = w.CanvasRect;
        Queue(InputEvent.Down(id, r.CenterX, r.CenterY, Clock.Now));
        Queue(InputEvent.Up(id, r.CenterX, r.CenterY, Clock.Now));
        Frame();
    }

    /// <summary>Drags a slider to a value through the pointer (it must be shown and interactable to move).</summary>
    public void SetSlider(string name, float value)
    {
        var s = (Slider)VisibleWidget(name);
        var r = s.CanvasRect;
        float t = s.MaxValue > s.MinValue ? (value - s.MinValue) / (s.MaxValue - s.MinValue) : 0;
        float x = s.Direction == SliderDirection.Horizontal ? r.X + t * r.W : r.CenterX;
        float y = s.Direction == SliderDirection.Horizontal ? r.CenterY : r.Bottom - t * r.H;
        long id = _nextPointer++;
        Queue(InputEvent.Down(id, x, y, Clock.Now));
        Queue(InputEvent.Up(id, x, y, Clock.Now));
        Frame();
    }

    /// <summary>Opens a dropdown with a tap and picks option <paramref name="index"/> in its list.</summary>
    public void PickDropdown(string name, int index)
    {
        var d = (Dropdown)VisibleWidget(name);
        Click(name);
        if (!d.IsOpen) throw new InvalidOperationException($"dropdown {name} did not open");
        while (index < d.ScrollOffset) Queue(InputEvent.Scroll(0, 0, 1, Clock.Now));
        Frame();
        while (index >= d.ScrollOffset + d.VisibleRows)
        {
            Queue(InputEvent.Scroll(0, 0, -1, Clock.Now));
            Frame();
        }
        var list = d.ListRect(UiRoot.CanvasHeight);
        float y = list.Y + (index - d.ScrollOffset + 0.5f) * d.RowHeight;
        long id = _nextPointer++;
        Queue(InputEvent.Down(id, list.CenterX, y, Clock.Now));
        Queue(InputEvent.Up(id, list.CenterX, y, Clock.Now));
        Frame();
    }

    /// <summary>Queues a key press (and, with <paramref name="release"/>, its release) and runs a frame.</summary>
    public void Key(int keyCode, bool release = true)
    {
        Queue(InputEvent.KeyDown(keyCode, Clock.Now));
        if (release) Queue(InputEvent.KeyUp(keyCode, Clock.Now));
        Frame();
    }

    public void Key(char c, bool release = true) => Key((int)c, release);

    /// <summary>Renders <paramref name="blocks"/> audio blocks on this thread and returns them, interleaved.</summary>
    public float[] RenderBlocks(int blocks) => Device.Render(blocks);

    private Widget VisibleWidget(string name)
    {
        var w = Scene.Root.Find(name) ?? throw new InvalidOperationException($"no widget named {name}");
        if (!w.ActiveInHierarchy) throw new InvalidOperationException($"widget {name} is hidden");
        return w;
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!_ownsDir) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The machine as a headless test wants it.</summary>
public sealed class HeadlessPlatform : IHostPlatform
{
    public HeadlessPlatform(int screenHeight, float dpi, string dataDir)
    {
        ScreenHeight = screenHeight;
        ScreenDpi = dpi;
        var music = Path.Combine(dataDir, "Music");
        Folders = new UserFolders(dataDir, music, dataDir, dataDir);
    }

    public RuntimePlatformKind Platform { get; set; } = RuntimePlatformKind.Desktop;
    public int ScreenHeight { get; set; }
    public float ScreenDpi { get; set; }
    public UserFolders Folders { get; set; }
    public List<string> OpenedUrls { get; } = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);
}

/// <summary>A media picker whose answer the test sets; the completion runs on the next frame.</summary>
public sealed class StandInPicker : IMediaPicker
{
    private Engine? _engine;

    /// <summary>The path the next pick returns; null cancels.</summary>
    public string? NextPath { get; set; }

    public List<(string Title, string Filter)> Requests { get; } = new();

    public void Attach(Engine engine) => _engine = engine;

    public void PickAudio(string title, string typeFilter, Action<string?> completion)
    {
        Requests.Add((title, typeFilter));
        var path = NextPath;
        if (_engine != null) _engine.Post(() => completion(path));
        else completion(path);
    }
}
