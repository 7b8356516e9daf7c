namespace PadDeck.Tests.RealHost;

/// <summary>
/// Runs a desk's PulseAudio the way a desktop's sound server runs at its best: PulseAudio makes
/// its sink threads real-time by itself, but its main thread, which serves every client's
/// requests, only gets a better nice level, and on a loaded machine it lost the race to busy
/// processes for milliseconds at a time, so even paplay gapped at short periods. The main thread
/// is raised to round-robin at the priority PulseAudio gives its sink threads. Where the system
/// refuses (no root, no CAP_SYS_NICE, no chrt), the server runs as started, and that is said once.
/// </summary>
internal static class SoundServerPriority
{
    /// <summary>PulseAudio's own default real-time priority for its threads.</summary>
    public const int Priority = 5;

    private static int _told;

    /// <summary>Raises the server's main thread; returns how it is scheduled now, in words.</summary>
    public static string Raise(VirtualDesk desk, int pid)
    {
        string why;
        try
        {
            var (code, output) = desk.Run("chrt", $"--rr --pid {Priority} {pid}", new());
            if (code == 0) return $"SCHED_RR {Priority}";
            why = $"normal priority (chrt refused: {output.Trim()})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            why = $"normal priority (no chrt: {e.Message})";
        }
        if (Interlocked.Exchange(ref _told, 1) == 0)
            Console.Error.WriteLine($"desk: the test sound server's main thread stays at {why}; short periods may gap under load");
        return why;
    }
}
