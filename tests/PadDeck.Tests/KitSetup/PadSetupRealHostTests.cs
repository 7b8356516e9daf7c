using System.Globalization;
using PadDeck.Components;
using PadDeck.KitSetup;
using PadDeck.Platform.Audio;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.KitSetup;

/// <summary>
/// The pad editor and dynamics in the real app, heard at the sound server's monitor: pads set
/// in the editor sound as set after a restart, a pad's edge plays softer than its centre, and
/// two keys pressed together both sound.
/// </summary>
public class PadSetupRealHostTests(ITestOutputHelper log)
{
    private const float Silence = 1e-4f;
    private const int Window = AudioFormat.SampleRate / 5;
    private static readonly Dictionary<string, string> PlayScene = new() { ["PADDECK_START_SCENE"] = "1" };

    /// <summary>The keys "asdfghjk" taught to pads 1..8, as a player who taught them before left them.</summary>
    private static void SeedTaughtKeys(VirtualDesk desk)
    {
        var data = Directory.CreateDirectory(Path.Combine(desk.Dir, "data")).FullName;
        var pairs = "asdfghjk".Select((c, i) => $"\"{runner.TaughtKeySettings[i]}\": {(int)c}");
        File.WriteAllText(Path.Combine(data, "settings.json"), "{" + string.Join(", ", pairs) + "}");
    }

    private static RunningApp StartPlaying(VirtualDesk desk)
    {
        var app = desk.Launch(ScreenMap.Of(1), PlayScene);
        app.WaitForPlayScene();
        app.Widgets!.WaitUntil(m => m.Any(w => w.Name == "PAD_1"), "the pads");
        return app;
    }

    private static (int X, int Y) Point(RunningApp app, string widget, float fx, float fy)
    {
        var w = app.Widgets!.WaitFor(widget, 30) ?? throw new TimeoutException($"{widget} is not shown");
        return ((int)MathF.Round(w.X + fx * w.W), (int)MathF.Round(w.Y + fy * w.H));
    }

    private static void RightClick(VirtualDesk desk, RunningApp app, string widget)
    {
        var (x, y) = Point(app, widget, 0.5f, 0.5f);
        desk.Xdo($"mousemove {x} {y} sleep 0.05 click 3");
    }

    /// <summary>Clicks a slider's track past one end (its handle reaches there), waiting for the value shown beside it.</summary>
    private static void SliderToEnd(RunningApp app, string slider, bool top, string shows)
    {
        var w = app.Widgets!.WaitFor(slider, 30) ?? throw new TimeoutException($"{slider} is not shown");
        int x = (int)(top ? w.X + w.W + 4 : w.X - 4), y = (int)(w.Y + w.H / 2);
        app.Click((x, y));
        app.Widgets.WaitUntil(m => m.Any(v => v.Name == slider + "Value" && v.Text == shows), $"{slider} showing {shows}");
    }

    /// <summary>
    /// Does what plays a sound once the monitor is quiet, and returns the left and right peaks of
    /// its first fifth of a second as heard.
    /// </summary>
    private static (float Left, float Right) Heard(RunningApp app, string raw, Action play, string what)
    {
        app.WaitFor(() => Quiet(raw), $"quiet before {what}", 60);
        int from = RawAudio.FramesIn(raw);
        play();
        int onset = -1;
        app.WaitFor(() => (onset = FirstAbove(raw, from)) >= 0, $"{what} on the sink's monitor");
        app.WaitFor(() => RawAudio.FramesIn(raw) >= onset + Window, $"{what} to be heard for {Window} frames");
        var heard = RawAudio.ReadAvailable(raw);
        float l = 0, r = 0;
        for (int f = onset; f < onset + Window; f++)
        {
            l = Math.Max(l, Math.Abs(heard[2 * f]));
            r = Math.Max(r, Math.Abs(heard[2 * f + 1]));
        }
        return (l, r);
    }

    private static bool Quiet(string raw)
    {
        var heard = RawAudio.ReadAvailable(raw);
        int frames = heard.Length / 2;
        if (frames < AudioFormat.SampleRate / 10) return false;
        return RawAudio.Peak(heard.AsSpan(heard.Length - AudioFormat.SampleRate / 10 * 2)) < Silence;
    }

    private static int FirstAbove(string raw, int from)
    {
        var heard = RawAudio.ReadAvailable(raw);
        for (int f = from; f < heard.Length / 2; f++)
            if (Math.Abs(heard[2 * f]) > Silence || Math.Abs(heard[2 * f + 1]) > Silence) return f;
        return -1;
    }

    private static string Db(float peak) => peak > 0 ? (20 * Math.Log10(peak)).ToString("F1", CultureInfo.InvariantCulture) + " dB" : "-inf";

