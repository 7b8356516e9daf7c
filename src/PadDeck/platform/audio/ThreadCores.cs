using System.Runtime.InteropServices;

namespace PadDeck.Platform.Audio;

/// <summary>
/// Which core a thread of this process runs on, and keeping a few of them on one. A sound
/// server's client library hands every period from thread to thread (its main loop, the device
/// thread, a hot-plug watcher waiting on the same signal); each hand-over to a sleeping thread
/// on another core costs the kernel an inter-processor wake-up, which on a virtual machine is
/// dearer than the audio work itself. On one core the same hand-over is a plain switch. Linux
/// only; elsewhere nothing is found and nothing changes.
/// </summary>
public static partial class ThreadCores
{
    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    [LibraryImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static unsafe partial int SetAffinity(int tid, nint size, ulong* mask);

    /// <summary>The calling thread's id as /proc names it, 0 where unknown. One system call, no allocation.</summary>
    public static int CurrentThreadId()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return GetTid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>The ids of this process's threads named one of <paramref name="names"/> (as /proc shows them).</summary>
    public static List<int> ThreadsNamed(params string[] names)
    {
        var found = new List<int>();
        if (!OperatingSystem.IsLinux()) return found;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string comm;
                try { comm = File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n'); }
                catch (IOException) { continue; }
                if (Array.IndexOf(names, comm) >= 0 && int.TryParse(Path.GetFileName(task), out int tid)) found.Add(tid);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return found;
    }

    /// <summary>The core thread <paramref name="tid"/> of this process last ran on, or -1.</summary>
    public static int LastCore(int tid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/self/task/{tid}/stat");
            // The name in parentheses may hold spaces: count fields after its closing one.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return fields.Length > 36 && int.TryParse(fields[36], out int core) ? core : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return -1;
        }
    }

    /// <summary>The cores a thread of this process may run on, as /proc lists them ("3", "0-7,9"), or null.</summary>
    public static string? AllowedCores(int tid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/self/task/{tid}/status"))
                if (line.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal)) return line["Cpus_allowed_list:".Length..].Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>Keeps each of <paramref name="tids"/> on <paramref name="core"/>; returns how many the system let it move.</summary>
    public static unsafe int KeepOn(int core, IEnumerable<int> tids)
    {
        if (!OperatingSystem.IsLinux() || core < 0 || core >= 1024) return 0;
        // The kernel's default set size: 1024 cores.
        ulong* mask = stackalloc ulong[16];
        for (int i = 0; i < 16; i++) mask[i] = 0;
        mask[core / 64] = 1UL << (core % 64);
        int moved = 0;
        try
        {
            foreach (int tid in tids)
                if (tid > 0 && SetAffinity(tid, 16 * sizeof(ulong), mask) == 0) moved++;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return moved;
    }
}
