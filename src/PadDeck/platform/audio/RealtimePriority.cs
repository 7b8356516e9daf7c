using System.Runtime.InteropServices;

namespace PadDeck.Platform.Audio;

/// <summary>
/// The scheduling the calling thread runs under, and a way to ask Linux for real-time
/// scheduling (round-robin at a middle priority) for it. One system call each; no allocation,
/// so the audio thread may use it on its first callback. Elsewhere than Linux it reports
/// "unknown" and changes nothing.
/// </summary>
public static partial class RealtimePriority
{
    private const int SchedOther = 0, SchedFifo = 1, SchedRr = 2;

    /// <summary>The priority asked for: above what desktop sound servers use for clients, below the kernel's own threads.</summary>
    public const int RequestedPriority = 50;

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam
    {
        public int Priority;
    }

    [LibraryImport("libc", EntryPoint = "sched_getscheduler")]
    private static partial int GetScheduler(int pid);

    [LibraryImport("libc", EntryPoint = "sched_getparam")]
    private static partial int GetParam(int pid, ref SchedParam param);

    [LibraryImport("libc", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static partial int SetScheduler(int pid, int policy, ref SchedParam param);

    /// <summary>
    /// Raises the calling thread to real-time round-robin unless it already is real-time
    /// (SDL may have done it). Returns what the thread has afterwards, and the error number
    /// when the system refused (1: not permitted).
    /// </summary>
    public static ThreadScheduling RaiseCurrentThread()
    {
        if (!OperatingSystem.IsLinux()) return new ThreadScheduling(ThreadScheduling.Unknown, 0, 0);
        try
        {
            var now = Current();
            if (now.IsRealtime) return now;
            var param = new SchedParam { Priority = RequestedPriority };
            int error = SetScheduler(0, SchedRr, ref param) == 0 ? 0 : Marshal.GetLastSystemError();
            return Current() with { Error = error };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new ThreadScheduling(ThreadScheduling.Unknown, 0, 0);
        }
    }

    /// <summary>
    /// Main thread: raises every thread of this process named one of <paramref name="names"/>
    /// (as /proc shows them) to real-time round-robin; a sound server's client library moves the
    /// audio through such threads, so they are as much on the audio path as the callback.
    /// Returns how many were raised and how many refused.
    /// </summary>
    public static (int Raised, int Refused) RaiseThreadsNamed(params string[] names)
    {
        if (!OperatingSystem.IsLinux()) return (0, 0);
        int raised = 0, refused = 0;
        try
        {
            foreach (int tid in ThreadCores.ThreadsNamed(names))
            {
                if (GetScheduler(tid) is SchedRr or SchedFifo) { raised++; continue; }
                var param = new SchedParam { Priority = RequestedPriority };
                if (SetScheduler(tid, SchedRr, ref param) == 0) raised++;
                else refused++;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return (raised, refused);
    }

    private static ThreadScheduling Current()
    {
        int policy = GetScheduler(0);
        var param = new SchedParam();
        GetParam(0, ref param);
        return new ThreadScheduling(policy switch
        {
            SchedFifo => "SCHED_FIFO",
            SchedRr => "SCHED_RR",
            SchedOther => "SCHED_OTHER",
            _ => ThreadScheduling.Unknown,
        }, param.Priority, 0);
    }
}

/// <param name="Policy">The scheduling policy's name (SCHED_RR, SCHED_FIFO, SCHED_OTHER) or "unknown".</param>
/// <param name="Priority">The real-time priority (0 under SCHED_OTHER).</param>
/// <param name="Error">The error number of a refused request, 0 when none was refused.</param>
public readonly record struct ThreadScheduling(string Policy, int Priority, int Error)
{
    public const string Unknown = "unknown";

    public bool IsRealtime => Policy is "SCHED_RR" or "SCHED_FIFO";

    /// <summary>The log line's wording.</summary>
    public string Describe() =>
        IsRealtime ? $"real-time priority ({Policy} {Priority})"
        : Error != 0 ? $"normal priority ({Policy}; real-time refused by the system, error {Error}{(Error == 1 ? ": not permitted" : "")})"
        : $"normal priority ({Policy})";
}
