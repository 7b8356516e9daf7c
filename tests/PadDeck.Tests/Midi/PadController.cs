/*
 * Compiles a small C program with gcc, runs it as a child process and talks to it in lines of
 * text. Commands go to its standard input; "ready", "sent" and "light" lines come back on its
 * standard output and are appended to one locked list. Waiting and reading both scan that list.
 * Unavailable should be null before Start is called; after that a test sends notes, reads Lights
 * and disposes the controller.
 */
using System.Diagnostics;
using System.Globalization;

namespace PadDeck.Tests.Midi;

/// <summary>
/// A stand-in pad controller on a JACK server (padctl.c, compiled once per test run): its
/// output port "padctl:pads" sends the notes a test asks for, and its input port
/// "padctl-01:lights" records what the app echoes back.
/// </summary>
internal sealed class PadController : IDisposable
{
    /// <summary>
    /// Lazy keeps a null result as well, so a failed compile is not tried again in the same run.
    /// </summary>
    private static readonly Lazy<string?> Built = new(Build);
    private readonly Process _process;
    /// <summary>
    /// Filled by the process's output callbacks and read by the test's thread, so hold its lock for
    /// each access. Lines are only appended, because Send finds its answer by position.
    /// </summary>
    private readonly List<string> _lines = new();

    private PadController(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        // Error output is read and dropped, so that the child cannot block on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The controller's output port, as the app names the input it opens.</summary>
    public const string PortName = "padctl:pads";

    /// <summary>Why the controller cannot be built here, or null.</summary>
    public static string? Unavailable
    {
        get
        {
            // The tools and the header are checked first, so gcc runs only when both are there.
            if (RealHost.SystemTools.Missing(["jackd", "gcc"]) is { } why) return why;
            if (!File.Exists("/usr/include/rtmidi/rtmidi_c.h")) return "librtmidi-dev is not installed (run scripts/deps.sh test)";
            return Built.Value == null ? "padctl.c did not compile" : null;
        }
    }

    private static string? Build()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-padctl-").FullName;
        var exe = Path.Combine(dir, "padctl");
        var psi = new ProcessStartInfo("gcc", $"{Path.Combine(AppContext.BaseDirectory, "Midi", "padctl.c")} -o {exe} -lrtmidi")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var gcc = Process.Start(psi)!;
        // Draining the error stream before waiting keeps gcc from blocking on a full pipe when it
        // prints many messages.
        gcc.StandardError.ReadToEnd();
        gcc.WaitForExit(60_000);
        return gcc.ExitCode == 0 && File.Exists(exe) ? exe : null;
    }

    public static PadController Start(JackServer jack)
    {
        var psi = new ProcessStartInfo(Built.Value ?? throw new InvalidOperationException("padctl is not built"))
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The child needs the server's own environment to connect to this JACK server and not to
        // another.
        foreach (var (k, v) in jack.ClientEnvironment()) psi.Environment[k] = v;
        var controller = new PadController(Process.Start(psi)!);
        // Returns only once the ports exist, so a test can send or connect at once.
        controller.WaitFor(l => l == "ready", "the controller's ports", 30);
        return controller;
    }

    /// <summary>Sends a note-on; returns the CLOCK_MONOTONIC second it went out.</summary>
    public double NoteOn(int note, int velocity) => Send($"on {note} {velocity}");

    public double NoteOff(int note) => Send($"off {note}");

    /// <summary>The echoes received so far: (status, note, velocity).</summary>
    public List<(int Status, int Note, int Velocity)> Lights()
    {
        // The status is hexadecimal and the other two are decimal: "light 90 36 100" becomes (144,
        // 36, 100).
        lock (_lines)
            return _lines.Where(l => l.StartsWith("light ")).Select(l => l.Split(' '))
                .Select(p => (int.Parse(p[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    int.Parse(p[2], CultureInfo.InvariantCulture), int.Parse(p[3], CultureInfo.InvariantCulture))).ToList();
    }

    /// <summary>
    /// Counts the "sent" lines before writing, then waits for one more. With two earlier answers,
    /// before is 2 and ElementAt(2) is the new one. Calls must not overlap, or two of them would
    /// take the same answer.
    /// </summary>
    private double Send(string command)
    {
        int before = Count("sent ");
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        // The predicate ignores the line it is given and recounts. It runs while WaitFor holds the
        // lock, which Count may take again on the same thread.
        WaitFor(_ => Count("sent ") > before, $"'{command}' to go out", 10);
        lock (_lines) return double.Parse(_lines.Where(l => l.StartsWith("sent ")).ElementAt(before)[5..], CultureInfo.InvariantCulture);
    }

    private int Count(string prefix)
    {
        lock (_lines) return _lines.Count(l => l.StartsWith(prefix));
    }

    /// <summary>
    /// Looks through the whole list every time, so a line that came before the call also counts.
    /// Lines are checked before the exit test, so an answer already stored wins over a quit.
    /// </summary>
    private void WaitFor(Func<string, bool> line, string what, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            lock (_lines)
                if (_lines.Any(line)) return;
            if (_process.HasExited) throw new InvalidOperationException($"the controller quit while waiting for {what}");
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not happen within {seconds} s");
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.StandardInput.WriteLine("quit");
                _process.StandardInput.Flush();
                if (!_process.WaitForExit(3000)) _process.Kill();
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException) { }
        // Reached also when the process ends between the check and the write, as the exceptions
        // this raises are swallowed above.
        _process.Dispose();
    }
}
