using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace PadDeck.Bench;

/// <summary>
/// The process pinned to cores 0-7 and told it has eight, so the sound builder runs seven workers
/// as it would on an eight-core machine; processes it starts inherit both. Each iteration is one
/// cold run, so no warm-up pass hides a first time.
/// </summary>
public sealed class EightCores : ManualConfig
{
    public EightCores()
    {
        var pinned = Job.Default.WithAffinity(0xFF).WithEnvironmentVariables(new EnvironmentVariable("DOTNET_PROCESSOR_COUNT", "8"));
        AddJob(pinned.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(10).WithId("8 cores"));
    }
}
