using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using PadDeck.Sounds;
using PadDeck.Sounds.Kits;
using PadDeck.Sounds.Libraries;

namespace PadDeck.Bench;

/// <summary>
/// Synthesis of the built-in sound set, which the play scene's load waits for the first time,
/// on eight cores (the process pinned to cores 0-7 and told it has eight, so the builder runs
/// seven workers as it would on an eight-core machine). The target is under a second.
/// <para>
/// What a player waits for is the first build in a fresh process: <see cref="FirstBuild"/> starts
/// one that builds the set once and exits, against <see cref="EmptyProcess"/>, the same process
/// exiting at once (the ratio's difference is the build). <see cref="WholeSet"/> and
/// <see cref="KitsOnly"/> are builds in a process that has built before (code compiled, heap
/// grown): the floor the first build tends to. Allocated bytes include the clips themselves;
/// the size of what the set keeps is printed once at setup.
/// </para>
/// </summary>
[MemoryDiagnoser]
[Config(typeof(EightCores))]
public class SoundSynthesisBench
{
    private RecipeGroup[] _kits = null!;
    private RecipeGroup[] _libraries = null!;

    private sealed class EightCores : ManualConfig
    {
        public EightCores()
        {
            var pinned = Job.Default.WithAffinity(0xFF).WithEnvironmentVariables(new EnvironmentVariable("DOTNET_PROCESSOR_COUNT", "8"));
            AddJob(pinned.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(10).WithId("8 cores"));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _kits = KitRecipes.All();
        _libraries = LibraryRecipes.All();
        var set = SoundSetBuilder.Build(_kits, _libraries);
        var clips = set.Kits.Concat(set.Libraries).SelectMany(g => g).ToList();
        Console.WriteLine($"// sound set: {clips.Count} clips, {clips.Sum(c => c.Turns - 1)} alternates, {clips.Sum(c => c.Length):F0} s of audio, " +
                          $"{set.SampleBytes / 1e6:F1} MB of samples, {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
    }

    /// <summary>A fresh process that builds the whole set once: what the first play scene waits for, with the runtime's start.</summary>
    [Benchmark]
    public int FirstBuild() => RunSelf("sounds-build");

    /// <summary>The same fresh process, exiting before it builds anything.</summary>
    [Benchmark(Baseline = true)]
    public int EmptyProcess() => RunSelf("sounds-none");

    /// <summary>Everything again: 20 kits and 41 libraries, rendered in parallel, normalised, with their alternates.</summary>
    [Benchmark]
    public SoundSet WholeSet() => SoundSetBuilder.Build(_kits, _libraries);

    /// <summary>The kits alone: what the pads need.</summary>
    [Benchmark]
    public SoundSet KitsOnly() => SoundSetBuilder.Build(_kits, []);

    /// <summary>`sounds-build` and `sounds-none`: the child side of <see cref="FirstBuild"/> and <see cref="EmptyProcess"/>.</summary>
    public static int Child(string mode)
    {
        if (mode == "sounds-build") SoundSetBuilder.Build();
        return 0;
    }

    private static int RunSelf(string mode)
    {
        // This assembly under the dotnet host, with the runtime settings of its own build (the
        // benchmark itself runs in a process BenchmarkDotNet generated around it).
        var dll = typeof(SoundSynthesisBench).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        if (!File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")))
        {
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add("--runtimeconfig");
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "") + ".runtimeconfig.json"));
        }
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(mode);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the child exited with {child.ExitCode}");
        return child.ExitCode;
    }
}
