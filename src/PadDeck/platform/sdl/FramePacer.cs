using System.Diagnostics;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// Holds the loop to a frame rate by sleeping until the next frame is due. It never spins: the
/// remaining time is slept in one call, and a loop that fell behind starts a fresh schedule
/// instead of rushing frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    private long _next = Stopwatch.GetTimestamp();

    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0) framesPerSecond = 60;
        long period = Stopwatch.Frequency / Math.Min(framesPerSecond, 1000);
        _next += period;
        long now = Stopwatch.GetTimestamp();
        if (_next <= now)
        {
            if (now - _next > period) _next = now;
            return;
        }
        ulong ns = (ulong)((_next - now) * (1_000_000_000.0 / Stopwatch.Frequency));
        SDL_DelayNS(ns);
    }
}
