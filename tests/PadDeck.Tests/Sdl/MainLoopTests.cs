/*
 * Runs the SDL main loop on an offscreen window and checks how it paces frames, delivers input,
 * reports faults and ends. Each test registers a scene, sets the offscreen hint before opening the
 * window, and calls Run, which blocks the test's thread until the loop ends. Where something must
 * happen mid-run, a second thread watches Engine.FrameCount and pushes SDL events or posts work. A
 * run ends by ExitAfterFrames, by a posted Quit, or because its first scene cannot be built.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Tests.Sdl;

/// <summary>The real main loop on an offscreen window, fed with SDL events pushed into its queue.</summary>
[Collection(SdlCollection.Name)]
public unsafe class MainLoopTests
{
    private const int TestScene = 90;

    private static void PushClick(float x, float y)
    {
        PushButton(x, y, down: true);
        PushButton(x, y, down: false);
    }

    /// <summary>
    /// Builds the mouse event by hand instead of going through a device, so a press can be held for
    /// as long as the caller delays the matching release.
    /// </summary>
    private static void PushButton(float x, float y, bool down)
    {
        var type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        {
            var e = new SDL_Event();
            e.button.button = 1;
            e.button.down = type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
            e.button.x = x;
            e.button.y = y;
            e.button.which = (SDL_MouseID)1;
            e.button.timestamp = SDL_GetTicksNS();
            // SDL_Event is a union whose first field is the type, so this also labels the button
            // data written above.
            e.type = (uint)type;
            // SDL copies the event into its queue, so the pointer to this local need only last for
            // the call. False means the event was not queued, and waiting for its effect would be
            // pointless.
            Assert.True(SDL_PushEvent(&e));
        }
    }

    /// <summary>
    /// Seconds the engine took for its next <paramref name="frames"/> frames, counted from the
    /// first frame boundary after now (waited for, not slept through).
    /// </summary>
    private static double SecondsFor(HeadlessHost host, int frames)
    {
        long start = host.Engine.FrameCount;
        WaitUntil(() => host.Engine.FrameCount > start, "a frame");
        // Read again because the count may have moved by more than one. With start 10 and first
        // 11, a run of 3 frames ends once the count reaches 14.
        long first = host.Engine.FrameCount;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        WaitUntil(() => host.Engine.FrameCount >= first + frames, $"{frames} frames");
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Throws on timeout instead of returning false, so a loop that stalls ends the test with the
    /// name of what was awaited.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what, double seconds = 60)
    {
        if (!SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"{what} did not happen within {seconds} s");
    }

    [SdlFact]
    public void A_screen_where_nothing_goes_on_sleeps_between_frames_and_wakes_for_a_press_posted_work_or_a_hold()
    {
        using var host = new HeadlessHost();
        var presses = new List<double>();
        host.Engine.Scenes.Register(TestScene, _ =>
        {
            var root = new UiRoot();
            // The pad spans 100 to 300 both ways, so the pushes at (200, 200) hit its centre.
            var b = root.Add(new Button("pad", new RectF(100, 100, 200, 200), "Pad"));
            b.PressDown += () => presses.Add(host.Engine.Clock.Now);
            return new Scene(TestScene, "test", root);
        });
        OffscreenSdl.UseOffscreenVideo();
        using var window = SdlWindow.TryOpen(host.Log, out var error) ?? throw new InvalidOperationException(error);
        host.Engine.TargetFrameRate = 120;
        var loop = new SdlMainLoop(window, host.Engine, new HostOptions(), audio: null);
        var seen = new List<string>();
        // An exception that escaped the second thread would bring down the whole test process, so
        // it is kept here and raised on the test's own thread.
        Exception? fault = null;
        var player = new Thread(() =>
        {
            try
            {
                // Quiet, the loop sleeps at least the shortest sleep between frames; awake, it runs
                // the scene's 120. A load can only make frames slower: quiet is "no faster than
                // the shortest sleep allows", awake "a frame run faster than a quiet loop can, and
                // well within the quiet time".
                const int QuietFrames = 3, AwakeFrames = 12;
                // Three frames must take at least 2.7 shortest sleeps; the factor 0.9 leaves a
                // tenth for timing error.
                bool Quiet() => SecondsFor(host, QuietFrames) >= 0.9 * QuietFrames * IdleWatch.ShortestSleepSeconds;
                double AwakeFor() => SecondsFor(host, AwakeFrames);
                // Twelve frames must fit in the time of six shortest sleeps, half of what a quiet
                // loop would need for them.
                bool Awake(double seconds) => seconds < AwakeFrames * IdleWatch.ShortestSleepSeconds / 2;
                // The screen has to be quiet before each stimulus, or the fast frames measured
                // afterwards could be left over from earlier activity.
                WaitUntil(Quiet, "the idle screen to go quiet");

                PushClick(200, 200);
                double took = AwakeFor();
                seen.Add($"after a click {AwakeFrames} frames in {took:0.000} s");
                Assert.Single(presses);
                Assert.True(Awake(took), string.Join("; ", seen));
                WaitUntil(Quiet, "the screen to go quiet after the click");

                bool ran = false;
                host.Engine.Post(() => ran = true);
                took = AwakeFor();
                seen.Add($"after posted work {AwakeFrames} frames in {took:0.000} s");
                // Two things are checked at once: the posted action ran within the measured
                // frames, and posting it woke the loop.
                Assert.True(ran && Awake(took), string.Join("; ", seen));
                WaitUntil(Quiet, "the screen to go quiet after the posted work");

                // Held past the quiet time, frame run after frame run stays awake.
                PushButton(200, 200, down: true);
                // Goes on for half a second beyond the quiet time. If a hold counted only at the
                // moment of the press, the loop would fall asleep in that stretch and one of the
                // runs would come out too slow.
                var held = System.Diagnostics.Stopwatch.StartNew();
                while (held.Elapsed.TotalSeconds < IdleWatch.QuietAfterSeconds + 0.5)
                {
                    took = AwakeFor();
                    if (!Awake(took))
                    {
                        seen.Add($"a press held {held.Elapsed.TotalSeconds:0.0} s: {AwakeFrames} frames in {took:0.000} s");
                        Assert.Fail(string.Join("; ", seen));
                    }
                }
                PushButton(200, 200, down: false);
                WaitUntil(Quiet, "the screen to go quiet after the release");
            }
            catch (Exception e)
            {
                fault = e;
            }
            finally
            {
                // This run has no frame limit, so Quit must be posted even after a failure, or Run
                // below would not return.
                host.Engine.Post(host.Engine.Quit);
            }
        });
        player.Start();

        Assert.Equal(0, loop.Run(TestScene));
        player.Join();
        // Read only after Join, when the second thread can no longer write to fault or seen.
        if (fault != null) throw new Xunit.Sdk.XunitException($"{fault.Message}\n{string.Join("; ", seen)}\n{fault}");
    }

    [SdlFact]
    public void A_click_handler_that_throws_is_reported_and_the_loop_goes_on()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        host.Engine.Scenes.Register(TestScene, _ =>
        {
            var root = new UiRoot();
            var b = root.Add(new Button("broken", new RectF(100, 100, 200, 200), "Broken"));
            b.Click += () =>
            {
                clicks++;
                throw new InvalidOperationException("handler fault");
            };
            return new Scene(TestScene, "test", root);
        });
        OffscreenSdl.UseOffscreenVideo();
        using var window = SdlWindow.TryOpen(host.Log, out var error) ?? throw new InvalidOperationException(error);
        var loop = new SdlMainLoop(window, host.Engine, new HostOptions { ExitAfterFrames = 4 }, audio: null);
        // Queued before Run starts, so the click is already waiting when the loop first looks for
        // events.
        PushClick(200, 200);

        int code = loop.Run(TestScene);

        Assert.Equal(0, code);
        Assert.Equal(1, clicks);
        // Reaching the full limit of 4 shows that the exception did not cut the run short, and the
        // single click above shows that it was not delivered again.
        Assert.Equal(4, host.Engine.FrameCount);
        Assert.Contains(host.Log.ErrorLines, l => l.Contains("handler fault"));
    }

    [SdlFact]
    public void A_press_between_frames_reaches_its_handler_at_once_not_with_the_next_frame()
    {
        using var host = new HeadlessHost();
        var pressedInFrame = new List<long>();
        host.Engine.Scenes.Register(TestScene, _ =>
        {
            var root = new UiRoot();
            var b = root.Add(new Button("pad", new RectF(100, 100, 200, 200), "Pad"));
            b.PressDown += () => pressedInFrame.Add(host.Engine.FrameCount);
            return new Scene(TestScene, "test", root);
        });
        OffscreenSdl.UseOffscreenVideo();
        using var window = SdlWindow.TryOpen(host.Log, out var error) ?? throw new InvalidOperationException(error);
        // One frame a second: the press lands in the loop's sleep between frames 1 and 2.
        host.Engine.TargetFrameRate = 1;
        var loop = new SdlMainLoop(window, host.Engine, new HostOptions { ExitAfterFrames = 2 }, audio: null);
        var presser = new Thread(() =>
        {
            while (host.Engine.FrameCount < 1) Thread.Sleep(5);
            // 100 ms is short against the one-second gap between frames, so the push still falls
            // well before frame 2.
            Thread.Sleep(100); // the loop is asleep by now
            PushClick(200, 200);
        });
        presser.Start();

        loop.Run(TestScene);
        presser.Join();

        // The handler notes the frame count it sees, which is still 1 during that sleep; a single
        // entry also means the press arrived once.
        Assert.Equal([1L], pressedInFrame);
    }

    [SdlFact]
    public void A_first_scene_that_cannot_be_built_ends_the_run_with_an_error()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(TestScene, _ => throw new IOException("scene content missing"));
        OffscreenSdl.UseOffscreenVideo();
        using var window = SdlWindow.TryOpen(host.Log, out var error) ?? throw new InvalidOperationException(error);

        // The frame limit keeps the test from hanging if the failure were swallowed; the exit code
        // would then give it away.
        int code = new SdlMainLoop(window, host.Engine, new HostOptions { ExitAfterFrames = 2 }, audio: null).Run(TestScene);

        Assert.Equal(1, code);
        Assert.Contains(host.Log.ErrorLines, l => l.Contains("scene content missing"));
    }
}
