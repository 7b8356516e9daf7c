using System.Text.RegularExpressions;
using PadDeck.Tests.Harness;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Output;

/// <summary>
/// The threads every period passes through (SDL's device thread and the PulseAudio client's two)
/// share one core when they run real-time, and are left where the system puts them otherwise.
/// </summary>
[Collection(MeasuredAloneCollection.Name)]
public partial class AudioThreadCoreTests
{
    [DeskFact]
    public void The_audio_threads_are_kept_on_the_device_threads_core_only_when_they_run_real_time()
    {
        using var rig = new OutputRig();
        var app = rig.StartApp();
        app.WaitForPlayScene();
        app.WaitFor(() => app.Said("audio: the audio thread runs at "), "the audio thread to start", 60);
        string said = app.Output.Split('\n').Last(l => l.StartsWith("audio: the audio thread runs at ", StringComparison.Ordinal));

        var cores = AudioThreads(app.ProcessId);
        Assert.True(cores.Count == 3, $"expected SDL's device thread and two client threads, found: {string.Join(", ", cores.Keys)}\n{said}");
        if (!said.Contains("real-time priority (") || said.Contains("refused"))
        {
            Assert.DoesNotContain("all on core", said);
            return;
        }
        var core = OneCore().Match(said);
        Assert.True(core.Success, $"real-time audio threads were not kept on one core: {said}");
        foreach (var (thread, allowed) in cores)
            Assert.True(allowed == core.Groups[1].Value, $"{thread} may run on {allowed}, not only on core {core.Groups[1].Value}\n{said}");
    }

    /// <summary>Thread name → the cores it may run on, as /proc lists them, for the audio path's threads.</summary>
    private static Dictionary<string, string> AudioThreads(int pid)
    {
        var found = new Dictionary<string, string>();
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            string name;
            try { name = File.ReadAllText(Path.Combine(task, "comm")).Trim(); }
            catch (IOException) { continue; }
            if (name is not ("PulseMainloop" or "PulseHotplug") && !name.StartsWith("SDLAudioP", StringComparison.Ordinal)) continue;
            var allowed = File.ReadLines(Path.Combine(task, "status")).First(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal));
            found[$"{name} ({Path.GetFileName(task)})"] = allowed["Cpus_allowed_list:".Length..].Trim();
        }
        return found;
    }

    [GeneratedRegex(@"all on core (\d+)")]
    private static partial Regex OneCore();
}
