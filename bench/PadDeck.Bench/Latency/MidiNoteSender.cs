using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static PadDeck.Platform.Midi.RtMidi.RtMidiNative;

namespace PadDeck.Bench.Latency;

/// <summary>
/// A pad controller for a measured run: a virtual MIDI output of this process, through RtMidi,
/// on the ALSA sequencer or on a private JACK server that it starts (dummy back end, ended by its
/// PID), sending General MIDI drum note-ons that the app opens as an input port like any
/// controller's. Each note-on is stamped on CLOCK_MONOTONIC as it leaves, as the pointer's
/// presses are.
/// </summary>
public sealed unsafe partial class MidiNoteSender : IDisposable
{
    /// <summary>The note of pad 5 in the frame-drum kit's General MIDI map (open hat): the pad the pointer run presses.</summary>
    public const byte Note = 46;

    private const string Client = "paddeck-latency";
    private const string PortName = "notes";
    private const byte NoteOnStatus = 0x99, NoteOffStatus = 0x89;

    private readonly Wrapper* _out;
    private readonly Process? _jack;
    private readonly string? _jackName;

    private MidiNoteSender(string backend, Wrapper* output, Process? jack, string? jackName, int jackPeriod)
    {
        Backend = backend;
        _out = output;
        _jack = jack;
        _jackName = jackName;
        JackPeriod = jackPeriod;
    }

    /// <summary>"JACK" or "ALSA".</summary>
    public string Backend { get; }

    /// <summary>The JACK server's period in frames (0 on ALSA): a note waits up to one for the next cycle.</summary>
    public int JackPeriod { get; }

    /// <summary>The name under which the app lists this output as an input port.</summary>
    public string AppPortName => $"{Client}:{PortName}";

    /// <summary>What the app needs to meet this sender (the JACK server's name).</summary>
    public IReadOnlyDictionary<string, string> AppEnvironment => _jackName == null
        ? new Dictionary<string, string>()
        : new Dictionary<string, string> { ["JACK_DEFAULT_SERVER"] = _jackName, ["JACK_NO_AUDIO_RESERVATION"] = "1" };

    /// <summary>The lines of the run's facts that say how the notes travelled.</summary>
    public IEnumerable<string> Facts =>
    [
        $"input=MIDI note-on ({Backend})",
        string.Create(CultureInfo.InvariantCulture, $"jack_period={JackPeriod}"),
        Transport.Length == 0 ? "transport_median=-" : string.Create(CultureInfo.InvariantCulture, $"transport_median={LatencyReport.Pct(Transport, 0.5):F2}"),
        Transport.Length == 0 ? "transport_p95=-" : string.Create(CultureInfo.InvariantCulture, $"transport_p95={LatencyReport.Pct(Transport, 0.95):F2}"),
        Transport.Length == 0 ? "transport=-" : string.Create(CultureInfo.InvariantCulture,
            $"transport=median {LatencyReport.Pct(Transport, 0.5):F2} ms, p5–p95 {LatencyReport.Pct(Transport, 0.05):F2}–{LatencyReport.Pct(Transport, 0.95):F2} ms, p99 {LatencyReport.Pct(Transport, 0.99):F2} ms over {Transport.Length} notes ({TransportLost} lost)"),
    ];

    /// <summary>What <see cref="MeasureTransport"/> found, sorted (ms); empty before it ran.</summary>
    public double[] Transport { get; private set; } = [];

    /// <summary>Probe notes that did not arrive within two seconds.</summary>
    public int TransportLost { get; private set; }

    /// <summary>Why <paramref name="backend"/> cannot carry notes on this machine, or null.</summary>
    public static string? Unavailable(string backend)
    {
        if (!IsPresent) return "RtMidi (librtmidi.so.6) is not installed";
        if (backend == "ALSA" && !File.Exists("/dev/snd/seq")) return "there is no ALSA sequencer here (/dev/snd/seq is missing)";
        if (backend == "JACK" && !OnPath("jackd")) return "jackd is not installed (jackd2)";
        return null;
    }

    /// <summary>Opens the virtual output on <paramref name="backend"/> ("JACK" or "ALSA"); for JACK, starts a private server with <paramref name="jackPeriod"/> frames.</summary>
    public static MidiNoteSender Open(string backend, int jackPeriod)
    {
        if (Unavailable(backend) is { } why) throw new InvalidOperationException($"MIDI over {backend}: {why}");
        Process? jack = null;
        string? name = null;
        if (backend == "JACK")
        {
            (jack, name) = StartJack(jackPeriod);
            // The JACK client library reads the server's name from the C environment, not .NET's.
            setenv("JACK_DEFAULT_SERVER", name, 1);
            setenv("JACK_NO_AUDIO_RESERVATION", "1", 1);
        }
        var output = rtmidi_out_create(backend == "JACK" ? ApiUnixJack : ApiLinuxAlsa, Client);
        if (!Ok(output))
        {
            string reason = Message(output);
            StopJack(jack);
            throw new InvalidOperationException($"RtMidi could not make a {backend} output: {reason}");
        }
        rtmidi_open_virtual_port(output, PortName);
        if (!output->Ok)
        {
            string reason = Message(output);
            rtmidi_out_free(output);
            StopJack(jack);
            throw new InvalidOperationException($"RtMidi could not open the virtual {backend} port: {reason}");
        }
        return new MidiNoteSender(backend, output, jack, name, backend == "JACK" ? jackPeriod : 0);
    }

    /// <summary>Sends a note-on at full velocity; returns CLOCK_MONOTONIC (seconds) once RtMidi has taken it.</summary>
    public double NoteOn() => Send(NoteOnStatus, 127);

