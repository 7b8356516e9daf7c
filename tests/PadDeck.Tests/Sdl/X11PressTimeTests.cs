using PadDeck.Platform.Sdl;

namespace PadDeck.Tests.Sdl;

/// <summary>A press's time from SDL's stamp and the X server's millisecond stamp.</summary>
public class X11PressTimeTests
{
    // CLOCK_MONOTONIC 5000.0107 s reads as engine clock 12.0107 s.
    private const double MonotonicNow = 5000.0107, ClockNow = 12.0107, Offset = MonotonicNow - ClockNow;
    private const uint ServerMs = 5_000_003; // the server's millisecond [5000.003, 5000.004)

    public static TheoryData<string, double, uint, double?> Cases() => new()
    {
        // what, SDL's stamp (CLOCK_MONOTONIC), server's stamp, expected time (CLOCK_MONOTONIC) or null for "not on this clock"
        { "taken at once: SDL's finer stamp stands", 5000.00345, ServerMs, 5000.00345 },
        { "taken within a millisecond of the start of the server's", 5000.0039, ServerMs, 5000.0039 },
        { "taken 6 ms late behind a present: the middle of the server's millisecond", 5000.0101, ServerMs, 5000.0035 },
        { "SDL's stamp before the server's: another clock", 5000.0010, ServerMs, null },
        { "a server stamp far from this clock: a remote display", 5000.0101, 1_234, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_time_is_SDLs_stamp_unless_the_server_says_it_came_a_millisecond_earlier(string what, double sdl, uint server, double? expected)
    {
        double? t = X11PressTimes.PressTime(sdl - Offset, server, MonotonicNow, ClockNow);

        if (expected is null) Assert.True(t is null, what);
        else Assert.True(t is { } v && Math.Abs(v + Offset - expected.Value) < 1e-7, $"{what}: {(t + Offset)?.ToString("F6", System.Globalization.CultureInfo.InvariantCulture)}");
    }

    [Fact]
    public void The_servers_stamps_wrap_around_every_49_days()
    {
        // Just after CLOCK_MONOTONIC passed 2^32 ms, a server stamp of just before the wrap.
        double monotonic = 4_294_967.2961, clock = 100;
        uint server = uint.MaxValue - 2; // 2^32 - 3 ms: the millisecond that began 3.1 ms before now
        double? t = X11PressTimes.PressTime(clock, server, monotonic, clock);

        Assert.NotNull(t);
        Assert.Equal(clock - 0.0031 + 0.0005, t!.Value, 6);
    }
}
