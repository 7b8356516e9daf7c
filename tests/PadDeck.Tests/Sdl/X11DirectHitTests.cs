using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using PadDeck.Platform.UI;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Sdl;

// Pad hits the listener starts itself: on a real X server, a press on a pad of ours, or a taught
// key while our window has the keyboard, sounds on its frame while the window's thread is busy; a
// press on another window, off our window, on a control on a pad, a key not taught or meant for
// another window, or while nothing is published, sounds nothing; and the window's thread, taking
// the press later, knows not to start it again.
public unsafe partial class X11PressListenerTests
{
    // The window is 400×300 pixels: the canvas is 1280×960 at a scale of 0.3125.
    private static readonly WindowMetrics Window = new(400, 300, 400, 300);
    private const int BusyMs = 80;
    // 40 ms: room for the listener's way beside a loaded suite (at 20 ms one hit in a whole-suite
    // run once came late), half the busy thread's 80, so a hit the window's thread started would be late.
    private const int DelayFrames = 1920;
    private const double StampToleranceSeconds = 0.010;

    public enum Case { OnLeftPad, OnRightPad, OnTheRightPadsButton, OffOurWindow, UnderAnotherWindow, NoPadsPublished, TaughtKey, KeyNotTaught, NoKeysPublished, KeyWhileAnotherWindowHasTheKeyboard }

    [DeskFact]
    public void A_press_on_a_pad_or_its_key_sounds_on_its_frame_from_the_listener_and_only_there()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        using var window = new BusyWindow(desk.Display);
        var clock = new SystemClock();
        var direct = new DirectPadHits();
        using var listener = X11PressListener.TryStart(desk.Display, direct, clock, window.Id);
        Assert.NotNull(listener);
        listener.NoteWindow(Window);
        var times = new X11PressTimes(clock, xinputOpcode: -1, listener, direct);
        var pads = new[] { new RectF(0, 0, 640, 960), new RectF(640, 0, 640, 960) };
        var targets = new PadTargets(pads, [new RectF(1180, 0, 100, 100)], [1], dynamics: false);

        var system = new AudioSystem(clock, 32) { HitDelayFrames = DelayFrames, TimingLog = new BlockTimingLog(1 << 20) };
        var source = system.CreateSource("pads");
        var clip = new AudioClip("tick", Enumerable.Repeat(0.5f, 2 * 480).ToArray());
        var hits = new List<(int Slot, double Time)>();
        direct.InputThreadHit = press =>
        {
            lock (hits) hits.Add((press.Slot, press.Time));
            source.PlayPadHitFromInputThread(clip, press.Slot, PadVoice.Default, press.Time, 1f, hold: press.Slot);
        };
        AudioWarmUp.CompileVoicePaths(32); // as the app does before its device starts
        using var audio = new PacedRendering(system, clock);

        var cases = new (Case Case, int X, int Y, int Slot)[]
        {
            (Case.OnLeftPad, 100, 150, 0),
            (Case.OnRightPad, 300, 150, 1),
            (Case.OnTheRightPadsButton, 390, 10, -1),
            (Case.OffOurWindow, 700, 150, -1),
            (Case.UnderAnotherWindow, 100, 150, -1),
            (Case.NoPadsPublished, 100, 150, -1),
            (Case.OnLeftPad, 150, 250, 0),
            (Case.TaughtKey, 300, 150, 3),          // the window sends the A key
            (Case.KeyNotTaught, 300, 150, -1),
            (Case.NoKeysPublished, 300, 150, -1),
            (Case.KeyWhileAnotherWindowHasTheKeyboard, 300, 150, -1),
            (Case.TaughtKey, 300, 150, 3),
        };
        var expected = new List<(int Slot, double Sent)>();
        foreach (var (what, x, y, slot) in cases)
        {
            bool key = what is Case.TaughtKey or Case.KeyNotTaught or Case.NoKeysPublished or Case.KeyWhileAnotherWindowHasTheKeyboard;
            var (down, up) = key ? (X11PressTimes.Kind.KeyDown, X11PressTimes.Kind.KeyUp) : (X11PressTimes.Kind.PointerDown, X11PressTimes.Kind.PointerUp);
            direct.Publish(what == Case.NoPadsPublished ? null : targets);
            if (what == Case.NoKeysPublished) direct.WithdrawKeys();
            else direct.PublishKeys(what == Case.KeyNotTaught ? "bcdefghi" : "bcdaefgh", dynamics: false);
            using var cover = what switch
            {
                Case.UnderAnotherWindow => window.Cover(desk.Display, 0, 0, 200, 300),
                Case.KeyWhileAnotherWindowHasTheKeyboard => window.Cover(desk.Display, 500, 0, 100, 100, takeFocus: true),
                _ => null,
            };
            window.MovePointer(x, y);
            long arrivals = listener.Arrivals;
            var (_, sent) = window.Send(down);
            // The window's thread is presenting: it takes the press long after the hit is due.
            Spin(BusyMs / 1000.0);
            bool ours = what is not (Case.OffOurWindow or Case.UnderAnotherWindow or Case.KeyWhileAnotherWindowHasTheKeyboard);
            if (ours)
            {
                window.Take(down, times);
                // What the engine then dispatches: the press is marked as sounding already exactly when the listener played it.
                double stamp = times.When(down, clock.Now);
                Assert.True(direct.WasStarted(stamp) == slot >= 0, $"{what}: the window's thread would {(slot >= 0 ? "start a second voice" : "not start the voice")}");
            }
            else WaitUntil(() => listener.Arrivals > arrivals, $"the listener never saw the press ({what})");
            if (slot >= 0) expected.Add((slot, sent));
            lock (hits) Assert.True(hits.Count == expected.Count, $"{what}: {hits.Count} hits started, {expected.Count} expected");
            arrivals = listener.Arrivals;
            window.Send(up);
            if (ours)
            {
                window.Take(up, times);
                times.When(up, clock.Now);
            }
            else WaitUntil(() => listener.Arrivals > arrivals, $"the listener never saw the release ({what})");
            if (cover != null) window.TakeFocus();
        }
        WaitUntil(() => system.TimingLog.VoiceCount == expected.Count, "the voices never started");
        audio.Dispose();