    public void NoteOff() => Send(NoteOffStatus, 0);

    private double Send(byte status, byte velocity)
    {
        byte* m = stackalloc byte[3] { status, Note, velocity };
        int rc = rtmidi_out_send_message(_out, m, 3);
        double sent = Monotonic.Now;
        if (rc != 0 || !_out->Ok) throw new InvalidOperationException($"RtMidi could not send: {Message(_out)}");
        return sent;
    }

    /// <summary>
    /// How long the MIDI system itself takes to carry a note: an input of this process opened on
    /// the output, <paramref name="notes"/> note-ons sent, each arrival stamped in RtMidi's callback
    /// (ms, sorted). Run before the app starts, which would otherwise hear them too.
    /// </summary>
    public double[] MeasureTransport(int notes)
    {
        var input = rtmidi_in_create(Backend == "JACK" ? ApiUnixJack : ApiLinuxAlsa, Client + "-probe", 1024);
        if (!Ok(input)) throw new InvalidOperationException($"RtMidi could not make a {Backend} input: {Message(input)}");
        try
        {
            int index = PortNames(input).FindIndex(n => n.Contains(Client + ":" + PortName, StringComparison.Ordinal));
            if (index < 0) throw new InvalidOperationException($"the probe does not see {AppPortName}");
            rtmidi_in_set_callback(input, &OnProbeMessage, null);
            rtmidi_open_port(input, (uint)index, "probe");
            if (!input->Ok) throw new InvalidOperationException($"the probe could not open {AppPortName}: {Message(input)}");
            // The new connection carries notes from one of the server's next cycles on: until then they are lost.
            var warm = Stopwatch.StartNew();
            while (!double.IsFinite(Probe(TimeSpan.FromMilliseconds(250))))
                if (warm.Elapsed.TotalSeconds > 20) throw new TimeoutException($"no note came through {Backend} to the probe within 20 s");
            var found = new List<double>();
            var random = new Random(99);
            for (int i = 0; i < notes; i++)
            {
                Thread.Sleep(10 + random.Next(20));   // off any grid of the server's cycle
                double took = Probe(TimeSpan.FromSeconds(2));
                if (double.IsFinite(took)) found.Add(took);
            }
            TransportLost = notes - found.Count;
            return Transport = found.Order().ToArray();
        }
        finally
        {
            rtmidi_in_cancel_callback(input);
            rtmidi_close_port(input);
            rtmidi_in_free(input);
        }
    }

    /// <summary>One note-on to the probe and back: ms from its send to its arrival, or NaN when it did not come within <paramref name="wait"/>.</summary>
    private double Probe(TimeSpan wait)
    {
        Volatile.Write(ref _arrivedBits, BitConverter.DoubleToInt64Bits(double.NaN));
        double sent = NoteOn();
        var sw = Stopwatch.StartNew();
        double arrived;
        while (!double.IsFinite(arrived = BitConverter.Int64BitsToDouble(Volatile.Read(ref _arrivedBits))) && sw.Elapsed < wait) Thread.Sleep(0);
        NoteOff();
        return double.IsFinite(arrived) ? (arrived - sent) * 1000 : double.NaN;
    }

    // The probe's callback runs on RtMidi's thread and only stamps the arrival of a note-on.
    private static long _arrivedBits;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnProbeMessage(double delta, byte* message, nuint size, void* user)
    {
        double now = Monotonic.Now;
        if (size < 3 || message[0] != NoteOnStatus || message[2] == 0) return;
        Volatile.Write(ref _arrivedBits, BitConverter.DoubleToInt64Bits(now));
    }

    /// <summary>
    /// A JACK server of its own on the dummy back end. JACK keeps a machine-wide table of a few
    /// servers and frees an entry only when one of the same name starts again, so the names
    /// come from a small pool: the first that no running server holds.
    /// </summary>
    private static (Process, string) StartJack(int period)
    {
        var said = new List<string>();
        for (int slot = 0; slot < 3; slot++)
        {
            string name = $"{Client}-{slot}";
            string socket = $"/dev/shm/jack_{name}_{getuid()}_0";
            if (File.Exists(socket)) continue;
            var psi = new ProcessStartInfo("jackd", $"-r -d dummy -r 48000 -p {period.ToString(CultureInfo.InvariantCulture)}")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.Environment["JACK_DEFAULT_SERVER"] = name;
            psi.Environment["JACK_NO_AUDIO_RESERVATION"] = "1";
            var jack = Process.Start(psi) ?? throw new InvalidOperationException("jackd did not start");
            jack.OutputDataReceived += (_, e) => { if (e.Data != null) lock (said) said.Add(e.Data); };
            jack.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (said) said.Add(e.Data); };
            jack.BeginOutputReadLine();
            jack.BeginErrorReadLine();
            var sw = Stopwatch.StartNew();
            while (!File.Exists(socket) && !jack.HasExited && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(50);
            if (File.Exists(socket)) return (jack, name);
            StopJack(jack);
        }
        lock (said) throw new InvalidOperationException("no JACK server could be started: " + string.Join(" / ", said.TakeLast(5)));
    }

    private static void StopJack(Process? jack)
    {
        if (jack == null) return;
        try
        {
            // Asked to stop, jackd leaves JACK's server table; killed, its entry stays taken.
            if (!jack.HasExited && kill(jack.Id, 15) == 0) jack.WaitForExit(10_000);
            if (!jack.HasExited) jack.Kill();
        }
        catch (InvalidOperationException) { }
        jack.Dispose();
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public void Dispose()
    {
        rtmidi_close_port(_out);
        rtmidi_out_free(_out);
        StopJack(_jack);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial uint getuid();

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}
