/*
 * Checks how RoutineScheduler runs iterator routines: when a wait ends, what a stop by name or by
 * handle reaches, what a throwing routine leaves behind, and when the next frame is wanted.
 * Scheduler tests start Steps iterators that write to a Probe's Trace, move a ManualClock by hand,
 * then call BeginFrame and Tick as a pair for each simulated frame and compare the trace.
 * RoutineFrameTests checks the one-frame wait again through a whole engine frame, with a component
 * in a loaded scene.
 */
using System.Collections;
using PadDeck.Platform.Engine;

namespace PadDeck.Tests.EngineCore;

public class RoutineTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Trace = new();
    }

    /// <summary>
    /// The clock starts at 10, so expected resume times are absolute: a wait of 0.1 s is due at
    /// 10.1. The log is not handed back; a test that reads it builds its own scheduler.
    /// </summary>
    private static (RoutineScheduler Scheduler, ManualClock Clock, Probe Owner) Setup()
    {
        var clock = new ManualClock { Now = 10 };
        return (new RoutineScheduler(clock, new Logs()), clock, new Probe());
    }

    /// <summary>
    /// Writes "pass i" before handing out wait i, and "end" only once the last wait is over. An
    /// iterator body runs only when it is advanced, so each trace entry proves a resume. With no
    /// waits it writes "end" and finishes on the first advance.
    /// </summary>
    private static IEnumerator Steps(List<string> trace, params object?[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            trace.Add($"pass {i}");
            yield return waits[i];
        }
        trace.Add("end");
    }

    [Fact]
    public void Starting_runs_the_first_pass_at_once_and_the_rest_on_later_frames()
    {
        var (s, _, owner) = Setup();
        s.Start(owner, "r", Steps(owner.Trace, null, Wait.Frame));
        Assert.Equal(["pass 0"], owner.Trace);
        // One frame moves the routine by one yield, so two waits take two frames after the start
        // before "end" appears.
        s.BeginFrame(); s.Tick();
        Assert.Equal(["pass 0", "pass 1"], owner.Trace);
        s.BeginFrame(); s.Tick();
        Assert.Equal(["pass 0", "pass 1", "end"], owner.Trace);
        Assert.Equal(0, s.PendingCount);
    }

    /// <summary>
    /// The wait begins at 10 and is due at 10.3. A frame at 10.29 is too early, one at exactly 10.3
    /// counts as due, and one at 15 shows that a late frame still resumes it.
    /// </summary>
    [Theory]
    [InlineData(0.29, false)]
    [InlineData(0.3, true)]
    [InlineData(5.0, true)]
    public void A_wait_of_seconds_resumes_at_the_first_frame_after_that_much_time(double elapsed, bool resumed)
    {
        var (s, clock, owner) = Setup();
        s.Start(owner, "r", Steps(owner.Trace, new WaitSeconds(0.3)));
        clock.Advance(elapsed);
        s.BeginFrame(); s.Tick();
        Assert.Equal(resumed, owner.Trace.Contains("end"));
    }

    [Fact]
    public void A_wait_for_a_request_resumes_only_once_it_is_done()
    {
        var (s, _, owner) = Setup();
        bool done = false;
        s.Start(owner, "r", Steps(owner.Trace, new WaitUntil(() => done)));
        // Two frames pass with the condition false, so a routine that resumed after a single frame
        // whatever the condition said would be caught.
        s.BeginFrame(); s.Tick();
        s.BeginFrame(); s.Tick();
        Assert.DoesNotContain("end", owner.Trace);
        done = true;
        s.BeginFrame(); s.Tick();
        Assert.Contains("end", owner.Trace);
    }

    [Fact]
    public void Stopping_by_name_stops_every_pending_run_of_that_name_on_that_component_only()
    {
        var (s, clock, owner) = Setup();
        var other = new Probe();
        for (int i = 0; i < 3; i++) s.Start(owner, "notice", Steps(owner.Trace, new WaitSeconds(2)));
        s.Start(owner, "other", Steps(owner.Trace, new WaitSeconds(2)));
        s.Start(other, "notice", Steps(other.Trace, new WaitSeconds(2)));

        s.Stop(owner, "notice");
        clock.Advance(2);
        s.BeginFrame(); s.Tick();

        // The single "end" belongs to the owner's "other" routine, as its three "notice" runs were
        // stopped. The second probe's "notice" ends normally, which shows that the name is matched
        // per component.
        Assert.Equal(1, owner.Trace.Count(t => t == "end"));
        Assert.Equal(["pass 0", "end"], other.Trace);
    }

    [Fact]
    public void A_routine_that_stops_its_own_name_ends_its_siblings_and_itself()
    {
        var (s, clock, owner) = Setup();
        int hides = 0;
        // The runs start at 10 and 11, so they are due at 12 and 13. At 12 the first raises hides
        // and stops the name, itself included. The next frame is at 14, past the sibling's due
        // time, so a surviving sibling would make hides 2.
        IEnumerator Notice()
        {
            yield return new WaitSeconds(2);
            hides++;
            s.Stop(owner, "notice");
        }
        s.Start(owner, "notice", Notice());
        clock.Advance(1);
        s.Start(owner, "notice", Notice());
        clock.Advance(1);
        s.BeginFrame(); s.Tick();
        clock.Advance(2);
        s.BeginFrame(); s.Tick();
        Assert.Equal(1, hides);
        Assert.Equal(0, s.PendingCount);
    }

    [Fact]
    public void A_routine_that_throws_ends_alone_and_is_logged()
    {
        var log = new Logs();
        var clock = new ManualClock();
        var s = new RoutineScheduler(clock, log);
        var owner = new Probe();
        IEnumerator Faulty()
        {
            // Yielding first moves the throw out of Start and into Tick, where "good", started
            // after this routine, still has to get its turn in the same frame.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        s.Start(owner, "bad", Faulty());
        s.Start(owner, "good", Steps(owner.Trace, Wait.Frame));
        s.BeginFrame(); s.Tick();
        Assert.Contains("end", owner.Trace);
        Assert.Contains(log.ErrorLines, l => l.Contains("boom"));
    }

    [Fact]
    public void A_handle_kept_after_its_run_ended_stays_finished_and_cannot_stop_a_later_run()
    {
        var (s, clock, owner) = Setup();
        var first = s.Start(owner, "display", Steps(owner.Trace, new WaitSeconds(0.3)));
        clock.Advance(0.3);
        s.BeginFrame(); s.Tick();
        Assert.True(first.IsFinished);

        // The next runs may reuse the ended run's storage; the old handle must not see or touch them.
        var later = Enumerable.Range(0, 3).Select(_ => s.Start(owner, "display", Steps(owner.Trace, new WaitSeconds(1)))).ToArray();
        Assert.True(first.IsFinished);
        // Stopping through the ended run's handle must change nothing, though the later runs share
        // its owner and name; the count of 3 confirms it.
        first.Stop();
        Assert.All(later, r => Assert.False(r.IsFinished));
        Assert.Equal(3, s.CountRunning(owner, "display"));
        clock.Advance(1);
        s.BeginFrame(); s.Tick();
        Assert.All(later, r => Assert.True(r.IsFinished));
        // One "end" from the first run and three from the later ones.
        Assert.Equal(4, owner.Trace.Count(t => t == "end"));
    }
    /// <summary>
    /// Negative infinity means a frame is wanted as soon as possible, positive infinity that no
    /// routine needs one. Between them stands the absolute clock time of the earliest timed wait.
    /// </summary>
    public static TheoryData<string, object?[], double> NextResumeCases => new()
    {
        // what is pending, the waits of each routine, when the host must run a frame (from clock 10)
        { "nothing pending", [], double.PositiveInfinity },
        { "two timed waits: the earlier counts", [new WaitSeconds(0.3), new WaitSeconds(0.1)], 10.1 },
        { "a frame wait beside a timed one", [new WaitSeconds(0.3), Wait.Frame], double.NegativeInfinity },
        { "a request that may end any time", [new WaitUntil(() => false)], double.NegativeInfinity },
        { "a routine that ended at once", [null!], double.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(NextResumeCases))]
    public void The_next_resume_is_the_earliest_that_any_pending_routine_wants_a_frame(string what, object?[] waits, double expected)
    {
        var (s, _, owner) = Setup();
        // Each entry becomes a routine of its own with one wait. A null entry means no wait at
        // all, so that routine ends inside Start and leaves nothing pending.
        foreach (var w in waits)
            s.Start(owner, what, w == null ? Steps(owner.Trace) : Steps(owner.Trace, w));
        Assert.Equal(expected, s.NextResume(), 9);
    }

    [Fact]
    public void A_stopped_routine_no_longer_sets_the_next_resume()
    {
        var (s, _, owner) = Setup();
        s.Start(owner, "soon", Steps(owner.Trace, new WaitSeconds(0.1)));
        s.Start(owner, "later", Steps(owner.Trace, new WaitSeconds(2)));
        s.Stop(owner, "soon");
        // 10 + 2 = 12; a result of 10.1 would mean that the stopped routine still counted.
        Assert.Equal(12, s.NextResume(), 9);
    }
}

