using BenchmarkDotNet.Running;
using PadDeck.Bench.Latency;

// `latency <folder>...` reports the latency probe's runs; anything else runs the benchmarks.
if (args.Length > 0 && args[0] == "latency")
{
    foreach (var dir in args.Skip(1))
    {
        Console.WriteLine($"## {dir}");
        Console.WriteLine(LatencyReport.Format(LatencyReport.Analyse(dir)));
    }
    return;
}
if (args.Length == 2 && args[0] == "sounds")
{
    PadDeck.Bench.SoundExport.Run(args[1]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
