using System.Diagnostics;

namespace PadDeck.Tests.RealHost;

/// <summary>
/// One run of the real app on a virtual desk, driven as a player would: clicks and long presses
/// on widgets found by name on the screen map, keys, and its log lines read back as it prints them.
/// </summary>
public sealed class RunningApp
{
    private readonly VirtualDesk _desk;
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private int _errorLines;

    internal RunningApp(VirtualDesk desk, Process process, ScreenMap screen)
    {
        _desk = desk;
        _process = process;
        Screen = screen;
        // Read both pipes from the start: a full pipe would stall the app's main loop.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_lines)
            {
                _lines.Add(e.Data);
                _errorLines++;
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The layout of the scene the app is expected to show.</summary>
    public ScreenMap Screen { get; set; }

    /// <summary>Where the app says its widgets are now; clicks by name look here first.</summary>
    public LiveWidgetMap? Widgets { get; init; }

    public bool HasExited => _process.HasExited;

    /// <summary>Lines the app has written to its error output so far.</summary>
    public int ErrorLines
    {
        get { lock (_lines) return _errorLines; }
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>Everything the app has printed so far, for failure messages.</summary>
    public string Output
    {
        get { lock (_lines) return string.Join("\n", _lines); }
    }

    public bool Said(string prefix)
    {
        lock (_lines) return _lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>How many lines the app has printed that start with the prefix.</summary>
    public int Count(string prefix)
    {
        lock (_lines) return _lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>Waits until the menu has started: it prints the launch count, a bare number.</summary>
    public void WaitForMenu(double seconds = 60)
    {
        WaitFor(() => { lock (_lines) return _lines.Any(l => l.Length > 0 && l.All(char.IsAsciiDigit)); }, "the menu", seconds);
        Thread.Sleep(300);
    }

    /// <summary>Waits until the play scene has started: its advert component announces its first load.</summary>
    public void WaitForPlayScene(double seconds = 60)
    {
        WaitFor(() => Said("Loading Ad: "), "the play scene", seconds);
        // The line comes from the scene's start; give the next frame time to draw and take input.
        Thread.Sleep(400);
    }

    /// <summary>Waits for a condition, failing with what the app printed if it quit meanwhile or never got there.</summary>
    public void WaitFor(Func<bool> condition, string what, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"the app quit (code {_process.ExitCode}) while waiting for {what}\n{Output}");
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not happen within {seconds} s\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Clicks the centre of the named widget.</summary>
    public void Click(string widget)
    {
        var (x, y) = Centre(widget);
        // A short rest after the move: the app must see the pointer there before the button goes down.
        _desk.Xdo($"mousemove {x} {y} sleep 0.05 click 1");
    }

    /// <summary>Holds the mouse button down on the named widget for the given time, then lets go there.</summary>
    public void LongPress(string widget, double seconds)
    {
        var (x, y) = Centre(widget);
        _desk.Xdo(FormattableString.Invariant($"mousemove {x} {y} sleep 0.05 mousedown 1 sleep {seconds:0.###} mouseup 1"));
    }

    /// <summary>
    /// The widget's centre on the screen (the window sits at its top-left corner): from the app's
    /// live map once the widget shows there, else from the headless layout of the expected scene.
    /// </summary>
    private (int X, int Y) Centre(string widget)
    {
        if (Widgets?.WaitFor(widget, 10) is { } w)
            return ((int)MathF.Round(w.X + w.W / 2), (int)MathF.Round(w.Y + w.H / 2));
        return Screen.Centre(widget);
    }

    public void Key(string key) => _desk.Xdo($"key {key}");

    /// <summary>
    /// Leaves the play scene as a player does: Escape opens the exit panel and asks for an
    /// advert; a card that did show covers the panel and is closed first; then Quit.
    /// </summary>
    public void QuitFromPlayScene(int scene)
    {
        int shown = Count("Showing Ad: ") - Count("Error showing Ad");
        Key("Escape");
        Thread.Sleep(700);
        Screen = ScreenMap.AfterEscape(scene);
        if (Count("Showing Ad: ") - Count("Error showing Ad") > shown)
        {
            Click("advert_close");
            Thread.Sleep(400);
        }
        Click("ExitButton");
    }

    /// <summary>Waits for the app to leave by itself; false if it is still running after the time.</summary>
    public bool WaitForExit(double seconds) => _process.WaitForExit(TimeSpan.FromSeconds(seconds));
}
