using BenchmarkDotNet.Attributes;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;
using PadDeck.Platform.Sdl;
using PadDeck.Platform.Services;
using PadDeck.Platform.Storage;
using PadDeck.Platform.UI;
using PadDeck.Scenes;
using static SDL.SDL3;

namespace PadDeck.Bench;

/// <summary>
/// A frame of the play screen as the window draws and presents it, with the effects panel open
/// and music playing: drawn whole (every widget again, as before the window kept its picture)
/// against a frame in which only what music moves changed (the six spectrum bars and the progress
/// fill: repainted in parts, then shown), and a frame in which nothing changed (the check only).
/// On SDL's offscreen video, with the renderer SDL picks there (GL, rasterised by llvmpipe when
/// there is no GPU: its picture copied to the back buffer and presented whole) and with SDL's
/// software renderer drawing into the window's own surface (what the window uses on software
/// GL: only the repainted rectangles are shown). Wall time on the calling thread: llvmpipe's
/// own threads add CPU that this does not see; scripts/measure-cpu.sh counts every thread.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "BenchmarkDotNet ends a run through GlobalCleanup, which disposes them.")]
public class DrawBench
{
    private SdlWindow _window = null!;
    private Engine _engine = null!;
    private UiRoot _root = null!;
    private Slider[] _bars = [];
    private Image _progress = null!;
    private int _frame;

    [Params(RendererChoice.Sdl, RendererChoice.Surface)]
    public RendererChoice Renderer { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");
        var log = new Logs();
        var clock = new ManualClock { Now = 1 };
        var folder = Directory.CreateTempSubdirectory("paddeck-draw-").FullName;
        _engine = new Engine(new EngineServices
        {
            Clock = clock,
            Log = log,
            Settings = new SettingsStore(null, log),
            Host = new BenchHost(folder),
            Audio = new AudioSystem(clock),
            Loader = new AudioFileLoader(log),
            Picker = new NoPicker(),
            Config = new AppConfig(),
            Adverts = new NullAdvertService(),
            Review = new NullReviewService(),
        });
        AppScenes.RegisterAll(_engine);
        _engine.Scenes.LoadSceneAsync(SceneNumbers.PlayTheme1);
        _engine.Scenes.WaitForBuilds(TimeSpan.FromSeconds(120));
        _engine.Frame([]);
        _root = _engine.Ui ?? throw new InvalidOperationException("the play screen did not open");
        _root.Find("pannel")!.Active = true;
        _bars = Enumerable.Range(1, 6).Select(k => _root.Find<Slider>($"slider_{k}")!).ToArray();
        _progress = _root.Find<Image>("imageLoading")!;
        _window = SdlWindow.TryOpen(log, out var error, renderer: Renderer) ?? throw new InvalidOperationException(error);
        Console.WriteLine($"// renderer: {_window.RendererName}");
        _window.Draw(_root);
        _window.Present();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window?.Dispose();
        _engine?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "whole frame")]
    public void Whole()
    {
        Move();
        _window.InvalidatePicture();
        _window.Draw(_root);
        _window.Present();
    }

    [Benchmark(Description = "spectrum and progress in parts")]
    public void Parts()
    {
        Move();
        if (_window.HasChanges(_root)) _window.Draw(_root);
        _window.Present();
    }

    [Benchmark(Description = "nothing changed: the check")]
    public bool Unchanged() => _window.HasChanges(_root);

    /// <summary>What a frame of music moves: each bar to another height, the progress by a pixel.</summary>
    private void Move()
    {
        _frame++;
        for (int k = 0; k < _bars.Length; k++) _bars[k].Value = 0.05f + 0.4f * (((_frame * 7 + k * 13) % 17) / 17f);
        _progress.FillAmount = (_frame % 260) / 260f;
    }

    private sealed class BenchHost(string folder) : IHostPlatform
    {
        public RuntimePlatformKind Platform => RuntimePlatformKind.Desktop;
        public int ScreenHeight => 720;
        public float ScreenDpi => 96;
        public UserFolders Folders { get; } = new(folder, folder, folder, folder);
        public void OpenUrl(string url) { }
    }

    private sealed class NoPicker : IMediaPicker
    {
        public void PickAudio(string title, string typeFilter, Action<string?> completion) => completion(null);
    }
}
