using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PadDeck.Tests.Midi;

/// <summary>
/// A private JACK server on the dummy back end: its own server name (JACK_DEFAULT_SERVER), so
/// tests running side by side never meet; ended by its PID.
/// </summary>
internal sealed partial class JackServer : IDisposable
{
    private static int _next;
    private readonly Process _process;

    private JackServer(string name, Process process)
    {
        Name = name;
        _process = process;
    }

    /// <summary>The server's name; a client finds it through JACK_DEFAULT_SERVER.</summary>
    public string Name { get; }

    public Dictionary<string, string> ClientEnvironment() => new() { ["JACK_DEFAULT_SERVER"] = Name, ["JACK_NO_AUDIO_RESERVATION"] = "1" };

    public static JackServer Start()
    {
        string name = $"paddeck-{Environment.ProcessId}-{Interlocked.Increment(ref _next)}";
        var psi = new ProcessStartInfo("jackd", "-r -d dummy -r 48000 -p 128")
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
        string socket = $"/dev/shm/jack_{name}_{getuid()}_0";
        var sw = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (process.HasExited || sw.Elapsed.TotalSeconds > 30)
            {
                server.Dispose();
                lock (said) throw new InvalidOperationException($"the JACK server {name} did not come up:\n{string.Join("\n", said)}");
            }
            Thread.Sleep(50);
        }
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
