using PadDeck.Platform.Engine;
using PadDeck.Platform.Services;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.RealHost;

/// <summary>
/// Where the real app draws its widgets on the 1280×720 virtual screen: the same scene built
/// headless for a screen of that size, so tests click controls by name and follow the layout.
/// </summary>
public sealed class ScreenMap
{
    /// <summary>The virtual desk's screen: 720 pixels at the 96 dpi that SDL reports under Xvfb.</summary>
    public const int ScreenHeight = 720;
    public const float ScreenDpi = 96f;

    private static readonly Dictionary<int, ScreenMap> Built = new();
    private static int? _afterStart;
    private readonly Dictionary<string, RectF> _rects;
    private readonly Dictionary<string, (float Min, float Max, SliderDirection Direction)> _sliders;

    private ScreenMap(int scene, Dictionary<string, RectF> rects, Dictionary<string, (float, float, SliderDirection)> sliders)
    {
        Scene = scene;
        _rects = rects;
        _sliders = sliders;
    }

    public int Scene { get; }

    // Built in this process like any scene, so one at a time with the in-process tests.

    /// <summary>The layout of a scene, built once per test run.</summary>
    public static ScreenMap Of(int scene)
    {
        OneSceneAtATimeAttribute.Gate.Wait();
        try
        {
            if (!Built.TryGetValue(scene, out var map))
            {
                using var host = new HeadlessHost(ScreenHeight, ScreenDpi);
                map = Capture(host.Load(scene).Root, scene);
                Built[scene] = map;
            }
            return map;
        }
        finally
        {
            OneSceneAtATimeAttribute.Gate.Release();
        }
    }

    /// <summary>The play scene that the menu's start button opens on this screen with fresh settings.</summary>
    public static int SceneAfterStart()
    {
        OneSceneAtATimeAttribute.Gate.Wait();
        try
        {
            if (_afterStart is { } known) return known;
            using var host = new HeadlessHost(ScreenHeight, ScreenDpi);
            host.Load(0);
            host.Click("start_button");
            host.RunUntil(() => host.Engine.Scenes.Active is { Number: not 0 }, 60);
            int scene = host.Scene.Number;
            Built.TryAdd(scene, Capture(host.Scene.Root, scene));
            _afterStart = scene;
            return scene;
        }
        finally
        {
            OneSceneAtATimeAttribute.Gate.Release();
        }
    }

    /// <summary>
    /// The play scene after Escape: the exit panel, with the app's local interstitial advert
    /// over it (it is loaded by then), so a test can close the advert and press Quit.
    /// </summary>
    public static ScreenMap AfterEscape(int scene)
    {
        OneSceneAtATimeAttribute.Gate.Wait();
        try
        {
            int key = -1 - scene;
            if (!Built.TryGetValue(key, out var map))
            {
                var config = new AppConfig();
                var adverts = new LocalAdvertService(config);
                using var host = new HeadlessHost(ScreenHeight, ScreenDpi, adverts: adverts, config: config);
                adverts.Attach(host.Engine);
                host.Load(scene);
                host.Wait(2);
                host.Key(KeyEvent.EscapeCode);
                host.Step();
                map = Capture(host.Scene.Root, scene);
                Built[key] = map;
            }
            return map;
        }
        finally
        {
            OneSceneAtATimeAttribute.Gate.Release();
        }
    }

    /// <summary>The widget's rectangle on the screen.</summary>
    public RectF Rect(string name) =>
        _rects.TryGetValue(name, out var r) ? r : throw new KeyNotFoundException($"scene {Scene} has no widget named {name}");

    /// <summary>The widget's centre in whole screen pixels.</summary>
    public (int X, int Y) Centre(string name)
    {
        var r = Rect(name);
        return ((int)MathF.Round(r.X + r.W / 2), (int)MathF.Round(r.Y + r.H / 2));
    }

    /// <summary>The point of the named slider that sets it to <paramref name="value"/>, in whole screen pixels.</summary>
    public (int X, int Y) PointOn(string slider, float value)
    {
        if (!_sliders.TryGetValue(slider, out var s)) throw new KeyNotFoundException($"scene {Scene} has no slider named {slider}");
        var r = Rect(slider);
        float t = Math.Clamp((value - s.Min) / (s.Max - s.Min), 0f, 1f);
        var (cx, cy) = Centre(slider);
        return s.Direction == SliderDirection.Horizontal
            ? ((int)MathF.Round(r.X + t * r.W), cy)
            : (cx, (int)MathF.Round(r.Y + r.H - t * r.H));
    }

    private static ScreenMap Capture(Widget root, int scene)
    {
        var rects = new Dictionary<string, RectF>();
        var sliders = new Dictionary<string, (float, float, SliderDirection)>();
        foreach (var w in root.Descendants())
        {
            rects.TryAdd(w.Name, w.CanvasRect);
            if (w is Slider s) sliders.TryAdd(w.Name, (s.MinValue, s.MaxValue, s.Direction));
        }
        return new ScreenMap(scene, rects, sliders);
    }
}
