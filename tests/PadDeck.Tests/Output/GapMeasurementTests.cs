using System.Globalization;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Output;

/// <summary>
/// Gap figures on demand (scripts/measure-gaps.sh): the tone's phase jumps at the sink monitor
/// over PADDECK_GAP_SECONDS with PADDECK_GAP_BUSY busy loops, against the paplay control.
/// Skipped unless PADDECK_GAP_SECONDS is set.
/// </summary>
[Collection(MeasuredAloneCollection.Name)]
public class GapMeasurementTests(ITestOutputHelper output)
{
    public sealed class MeasureFactAttribute : FactAttribute, IDeskTest
    {
        public MeasureFactAttribute()
        {
            if (Environment.GetEnvironmentVariable("PADDECK_GAP_SECONDS") == null) Skip = "a measurement: set PADDECK_GAP_SECONDS to run it";
            else if (SystemTools.Missing(VirtualDesk.Tools) is { } missing) Skip = missing;
        }
    }

    private static int Int(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>The one-minute load average: the machine is shared, and the figures mean little without it.</summary>
    private static string Load() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    [MeasureFact]
    public void Measure()
    {
        string loadBefore = Load();
        int seconds = Int("PADDECK_GAP_SECONDS", 60), busy = Int("PADDECK_GAP_BUSY", 0), rate = Int("PADDECK_GAP_RATE", 48000);
        using var rig = new OutputRig(rate);
        rig.StartCaptures();
        rig.Load(busy);
        // The app's own default period unless asked otherwise (desks default to a roomy one).
        var extra = new Dictionary<string, string>
        {
            ["PADDECK_AUDIO_FRAMES"] = Environment.GetEnvironmentVariable("PADDECK_GAP_FRAMES")
                                       ?? PadDeck.Platform.Audio.AudioPeriod.Default.ToString(CultureInfo.InvariantCulture),
        };
        // A folder that keeps the built sound set between runs measures a player's later starts;
        // without it every run is a first start, which builds the set beside the playing tone.
        if (Environment.GetEnvironmentVariable("PADDECK_GAP_CACHE") is { Length: > 0 } cache) extra["XDG_CACHE_HOME"] = cache;
        var app = rig.StartApp(extra);
        app.WaitForPlayScene();
        app.WaitFor(() => app.Said("audio: the audio thread runs at "), "the audio thread to start", 60);
        rig.MeasureAppFromNow();
        int controlMs = Int("PADDECK_GAP_CONTROL_MS", (int)Math.Ceiling(PadDeck.Platform.Audio.AudioPeriod.Milliseconds(rig.GrantedFrames())));
        rig.StartControl(seconds + 60, controlMs);
        var (heard, control) = rig.Measure(seconds, seconds + 120);
        var line = $"gaps: {rate} Hz sink, {busy} busy loops, {seconds} s: app {heard}; paplay at {controlMs} ms ({rig.ControlScheduling}) {control}; {app.Count("audio: underrun")} underruns seen, {app.Count("audio: pulseaudio device, ") - 1} reopenings{(app.Said("sound set read from") ? ", sound set read from the cache" : ", sound set built")}; machine load {loadBefore} before, {Load()} after; server main thread {rig.Desk.SoundServerScheduling}";
        output.WriteLine(line);
        output.WriteLine(string.Join("\n", app.Output.Split('\n').Where(l => l.StartsWith("audio:", StringComparison.Ordinal))));
        File.AppendAllText(Environment.GetEnvironmentVariable("PADDECK_GAP_LOG") ?? "/tmp/paddeck-gaps.txt", line + "\n");
    }
}