public class RoutineFrameTests
{
    private sealed class Waiter : PadDeck.Platform.Engine.Component
    {
        public int Resumed;
        public long StartedInFrame;
        public long ResumedInFrame;

        protected internal override void Update()
        {
            // Zero doubles as "not started yet", so the coroutine starts in the first Update only.
            // This needs a frame count other than 0 at that point.
            if (StartedInFrame != 0) return;
            StartedInFrame = Engine.FrameCount;
            StartCoroutine("one-frame", OneFrame());
        }

        private System.Collections.IEnumerator OneFrame()
        {
            yield return PadDeck.Platform.Engine.Wait.Frame;
            Resumed++;
            ResumedInFrame = Engine.FrameCount;
        }
    }

    [Fact]
    public void A_routine_started_in_a_frame_that_waits_one_frame_resumes_in_the_next_frame()
    {
        using var host = new PadDeck.Tests.Harness.HeadlessHost();
        var waiter = new Waiter();
        host.Engine.Scenes.Register(80, ctx =>
        {
            var scene = new PadDeck.Platform.Engine.Scene(ctx.Number, "wait", new PadDeck.Platform.UI.UiRoot());
            scene.Add(waiter);
            return scene;
        });
        // Load also runs the frame in which the scene starts, so Update has already started the
        // routine when it returns. Resumed must still be 0 then, and the single Step below
        // supplies the next frame.
        host.Load(80);
        Assert.Equal(0, waiter.Resumed);
        host.Step();
        Assert.Equal(1, waiter.Resumed);
        Assert.Equal(waiter.StartedInFrame + 1, waiter.ResumedInFrame);
    }

}
