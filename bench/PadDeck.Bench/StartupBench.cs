using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace PadDeck.Bench;

/// <summary>
/// What a player waits for from starting PadDeck to its menu on screen, the installed app against
/// the source tree's scripts/run.sh: each run starts the process, draws the menu's first frame
/// (PADDECK_EXIT_AFTER_FRAMES=1), and ends. Both run on SDL's offscreen video and dummy audio, so
/// the figures hold the process start, the runtime's start (JIT or ReadyToRun code), SDL, fonts,
/// the sound set and the first frame, and for run.sh also its package check and `dotnet run`'s
/// up-to-date build check; not a display server's own start.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class StartupBench
{
    private string _repo = "", _prefix = "", _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _repo = Repository.Root();
        _prefix = Directory.CreateTempSubdirectory("paddeck-bench-prefix-").FullName;
        _data = Directory.CreateTempSubdirectory("paddeck-bench-data-").FullName;
        int code = Run("bash", $"\"{Path.Combine(_repo, "scripts", "install.sh")}\" --prefix \"{_prefix}\"", 600);
        if (code != 0) throw new InvalidOperationException("scripts/install.sh failed");
        // The source tree built once, so run.sh measures a player's second start, not a first build.
        if (Run("dotnet", $"build \"{Path.Combine(_repo, "src", "PadDeck")}\" -c Release -nologo -v quiet", 600) != 0)
            throw new InvalidOperationException("dotnet build failed");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Run("bash", $"\"{Path.Combine(_repo, "scripts", "install.sh")}\" --uninstall --prefix \"{_prefix}\"", 60);
        foreach (var dir in new[] { _prefix, _data })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "scripts/run.sh")]
    public int SourceTree() => Run(Path.Combine(_repo, "scripts", "run.sh"), "", 120);

    [Benchmark(Description = "installed paddeck")]
    public int Installed() => Run(Path.Combine(_prefix, "bin", "paddeck"), "", 120);

    private int Run(string file, string args, int seconds)
    {
        var psi = new ProcessStartInfo(file, args)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _repo,
        };
        psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        // A display is named so run.sh does not start a virtual one of its own.
        psi.Environment["DISPLAY"] = ":0";
        psi.Environment["PADDECK_EXIT_AFTER_FRAMES"] = "1";
        if (_data != "")
        {
            psi.Environment["PADDECK_DATA_DIR"] = _data;
            psi.Environment["PADDECK_MUSIC_DIR"] = _data;
        }
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"{file} did not end within {seconds} s");
        }
        return p.ExitCode;
    }
}
