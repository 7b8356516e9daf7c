/*
 * Checks when the main loop may count as quiet and how long it may then sleep. Times are plain
 * numbers passed in, so no test waits on a real clock. Quiet needs both enough time since the last
 * activity and nothing still held down.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;

namespace PadDeck.Tests.Sdl;

public class IdleWatchTests
{
    private const double Start = 100;

    /// <summary>
    /// The two "a moment ago" and "long enough ago" rows pin the boundary: 0.01 s short of the wait
    /// is still busy, exactly the wait is quiet. Held rows use 60 s to show that time alone doesn't
    /// end a hold.
    /// </summary>
    public static TheoryData<string, InputEvent[], double, bool> Cases => new()
    {
        // what happened at Start, seconds after it, quiet then?
        { "nothing yet", [], 0, true },
        { "a press and its release, a moment ago", [InputEvent.Down(1, 5, 5, Start), InputEvent.Up(1, 5, 5, Start)], IdleWatch.QuietAfterSeconds - 0.01, false },
        { "a press and its release, long enough ago", [InputEvent.Down(1, 5, 5, Start), InputEvent.Up(1, 5, 5, Start)], IdleWatch.QuietAfterSeconds, true },
        { "a pointer still held (a hold's countdown)", [InputEvent.Down(1, 5, 5, Start)], 60, false },
        { "another pointer released, the first still held", [InputEvent.Down(1, 5, 5, Start), InputEvent.Down(2, 9, 9, Start), InputEvent.Up(2, 9, 9, Start)], 60, false },
        { "a key still held", [InputEvent.KeyDown(65, 'a', Start)], 60, false },
        { "a key pressed and released", [InputEvent.KeyDown(65, 'a', Start), InputEvent.KeyUp(65, 'a', Start)], 60, true },
        { "a release with no press seen (focus came back)", [InputEvent.Up(3, 0, 0, Start)], 60, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quiet_comes_a_while_after_the_last_event_and_never_while_something_is_held(string what, InputEvent[] events, double after, bool quiet)
    {
        var watch = new IdleWatch();
        // Skipped for the empty row, which therefore tests a watch that has seen nothing at all.
        if (events.Length > 0) watch.Activity(Start);
        foreach (var e in events) watch.Note(e);
        Assert.True(quiet == watch.IsQuiet(Start + after), $"{what}: {after} s later, quiet should be {quiet}");
    }

    [Fact]
    public void Activity_noted_late_for_an_earlier_time_does_not_shorten_the_wait()
    {
        var watch = new IdleWatch();
        watch.Activity(Start + 1);
        watch.Activity(Start);
        // The wait must run from 101, the later time. Had the second call moved it back to 100,
        // the watch would already have been quiet for half a second here.
        Assert.False(watch.IsQuiet(Start + IdleWatch.QuietAfterSeconds + 0.5));
    }

    [Theory]
    [InlineData(double.NegativeInfinity, IdleWatch.ShortestSleepSeconds)] // a routine waits for the next frame
    [InlineData(0.0, IdleWatch.ShortestSleepSeconds)]                     // one due at once: kept to the shortest sleep
    [InlineData(0.3, 0.3)]                                                // a lingering display routine's end
    [InlineData(double.PositiveInfinity, IdleWatch.LongestSleepSeconds)]  // none pending
    public void A_quiet_loop_wakes_at_the_next_routine_within_the_sleep_bounds(double routineIn, double wakesIn)
    {
        // Both arguments are absolute times, so a routine due in 0.3 s is passed as 100.3 and is
        // also the expected wake time. Infinite inputs stay infinite when added to Start and must
        // be clamped to a bound.
        Assert.Equal(Start + wakesIn, IdleWatch.WakeAt(Start, Start + routineIn), 9);
    }
}
