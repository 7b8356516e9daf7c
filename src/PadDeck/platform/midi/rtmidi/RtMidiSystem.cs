using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using PadDeck.Platform.Engine;
using static PadDeck.Platform.Midi.RtMidi.RtMidiNative;

namespace PadDeck.Platform.Midi.RtMidi;

/// <summary>
/// MIDI through RtMidi on Linux: the ALSA sequencer (where desktop USB controllers appear) and a
/// running JACK server, each used when it is there. One control thread opens every input port
/// of each, looks again every two seconds (ports that appear are opened, ports that vanish are
/// closed quietly) and sends the pad-light echoes to the outputs of the same devices, so the main
/// thread never waits on RtMidi. With no MIDI system at all it says so once and stays idle.
/// </summary>
public sealed unsafe partial class RtMidiSystem : IDisposable
{
    /// <summary>How often the ports are looked at again.</summary>
    public static readonly TimeSpan RescanInterval = TimeSpan.FromSeconds(2);

    /// <summary>How long an echoed pad light stays on.</summary>
    public static readonly TimeSpan LightTime = TimeSpan.FromMilliseconds(100);

    private const byte DrumChannelNoteOn = 0x99, DrumChannelNoteOff = 0x89, LightVelocity = 127;

    private readonly MidiHub _hub;
    private readonly Logs _log;
    private readonly string _client;
    private readonly Backend[] _backends;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _echoGate = new();
    private readonly Queue<byte> _echoes = new(64);
    private readonly long[] _lightOffDue = new long[128];
    private volatile bool _stopping;
    private int _nextPortId = 1;
    private bool _saidNoInput;

    private RtMidiSystem(MidiHub hub, Logs log, string client)
    {
        _hub = hub;
        _log = log;
        _client = client;
        _backends =
        [
            new Backend("ALSA", ApiLinuxAlsa, _ => File.Exists("/dev/snd/seq"), retryAfterFailure: false),
            new Backend("JACK", ApiUnixJack, JackServerRuns, retryAfterFailure: true),
        ];
        Array.Fill(_lightOffDue, long.MaxValue);
        _thread = new Thread(Run) { IsBackground = true, Name = "midi ports" };
    }

    /// <summary>Starts looking for MIDI input for <paramref name="hub"/>; <paramref name="client"/> names the app's MIDI clients.</summary>
    public static RtMidiSystem Start(MidiHub hub, Logs log, string client = "PadDeck")
    {
        var system = new RtMidiSystem(hub, log, client);
        hub.LightsSink = system.QueueLight;
        system._thread.Start();
        return system;
    }

    /// <summary>Main thread: queue a pad light; the control thread sends it.</summary>
    private void QueueLight(byte note)
    {
        lock (_echoGate)
        {
            if (_echoes.Count < 64) _echoes.Enqueue(note);
        }
        _wake.Set();
    }

    private void Run()
    {
        if (!IsPresent)
        {
            _hub.SetStatus(MidiStatus.NoInput, MidiHub.NoInputText);
            _log.Debug("midi: no MIDI input (RtMidi, librtmidi.so.6, is not installed)");
            return;
        }
        long nextScan = 0;
        while (!_stopping)
        {
            long now = Stopwatch.GetTimestamp();
            if (now >= nextScan)
            {
                Scan();
                nextScan = Stopwatch.GetTimestamp() + (long)(RescanInterval.TotalSeconds * Stopwatch.Frequency);
            }
            SendLights();
            long wakeAt = Math.Min(nextScan, NextLightOff());
            long waitTicks = Math.Max(0, wakeAt - Stopwatch.GetTimestamp());
            _wake.WaitOne(TimeSpan.FromSeconds(Math.Min(waitTicks / (double)Stopwatch.Frequency, RescanInterval.TotalSeconds)));
        }
        foreach (var b in _backends) b.Close(abandon: false);
    }

    private void Scan()
    {
        foreach (var b in _backends)
        {
            try { ScanBackend(b); }
            catch (Exception ex) { _log.Error($"midi: {b.Name} failed ({ex.Message}); it is left alone"); b.Failed = true; }
        }

        var ports = _backends.SelectMany(b => b.Inputs.Select(i => i.Port)).ToArray();
        _hub.SetPorts(ports);
        var working = _backends.Where(b => b.Working).Select(b => b.Name).ToList();
        if (working.Count == 0)
        {
            _hub.SetStatus(MidiStatus.NoInput, MidiHub.NoInputText);
            if (!_saidNoInput) _log.Debug("midi: no MIDI input (no ALSA sequencer, no JACK server)");
            _saidNoInput = true;
            return;
        }
        _saidNoInput = false;
        string count = ports.Length switch { 0 => "no controller yet", 1 => "1 port", _ => $"{ports.Length} ports" };
        _hub.SetStatus(MidiStatus.Listening, $"listening on {string.Join(" and ", working)}: {count}");
    }

