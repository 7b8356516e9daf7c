using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PadDeck.Tests.Midi;

/// <summary>
/// A private JACK server on the dummy back end: its own server name (JACK_DEFAULT_SERVER), so
/// tests running side by side never meet; ended by its PID.
/// </summary>
internal sealed partial class JackServer : IDisposable
{
    private readonly Process _process;

    private JackServer(string name, Process process)
    {
        Name = name;
        _process = process;
    }

    /// <summary>The server's name; a client finds it through JACK_DEFAULT_SERVER.</summary>
    public string Name { get; }

    public Dictionary<string, string> ClientEnvironment() => new() { ["JACK_DEFAULT_SERVER"] = Name, ["JACK_NO_AUDIO_RESERVATION"] = "1" };

    /// <summary>
    /// JACK keeps a machine-wide table of at most eight servers and frees an entry only when a
    /// server of the same name starts again, so the tests take their names from a small pool:
    /// the first name that is free here.
    /// </summary>
    public static JackServer Start()
    {
        var failures = new List<string>();
        for (int slot = 0; slot < NamePool; slot++)
        {
            string name = $"paddeck-test-{slot}";
            if (File.Exists(SocketOf(name))) continue;   // another test's server
            var server = TryStart(name, out var why);
            if (server != null) return server;
            failures.Add($"{name}: {why}");
        }
        throw new InvalidOperationException("no JACK server could be started:\n" + string.Join("\n", failures));
    }

    private const int NamePool = 6;

    private static string SocketOf(string name) => $"/dev/shm/jack_{name}_{getuid()}_0";

    private static JackServer? TryStart(string name, out string why)
    {
        // A roomy period: a client that misses a cycle loses that cycle's MIDI events, and at
        // 128 frames (2.7 ms) a loaded machine made clients miss cycles all the time.
        var psi = new ProcessStartInfo("jackd", "-r -d dummy -r 48000 -p 1024")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["JACK_DEFAULT_SERVER"] = name;
        psi.Environment["JACK_NO_AUDIO_RESERVATION"] = "1";
        var process = Process.Start(psi) ?? throw new InvalidOperationException("jackd did not start");
        var said = new List<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (said) said.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (said) said.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new JackServer(name, process);
        var sw = Stopwatch.StartNew();
        while (!File.Exists(SocketOf(name)))
        {
            if (process.HasExited || sw.Elapsed.TotalSeconds > 30)
            {
                server.Dispose();
                lock (said) why = string.Join(" / ", said.Where(l => l.Contains("server", StringComparison.OrdinalIgnoreCase)));
                return null;
            }
            Thread.Sleep(50);
        }
        why = "";
        return server;
    }

    [LibraryImport("libc")]
    private static partial uint getuid();

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    private const int SigTerm = 15;

    public void Dispose()
    {
        try
        {
            // Asked to stop, jackd takes itself out of JACK's server registry; killed, it stays
            // there, and a machine holds only a few servers.
            if (!_process.HasExited && SendSignal(_process.Id, SigTerm) == 0) _process.WaitForExit(10_000);
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