    [DeskFact]
    public void Pads_set_in_the_editor_sound_as_set_after_a_restart_and_two_keys_together_both_sound()
    {
        using var desk = VirtualDesk.Start(withSound: true);
        SeedTaughtKeys(desk);
        var raw = Path.Combine(desk.Dir, "monitor.raw");
        desk.StartCapture(raw);

        var app = StartPlaying(desk);
        RightClick(desk, app, "PAD_1");
        app.Widgets!.WaitUntil(m => m.Any(w => w.Name == "padEditorTitle" && w.Text == "Pad 1 of kit molam"), "the editor of pad 1");
        SliderToEnd(app, "padPan", top: true, "R 100");
        app.Click("padChoice_2");
        app.Widgets.WaitUntil(m => m.Any(w => w.Name == "padEditorTitle" && w.Text == "Pad 2 of kit molam"), "the editor of pad 2");
        SliderToEnd(app, "padPan", top: false, "L 100");
        app.Click("padChoice_3");
        app.Widgets.WaitUntil(m => m.Any(w => w.Name == "padEditorTitle" && w.Text == "Pad 3 of kit molam"), "the editor of pad 3");
        SliderToEnd(app, "padLevel", top: false, "\u2212inf dB");
        app.Click("closePadEditor");
        app.Widgets.WaitUntil(m => m.All(w => w.Name != "padEditor"), "the editor to close");
        app.QuitFromPlayScene(1);
        Assert.True(app.WaitForExit(30), $"the app did not quit\n{app.Output}");
        Assert.Equal(0, app.ExitCode);
        Assert.True(File.Exists(Path.Combine(desk.Dir, "data", PadSettingsStore.FileName)), "no pad settings file after quitting");

        var again = StartPlaying(desk);
        var right = Heard(again, raw, () => again.Click("PAD_1"), "pad 1");
        // Pad 3 is silent now, so the first sound after its click is pad 2's.
        var left = Heard(again, raw, () => { again.Click("PAD_3"); again.Click("PAD_2"); }, "pads 3 then 2");
        var both = Heard(again, raw, () => desk.Xdo("keydown a keydown s sleep 0.05 keyup a keyup s"), "keys a and s together");
        log.WriteLine($"pad 1 (R 100): left {Db(right.Left)}, right {Db(right.Right)}; pads 3 (-inf) and 2 (L 100): left {Db(left.Left)}, right {Db(left.Right)}; " +
                      $"keys a+s: left {Db(both.Left)}, right {Db(both.Right)}");

        Assert.True(right.Right > 0.01f && right.Left < right.Right / 1000, $"pad 1 panned hard right: left {Db(right.Left)}, right {Db(right.Right)}");
        Assert.True(left.Left > 0.01f && left.Right < left.Left / 1000, $"pad 2 panned hard left, pad 3 silent: left {Db(left.Left)}, right {Db(left.Right)}");
        // Pad 1 is heard only on the right and pad 2 only on the left: both sides sound when both pads do.
        Assert.True(both.Left > left.Left / 2 && both.Right > right.Right / 2, $"keys a and s together: left {Db(both.Left)}, right {Db(both.Right)}");
    }

    [DeskFact]
    public void With_dynamics_on_a_click_at_a_pads_edge_and_a_key_with_shift_sound_softer()
    {
        using var desk = VirtualDesk.Start(withSound: true);
        SeedTaughtKeys(desk);
        var raw = Path.Combine(desk.Dir, "monitor.raw");
        desk.StartCapture(raw);
        var app = StartPlaying(desk);

        app.Click("MainSetiing");
        app.Widgets!.WaitFor("padDynamics", 30);
        app.ClickAndWaitForChange("padDynamics", "padDynamics");
        app.Click("CloseMainSetting");
        app.Widgets.WaitUntil(m => m.All(w => w.Name != "padDynamics"), "the settings to close");

        var centre = Heard(app, raw, () => app.Click(Point(app, "PAD_4", 0.5f, 0.5f)), "pad 4 at its centre");
        var edge = Heard(app, raw, () => app.Click(Point(app, "PAD_4", 0.03f, 0.5f)), "pad 4 at its edge");
        var key = Heard(app, raw, () => desk.Xdo("key f"), "key f");
        var shifted = Heard(app, raw, () => desk.Xdo("keydown shift sleep 0.05 key f sleep 0.05 keyup shift"), "shift and key f");
        log.WriteLine($"pad 4: centre {Db(centre.Left)}, edge {Db(edge.Left)}; key f {Db(key.Left)}, with shift {Db(shifted.Left)}");

        // The edge plays at velocity ~35 of 127 through the linear curve, the shifted key at 40: about −10 dB.
        Assert.True(centre.Left > 0.01f, $"pad 4 at its centre: {Db(centre.Left)}");
        Assert.InRange(edge.Left / centre.Left, 0.1f, 0.5f);
        Assert.True(key.Left > 0.01f, $"key f: {Db(key.Left)}");
        Assert.InRange(shifted.Left / key.Left, 0.1f, 0.5f);
    }
}