    private void ScanBackend(Backend b)
    {
        if (!b.Available(b.Working))
        {
            if (b.Working) _log.Debug($"midi: {b.Name} went away; its ports are closed");
            // A JACK server that ended leaves its clients dead; closing them could wait on it.
            b.Close(abandon: true);
            if (b.RetryAfterFailure) b.Failed = false;
            return;
        }
        if (b.Failed) return;
        if (b.ProbeIn == null)
        {
            var probeIn = rtmidi_in_create(b.Api, _client, 16);
            var probeOut = rtmidi_out_create(b.Api, _client);
            if (!Ok(probeIn) || !Ok(probeOut))
            {
                _log.Debug($"midi: {b.Name} could not be opened");
                if (probeIn != null) rtmidi_in_free(probeIn);
                if (probeOut != null) rtmidi_out_free(probeOut);
                b.Failed = true;
                return;
            }
            b.ProbeIn = probeIn;
            b.ProbeOut = probeOut;
            _log.Debug($"midi: listening on {b.Name}");
        }

        var inputs = PortNames(b.ProbeIn).Where(n => !MidiPortNames.IsOwn(n, _client)).ToList();
        var outputs = PortNames(b.ProbeOut).Where(n => !MidiPortNames.IsOwn(n, _client)).ToList();

        for (int i = b.Inputs.Count - 1; i >= 0; i--)
        {
            var input = b.Inputs[i];
            if (inputs.Contains(input.Port.Name)) continue;
            b.Inputs.RemoveAt(i);
            input.Dispose();
            _log.Debug($"midi: {input.Port.Name} ({b.Name}) went away");
        }
        foreach (var name in inputs)
        {
            if (b.Inputs.Exists(i => i.Port.Name == name)) continue;
            var port = new MidiPort(_nextPortId++, name, b.Name);
            var input = RtMidiInput.Open(b.Api, _client, name, port, _hub, out var why);
            if (input == null) { _log.Debug($"midi: {name} ({b.Name}) could not be opened: {why}"); continue; }
            b.Inputs.Add(input);
            _log.Debug($"midi: input {name} ({b.Name}) open");
        }

        var wanted = new HashSet<string>();
        foreach (var input in b.Inputs)
        {
            var lights = MidiPortNames.LightsFor(input.Port.Name, outputs);
            if (lights != null && !b.Outputs.ContainsKey(lights))
            {
                var output = RtMidiOutput.Open(b.Api, _client, lights);
                if (output != null)
                {
                    b.Outputs[lights] = output;
                    _log.Debug($"midi: lights {lights} ({b.Name}) open for {input.Port.Name}");
                }
            }
            bool has = lights != null && b.Outputs.ContainsKey(lights);
            input.Port.HasLights = has;
            if (has) wanted.Add(lights!);
        }
        foreach (var gone in b.Outputs.Keys.Where(k => !wanted.Contains(k)).ToList())
        {
            b.Outputs[gone].Dispose();
            b.Outputs.Remove(gone);
        }
    }

    private void SendLights()
    {
        long now = Stopwatch.GetTimestamp();
        while (true)
        {
            byte note;
            lock (_echoGate)
            {
                if (!_echoes.TryDequeue(out note)) break;
            }
            note &= 0x7F;
            foreach (var b in _backends)
                foreach (var o in b.Outputs.Values) o.Send(DrumChannelNoteOn, note, LightVelocity);
            _lightOffDue[note] = now + (long)(LightTime.TotalSeconds * Stopwatch.Frequency);
        }
        for (int n = 0; n < _lightOffDue.Length; n++)
        {
            if (_lightOffDue[n] > now) continue;
            _lightOffDue[n] = long.MaxValue;
            foreach (var b in _backends)
                foreach (var o in b.Outputs.Values) o.Send(DrumChannelNoteOff, (byte)n, 0);
        }
    }

    private long NextLightOff()
    {
        long next = long.MaxValue;
        foreach (long due in _lightOffDue) next = Math.Min(next, due);
        return next;
    }

    /// <summary>
    /// jackd makes its socket in /dev/shm; looking there first spares a JACK client that would only
    /// complain. Before connecting, the socket must also answer: a server that crashed leaves it behind.
    /// </summary>
    private static bool JackServerRuns(bool connected)
    {
        string server = Environment.GetEnvironmentVariable("JACK_DEFAULT_SERVER") is { Length: > 0 } s ? s : "default";
        string path = $"/dev/shm/jack_{server}_{getuid()}_0";
        if (!File.Exists(path)) return false;
        if (connected) return true;
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial uint getuid();

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        // The thread may still be inside RtMidi (a JACK server that hangs); then the event stays.
        if (!_thread.IsAlive || _thread.Join(TimeSpan.FromSeconds(3))) _wake.Dispose();
    }

    /// <summary>One RtMidi back end and what is open on it. Control thread only.</summary>
    /// <param name="name">"ALSA" or "JACK", for the log and the settings panel.</param>
    /// <param name="api">RtMidi's number of the back end.</param>
    /// <param name="available">Whether the back end is there now, told whether it is connected already.</param>
    /// <param name="retryAfterFailure">Whether a back end that failed is tried again once it has gone and come back.</param>
    private sealed class Backend(string name, int api, Func<bool, bool> available, bool retryAfterFailure)
    {
        public string Name { get; } = name;
        public int Api { get; } = api;
        public Func<bool, bool> Available { get; } = available;
        public bool RetryAfterFailure { get; } = retryAfterFailure;
        public bool Failed { get; set; }
        public Wrapper* ProbeIn { get; set; }
        public Wrapper* ProbeOut { get; set; }
        public List<RtMidiInput> Inputs { get; } = new();
        public Dictionary<string, RtMidiOutput> Outputs { get; } = new();

        public bool Working => ProbeIn != null && !Failed;

        public void Close(bool abandon)
        {
            if (!abandon)
            {
                foreach (var i in Inputs) i.Dispose();
                foreach (var o in Outputs.Values) o.Dispose();
                if (ProbeIn != null) rtmidi_in_free(ProbeIn);
                if (ProbeOut != null) rtmidi_out_free(ProbeOut);
            }
            Inputs.Clear();
            Outputs.Clear();
            ProbeIn = null;
            ProbeOut = null;
        }
    }
}
