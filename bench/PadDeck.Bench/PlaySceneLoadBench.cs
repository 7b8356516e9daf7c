using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using PadDeck.Sounds.Cache;

namespace PadDeck.Bench;

/// <summary>
/// What a player waits for from starting PadDeck to the play scene's first frame: the app of the
/// source tree (its Release build) opened straight on the play scene, which builds its kits and
/// libraries or reads them from the cache, draws one frame and ends. Against <see cref="Menu"/>,
/// the same start to the menu's first frame, so the difference is the play scene's load. Eight
/// pinned cores (<see cref="EightCores"/>), SDL's offscreen video and dummy audio. Each run checks
/// in the app's log that it read or built the set as its name says, so a wrong setup fails.
/// </summary>
[Config(typeof(EightCores))]
public class PlaySceneLoadBench
{
    private string _app = "", _scratch = "";

    [GlobalSetup]
    public void Setup()
    {
        var repo = Repository.Root();
        if (Run("dotnet", $"build \"{Path.Combine(repo, "src", "PadDeck")}\" -c Release -nologo -v quiet", null, 600).Code != 0)
            throw new InvalidOperationException("dotnet build failed");
        _app = Path.Combine(repo, "src", "PadDeck", "bin", "Release", "net10.0", "PadDeck");
        _scratch = Directory.CreateTempSubdirectory("paddeck-bench-play-").FullName;
        // The first start builds the set and writes the cache; the cached runs read it from then on.
        var first = Run(_app, "", App(1, cache: true), 120);
        if (!first.Output.Contains("sound set written to ")) throw new InvalidOperationException("the first start wrote no cache:\n" + first.Output);
        var file = Path.Combine(_scratch, "cache", "PadDeck", "PadDeck", SoundSetCache.FileName);
        Console.WriteLine($"// sound cache: {new FileInfo(file).Length / 1e6:F1} MB; load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_scratch, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "to the menu")]
    public int Menu() => Start(0, cache: true, says: null, not: "Loading Ad: ");

    [Benchmark(Description = "to the play scene, sounds from the cache")]
    public int PlaySceneCached() => Start(1, cache: true, says: "sound set read from ", not: "sound set built");

    [Benchmark(Description = "to the play scene, sounds built")]
    public int PlaySceneBuilt() => Start(1, cache: false, says: "Loading Ad: ", not: "sound set read from ");

    /// <summary>One start, which must print <paramref name="says"/> (the play scene announces its first advert load) and not <paramref name="not"/>.</summary>
    private int Start(int scene, bool cache, string? says, string not)
    {
        var (code, output) = Run(_app, "", App(scene, cache), 120);
        if (code != 0 || (says != null && !output.Contains(says)) || output.Contains(not))
            throw new InvalidOperationException($"the app (scene {scene}, cache {cache}) exited with {code}, said \"{says}\" {output.Contains(says ?? "")}, \"{not}\" {output.Contains(not)}:\n{output}");
        return code;
    }

    private Dictionary<string, string> App(int scene, bool cache) => new()
    {
        ["SDL_VIDEO_DRIVER"] = "offscreen",
        ["SDL_AUDIO_DRIVER"] = "dummy",
        ["HOME"] = _scratch,
        ["XDG_CACHE_HOME"] = Path.Combine(_scratch, "cache"),
        ["PADDECK_DATA_DIR"] = Path.Combine(_scratch, "data"),
        ["PADDECK_MUSIC_DIR"] = Path.Combine(_scratch, "music"),
        ["PADDECK_LOG_STDOUT"] = "1",
        ["PADDECK_START_SCENE"] = scene.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["PADDECK_EXIT_AFTER_FRAMES"] = "1",
        ["PADDECK_SOUND_CACHE"] = cache ? "on" : "off",
    };

    private static (int Code, string Output) Run(string file, string args, Dictionary<string, string>? env, int seconds)
    {
        var psi = new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in env ?? []) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"{file} did not end within {seconds} s");
        }
        return (p.ExitCode, output.Result + error.Result);
    }
}
