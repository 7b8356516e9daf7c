using System.Diagnostics;
using PadDeck.Platform.Services;
using PadDeck.Platform.UI;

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

    /// <summary>The app's process id, for looking at its threads in /proc.</summary>
    public int ProcessId => _process.Id;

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
    /// <remarks>The scene is live once it prints: input from then on reaches its widgets.</remarks>
    public void WaitForMenu(double seconds = 90) =>
        WaitFor(() => { lock (_lines) return _lines.Any(l => l.Length > 0 && l.All(char.IsAsciiDigit)); }, "the menu", seconds);

    /// <summary>Waits until the play scene has started: its advert component announces its first load.</summary>
    public void WaitForPlayScene(double seconds = 90) => WaitFor(() => Said("Loading Ad: "), "the play scene", seconds);

    /// <summary>Waits for a condition, failing with what the app printed if it quit meanwhile or never got there.</summary>
    public void WaitFor(Func<bool> condition, string what, double seconds = 30)
    {
        if (!Within(condition, seconds)) throw new TimeoutException($"{what} did not happen within {seconds} s\n{Output}");
    }

    /// <summary>Polls a condition for up to the given time; false if it never held.</summary>
    public bool Within(Func<bool> condition, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"the app quit (code {_process.ExitCode})\n{Output}");
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>Clicks the centre of the named widget.</summary>
    public void Click(string widget) => Click(Centre(widget));

    /// <summary>Clicks a point of the screen, such as a value on a slider from <see cref="ScreenMap.PointOn"/>.</summary>
    public void Click((int X, int Y) at) =>
        // A short rest after the move: the app must see the pointer there before the button goes down.
        _desk.Xdo($"mousemove {at.X} {at.Y} sleep 0.05 click 1");

    /// <summary>
    /// Clicks the named widget, then waits until the screen over <paramref name="watch"/> has
    /// changed: the app took the click and drew its effect.
    /// </summary>
    public void ClickAndWaitForChange(string widget, string watch, double seconds = 30) =>
        ActAndWaitForChange(() => Click(widget), watch, $"a click on {widget}", seconds);

    /// <summary>Does <paramref name="act"/>, then waits until the screen over <paramref name="watch"/> has changed.</summary>
    public void ActAndWaitForChange(Action act, string watch, string what, double seconds = 30)
    {
        var before = Look(watch);
        act();
        WaitFor(() => !Look(watch).AsSpan().SequenceEqual(before), $"{watch} to change on the screen after {what}", seconds);
    }

    /// <summary>
    /// Clicks the named widget until the condition holds, allowing each click
    /// <paramref name="patience"/> seconds: for a click the app may miss while a scene is still coming up.
    /// </summary>
    public void ClickUntil(string widget, Func<bool> condition, string what, double seconds = 90, double patience = 5) =>
        WaitFor(() =>
        {
            Click(widget);
            return Within(condition, patience);
        }, what, seconds);

    /// <summary>The screen's pixels over the named widget, as 8-bit RGB rows.</summary>
    public byte[] Look(string widget)
    {
        var r = Screen.Rect(widget);
        int x0 = Math.Max(0, (int)r.X), y0 = Math.Max(0, (int)r.Y);
        int x1 = Math.Min(VirtualDesk.Width, (int)MathF.Ceiling(r.X + r.W)), y1 = Math.Min(VirtualDesk.Height, (int)MathF.Ceiling(r.Y + r.H));
        var screen = _desk.ScreenPixels();
        var region = new byte[Math.Max(0, (x1 - x0) * (y1 - y0) * 3)];
        for (int y = y0, o = 0; y < y1; y++, o += (x1 - x0) * 3)
            Buffer.BlockCopy(screen, (y * VirtualDesk.Width + x0) * 3, region, o, (x1 - x0) * 3);
        return region;
    }

    /// <summary>The colour of one screen pixel.</summary>
    public Color Pixel(int x, int y)
    {
        var rgb = _desk.ScreenPixels();
        int i = 3 * (y * VirtualDesk.Width + x);
        return new Color(rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>
    /// Presses the named widget and holds it until the screen over it has changed (its pressed
    /// look), then lets go: a press the app has surely taken when this returns, however late it
    /// ran its frame. For a pad, whose sound starts on the press.
    /// </summary>
    public void PressUntilShown(string widget, double seconds = 30)
    {
        var (x, y) = Centre(widget);
        var before = Look(widget);
        _desk.Xdo($"mousemove {x} {y} sleep 0.05 mousedown 1");
        try
        {
            WaitFor(() => !Look(widget).AsSpan().SequenceEqual(before), $"the pressed look of {widget}", seconds);
        }
        finally
        {
            _desk.Xdo("mouseup 1");
        }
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
        int asked = Count("Showing Ad: "), failed = Count("Error showing Ad");
        Screen = ScreenMap.AfterEscape(scene);
        var frame = Screen.Rect("advert_frame");
        // A point of the card's frame clear of its text and tiles.
        int fx = (int)frame.X + 12, fy = (int)(frame.Y + frame.H) - 12;
        Key("Escape");
        WaitFor(() => Count("Showing Ad: ") > asked, "the advert asked for by Escape");
        // A card that shows says nothing in the log; a request that fails says so a frame later.
        bool shown = false;
        // The live map tells whatever the window's size and the card's theme; the pixel only without one.
        WaitFor(() => (shown = Widgets != null ? Widgets.Find("advert_frame") != null : Pixel(fx, fy) == AdvertCard.CardColor)
                      || Count("Error showing Ad") - failed == Count("Showing Ad: ") - asked,
            "the advert card or its failure to show");
        if (shown) ClickAndWaitForChange("advert_close", "advert_frame");
        // Escape's press and release each ask for an advert: when the first fails and the second
        // shows a moment later, the card takes the Quit click. Then close it and quit again.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Click("ExitButton");
            if (WaitForExit(5) || Widgets?.Find("advert_frame") == null) return;
            ClickAndWaitForChange("advert_close", "advert_frame");
        }
    }

    /// <summary>Ends the app at once with SIGKILL, as a crash or a power cut would: nothing of it runs after.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>
    /// Waits for the app to leave by itself (false if it is still running after the time), then
    /// for the last of its output: the timed wait returns when the process ends, before the
    /// output's readers have taken what it wrote last (its exit lines).
    /// </summary>
    public bool WaitForExit(double seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
        // Bounded: a child the app started could hold its output open.
        Task.Run(() => _process.WaitForExit()).Wait(TimeSpan.FromSeconds(10));
        return true;
    }
}
