using BenchmarkDotNet.Running;
using PadDeck.Bench.Latency;

// `latency <folder>...` reports the latency probe's runs; `fuzz [--seconds n] [--report dir]`
// mutates audio and save files against the loader; anything else runs the benchmarks.
if (args.Length > 0 && args[0] == "fuzz")
    return new PadDeck.Bench.Fuzz.FuzzRunner(PadDeck.Bench.Fuzz.FuzzOptions.Parse(args[1..])).Run();
if (args.Length > 0 && args[0] == "latency")
{
    foreach (var dir in args.Skip(1))
    {
        Console.WriteLine($"## {dir}");
        Console.WriteLine(LatencyReport.Format(LatencyReport.Analyse(dir)));
    }
    return 0;
}
if (args.Length == 2 && args[0] == "sounds")
{
    PadDeck.Bench.SoundExport.Run(args[1]);
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
