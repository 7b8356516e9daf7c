using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using PadDeck.Platform.Engine;
using PadDeck.Sounds;
using PadDeck.Sounds.Cache;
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
/// <para>
/// Once built, the set is kept on disk: <see cref="FirstRead"/> is the fresh process reading it
/// from a warm cache (the file in the page cache, as on a second start), <see cref="Read"/> the
/// same read in a process that has read before. Both fail if the cache is not used.
/// </para>
/// </summary>
[MemoryDiagnoser]
[Config(typeof(EightCores))]
public class SoundSynthesisBench
{
    private RecipeGroup[] _kits = null!;
    private RecipeGroup[] _libraries = null!;
    private string _cacheFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        _kits = KitRecipes.All();
        _libraries = LibraryRecipes.All();
        var set = SoundSetBuilder.Build(_kits, _libraries);
        var clips = set.Kits.Concat(set.Libraries).SelectMany(g => g).ToList();
        Console.WriteLine($"// sound set: {clips.Count} clips, {clips.Sum(c => c.Turns - 1)} alternates, {clips.Sum(c => c.Length):F0} s of audio, " +
                          $"{set.SampleBytes / 1e6:F1} MB of samples, {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        _cacheFolder = Directory.CreateTempSubdirectory("paddeck-bench-sound-cache-").FullName;
        var cache = new SoundSetCache(_cacheFolder, new Logs());
        cache.LoadOrBuild();
        cache.Writing?.Join();
        Console.WriteLine($"// sound cache: {new FileInfo(cache.FilePath).Length / 1e6:F1} MB");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_cacheFolder, recursive: true);

    /// <summary>A fresh process that builds the whole set once: what the first play scene waits for, with the runtime's start.</summary>
    [Benchmark]
    public int FirstBuild() => RunSelf("sounds-build");

    /// <summary>A fresh process that reads the set from a warm cache: what a second start waits for.</summary>
    [Benchmark]
    public int FirstRead() => RunSelf("sounds-cached", _cacheFolder);

    /// <summary>The same fresh process, exiting before it builds anything.</summary>
    [Benchmark(Baseline = true)]
    public int EmptyProcess() => RunSelf("sounds-none");

    /// <summary>Everything again: 20 kits and 41 libraries, rendered in parallel, normalised, with their alternates.</summary>
    [Benchmark]
    public SoundSet WholeSet() => SoundSetBuilder.Build(_kits, _libraries);

    /// <summary>The cache read again in this process: the floor of <see cref="FirstRead"/>.</summary>
    [Benchmark]
    public SoundSet Read() => SoundSetFile.Read(Path.Combine(_cacheFolder, SoundSetCache.FileName), BuilderIdentity.Current).Set
                              ?? throw new InvalidOperationException("the cache was not read");

    /// <summary>The kits alone: what the pads need.</summary>
    [Benchmark]
    public SoundSet KitsOnly() => SoundSetBuilder.Build(_kits, []);

    /// <summary>
    /// `sounds-build`, `sounds-cached folder` and `sounds-none`: the child side of <see cref="FirstBuild"/>,
    /// <see cref="FirstRead"/> and <see cref="EmptyProcess"/>.
    /// </summary>
    public static int Child(string mode, string? folder = null)
    {
        if (mode == "sounds-build") SoundSetBuilder.Build();
        // A cache that is not read fails the run rather than timing a build under this name.
        if (mode == "sounds-cached")
            new SoundSetCache(folder!, new Logs(), _ => throw new InvalidOperationException("the cache was not read"), BuilderIdentity.Current).LoadOrBuild();
        return 0;
    }

    private static int RunSelf(string mode, string? folder = null)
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
        if (folder != null) start.ArgumentList.Add(folder);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the child exited with {child.ExitCode}");
        return child.ExitCode;
    }
}
