using System.Globalization;
using PadDeck.Sounds;

namespace PadDeck.Bench.Latency;

/// <summary>
/// The latency report for a pad controller: the same measured run as the pointer's (the real app
/// on its play screen, the null sink's monitor recorded, a reference click before each hit), with
/// note-ons from a virtual MIDI output instead of XTest presses, each stamped as it leaves.
/// <code>
/// latency-midi &lt;app&gt; &lt;folder&gt; [notes] [JACK|ALSA] [jack period] [period|default]
/// latency-midi-report &lt;folder&gt;...
/// </code>
/// Without a period both the small one (32) and the app's default are measured. Exits non-zero
/// when a hit in the app's own output is off the frame its placement promised, or when no note
/// was heard at all.
/// </summary>
public static class MidiLatency
{
    public const string Header =
        "| MIDI through | of it, the MIDI system: median (p95) | period asked | granted | block | hit delay (frames) | notes heard | median | p5–p95 | spread p5–p95 | p99 | hits on their promised frame |\n" +
        "|---|---|---|---|---|---|---|---|---|---|---|---|";

    public static int Run(string[] args)
    {
        var attack = Onsets.Attack(SoundSet.Shared(null).Kits[LiveLatencyRun.KitIndex][LiveLatencyRun.PadIndex]);
        var dirs = new List<string>();
        if (args[0] == "latency-midi")
        {
            if (args.Length < 3)
            {
                Console.Error.WriteLine("latency-midi <app> <folder> [notes] [JACK|ALSA] [jack period] [period|default]");
                return 2;
            }
            string app = args[1], root = args[2];
            int notes = args.Length > 3 ? Int(args[3]) : 200;
            string backend = args.Length > 4 ? args[4].ToUpperInvariant() : "JACK";
            int jackPeriod = args.Length > 5 ? Int(args[5]) : 64;
            int?[] periods = args.Length > 6 ? [args[6] == "default" ? null : Int(args[6])] : [32, null];
            if (MidiNoteSender.Unavailable(backend) is { } why)
            {
                Console.Error.WriteLine($"latency-midi: cannot measure over {backend}: {why}");
                return 2;
            }
            foreach (var period in periods)
            {
                var dir = Path.Combine(root, $"midi-{backend.ToLowerInvariant()}-period-{period?.ToString(CultureInfo.InvariantCulture) ?? "default"}");
                Console.Error.WriteLine($"latency-midi: {dir}");
                using var sender = MidiNoteSender.Open(backend, jackPeriod);
                sender.MeasureTransport(200);
                new LiveLatencyRun(app, dir).Run(period, musicAndEffects: false, notes, sender);
                dirs.Add(dir);
            }
        }
        else dirs.AddRange(args.Skip(1));

        bool failed = false;
        Console.WriteLine(Header);
        var details = new List<string>();
        foreach (var dir in dirs)
        {
            var r = LatencyReport.Analyse(dir, attack);
            Console.WriteLine(Row(r));
            details.Add($"{Path.GetFileName(dir)}: {LatencyReport.Details(r)}; load {r.Facts.GetValueOrDefault("load", "?")}");
            details.Add($"{Path.GetFileName(dir)}: the MIDI system alone (send to an RtMidi input callback of the measuring tool, before the app started): {r.Facts.GetValueOrDefault("transport", "-")}");
            if (!LatencyReport.Kept(r)) failed = true;
            if (LatencyReport.Heard(r).Length == 0)
            {
                details.Add($"{Path.GetFileName(dir)}: no note was heard: is note {MidiNoteSender.Note} still pad {LiveLatencyRun.PadIndex + 1} of kit {LiveLatencyRun.KitIndex}?");
                failed = true;
            }
        }
        foreach (var d in details) Console.WriteLine(d);
        if (failed) Console.WriteLine("FAILED: notes not heard, or hits off the frame their placement promised");
        return failed ? 1 : 0;
    }

    public static string Row(LatencyReport.Result r)
    {
        var l = LatencyReport.Heard(r).OrderBy(x => x).ToArray();
        string Ms(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
        string Cell(double p) => l.Length == 0 ? "-" : Ms(LatencyReport.Pct(l, p));
        string F(string k) => r.Facts.TryGetValue(k, out var v) ? v : "?";
        string through = F("input").Contains("JACK", StringComparison.Ordinal)
            ? $"JACK, {F("jack_period")}-frame cycle"
            : F("input").Contains("ALSA", StringComparison.Ordinal) ? "ALSA sequencer" : F("input");
        string spread = l.Length == 0 ? "-" : Ms(LatencyReport.Pct(l, 0.95) - LatencyReport.Pct(l, 0.05));
        return $"| {through} | {F("transport_median")} ({F("transport_p95")}) ms | {F("period_asked")} | {F("granted_frames")} | {F("block_frames")} | {F("hit_delay_frames")} | {l.Length}/{r.Presses} | " +
            $"{Cell(0.5)} ms | {Cell(0.05)}–{Cell(0.95)} ms | {spread} ms | {Cell(0.99)} ms | {LatencyReport.OnFrame(r)} |";
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
