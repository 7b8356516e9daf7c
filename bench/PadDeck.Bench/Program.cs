using BenchmarkDotNet.Running;
using PadDeck.Bench.Latency;
using PadDeck.Sounds;

// `fuzz [--seconds n] [--report dir]` mutates audio and save files against the loader;
// `sounds <folder>` writes the built-in sounds out (`sounds-build`, `sounds-cached <cache folder>`, `sounds-none`: the sound-set benchmark's fresh processes).
// `latency <app> <folder> [presses]` measures the app with real presses at a small period and at
// the default, each quiet and with music and the effects panel (or one of them: [period|default] [quiet|music]); exits non-zero when any hit in the
// app's own output is off its promised frame. `latency-report <folder>...` reports runs again.
// `latency-midi <app> <folder> ...` measures note-ons from a virtual MIDI controller the same way (see MidiLatency).
// Anything else runs the benchmarks.
if (args.Length > 0 && args[0] == "fuzz")
    return new PadDeck.Bench.Fuzz.FuzzRunner(PadDeck.Bench.Fuzz.FuzzOptions.Parse(args[1..])).Run();
if (args.Length == 1 && args[0] is "sounds-build" or "sounds-none") return PadDeck.Bench.SoundSynthesisBench.Child(args[0]);
if (args.Length == 2 && args[0] == "sounds-cached") return PadDeck.Bench.SoundSynthesisBench.Child(args[0], args[1]);
if (args.Length == 2 && args[0] == "sounds")
{
    PadDeck.Bench.SoundExport.Run(args[1]);
    return 0;
}
if (args.Length > 0 && args[0] is "latency-midi" or "latency-midi-report")
    return MidiLatency.Run(args);
if (args.Length > 0 && args[0] is "latency" or "latency-report")
{
    var attack = Onsets.Attack(SoundSet.Shared(null).Kits[LiveLatencyRun.KitIndex][LiveLatencyRun.PadIndex]);
    var dirs = new List<string>();
    if (args[0] == "latency")
    {
        string app = args[1], root = args[2];
        int presses = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 200;
        // One configuration only when given: a period (or "default") and "quiet" or "music".
        var configs = args.Length > 5
            ? [(args[4] == "default" ? null : int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture), args[5] == "music")]
            : new (int?, bool)[] { (32, false), (32, true), (null, false), (null, true) };
        foreach (var (period, music) in configs)
        {
            var dir = Path.Combine(root, $"period-{period?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "default"}-{(music ? "music" : "quiet")}");
            Console.Error.WriteLine($"latency: {dir}");
            new LiveLatencyRun(app, dir).Run(period, music, presses);
            dirs.Add(dir);
        }
    }
    else dirs.AddRange(args.Skip(1));

    bool failed = false;
    Console.WriteLine(LatencyReport.Header);
    var details = new List<string>();
    foreach (var dir in dirs)
    {
        var r = LatencyReport.Analyse(dir, attack);
        LatencyFigure.Keep(dir, r);
        Console.WriteLine(LatencyReport.Row(r));
        details.Add($"{Path.GetFileName(dir)}: {LatencyReport.Details(r)}; load {r.Facts.GetValueOrDefault("load", "?")}");
        if (InputTiming.Read(dir) is { } input)
        {
            details.Add($"{Path.GetFileName(dir)}: {InputTiming.Describe(input)}");
            if (int.TryParse(r.Facts.GetValueOrDefault("hit_delay_frames"), out int delay))
                details.Add($"{Path.GetFileName(dir)}: {InputTiming.DescribeOutput(input, r.LatencyPerPressMs, delay * 1000.0 / 48000)}");
            InputTiming.WritePresses(Path.Combine(dir, "latency.csv"), input, r.LatencyPerPressMs);
        }
        failed |= !LatencyReport.Kept(r);
    }
    foreach (var d in details) Console.WriteLine(d);
    if (failed) Console.WriteLine("FAILED: hits off the frame their placement promised, or started late");
    return failed ? 1 : 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