        Assert.Equal(0, system.LateHits);
        var starts = system.TimingLog.VoiceStarts();
        var blocks = system.TimingLog.Blocks();
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Slot, hits[i].Slot);
            // Stamped as it arrived, not as the busy thread took it (a loaded server may take the request a little late).
            Assert.True(hits[i].Time - clock.Now + Monotonic() - expected[i].Sent < StampToleranceSeconds,
                $"hit {i} stamped {(hits[i].Time - clock.Now + Monotonic() - expected[i].Sent) * 1000:F2} ms after its sending");
            // On the frame of its stamp, a delay later (the rendering's own pace jitters by a few frames).
            double due = FrameAt(blocks, hits[i].Time) + DelayFrames;
            Assert.True(Math.Abs(starts[i] - due) < 96, $"hit {i} started at frame {starts[i]}, due at {due:F0}");
        }
    }

    [Theory]
    [InlineData(0, 1, 1000u, true)]   // the same press
    [InlineData(0, 2, 1000u, false)]  // another button in the same millisecond
    [InlineData(0, 1, 1001u, false)]  // the next press
    [InlineData(2, 1, 1000u, false)]  // a key with the button's number
    public void A_press_is_claimed_once(int kindNumber, int detail, uint serverMs, bool sameAsFirst)
    {
        var kind = (X11PressTimes.Kind)kindNumber;
        using var desk = VirtualDesk.Start(withSound: false);
        using var listener = X11PressListener.TryStart(desk.Display);
        Assert.NotNull(listener);
        Assert.True(listener.TryClaim(X11PressTimes.Kind.PointerDown, 1, 1000));
        Assert.Equal(!sameAsFirst, listener.TryClaim(kind, detail, serverMs));
        Assert.False(listener.TryClaim(kind, detail, serverMs)); // and never twice
    }

    private static double FrameAt(IReadOnlyList<(double Time, long Frame)> blocks, double time)
    {
        int i = 1;
        while (i < blocks.Count - 1 && blocks[i].Time < time) i++;
        var (t0, f0) = blocks[i - 1];
        var (t1, f1) = blocks[i];
        return f0 + (time - t0) / (t1 - t0) * (f1 - f0);
    }

    /// <summary>
    /// Compiles a hit's way through the ring and the mixer before the timed presses, on a mixer of
    /// its own: on a loaded machine the first hit's compilation on the rendering thread alone can
    /// outlast the delay, and the test is of where hits land, not of the compiler.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string failure) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(20)), failure);

    /// <summary>An audio thread: renders a block whenever the clock says the device would take one.</summary>
    private sealed class PacedRendering : IDisposable
    {
        private readonly Thread _thread;
        private volatile bool _stop;

        public PacedRendering(AudioSystem system, IClock clock)
        {
            _thread = new Thread(() =>
            {
                var block = new float[system.BlockFrames * 2];
                double start = clock.Now;
                long frames = 0;
                while (!_stop)
                {
                    if ((clock.Now - start) * system.SampleRate < frames) { Thread.SpinWait(50); continue; }
                    system.RenderBlock(block);
                    frames += system.BlockFrames;
                }
            }) { IsBackground = true, Name = "paced rendering" };
            _thread.Start();
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }
    }
}
