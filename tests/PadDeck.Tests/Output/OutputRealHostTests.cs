using System.Diagnostics;
using PadDeck.Platform.Audio;
using PadDeck.Tests.Harness;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.Output;

/// <summary>
/// The app's output heard at a PulseAudio null sink's monitor: a steady tone tracked by its phase
/// beside a paplay control, and the sound server killed and started again under it.
/// </summary>
[Collection(MeasuredAloneCollection.Name)]
public class OutputRealHostTests(ITestOutputHelper output)
{
    private const double Seconds = 20;
    private const int BusyLoops = 3;

    /// <summary>
    /// Stretches of <see cref="Seconds"/> measured at most: the tests share the machine with
    /// builds and other suites, whose bursts can gap any client for a moment; a stretch clean
    /// beside the control passes, and a fault of the app's own shows in every one.
    /// </summary>
    private const int Stretches = 3;

    [DeskTheory("paplay")]
    [InlineData(48000)]
    [InlineData(44100)]
    public void A_steady_tone_keeps_its_phase_for_twenty_seconds_beside_busy_loops(int rate)
    {
        using var rig = new OutputRig(rate);
        rig.StartCaptures();
        rig.Load(BusyLoops);
        var app = rig.StartApp();
        app.WaitForPlayScene();
        app.WaitFor(() => app.Said("audio: the audio thread runs at "), "the audio thread to start", 60);
        rig.MeasureAppFromNow();
        // Like for like: the control is given the buffer the app was granted, so a gap that the
        // loaded machine forces on any client with that buffer shows on both.
        int controlMs = (int)Math.Ceiling(AudioPeriod.Milliseconds(rig.GrantedFrames()));
        rig.StartControl(Seconds * Stretches + 60, controlMs);

        var seen = new List<string>();
        for (int stretch = 1; ; stretch++)
        {
            int opened = app.Count("audio: pulseaudio device, ");
            var (heard, control) = rig.Measure(Seconds, Seconds + 120);
            int reopenings = app.Count("audio: pulseaudio device, ") - opened;
            seen.Add($"app {heard}; paplay at {controlMs} ms {control}; {reopenings} reopenings");
            output.WriteLine($"{rate} Hz sink, {BusyLoops} busy loops, stretch {stretch}: {seen[^1]}");
            Assert.InRange(heard.Level, OutputRig.Amplitude * 0.9, OutputRig.Amplitude * 1.1);
            // A loaded machine gaps any client with that buffer: the control shows how much.
            // Beyond that, the app's only gaps may be the ones it takes on purpose: each move to
            // a longer period reopens the device (logged and counted), which the tone hears once or twice.
            if (heard.Jumps <= control.Jumps + 2 * reopenings) return;
            Assert.True(stretch < Stretches,
                $"the app's tone jumped beyond the control's in each of {Stretches} stretches of {Seconds} s:\n{string.Join("\n", seen)}\n{Lines(app)}");
            rig.MeasureBothFromNow();
        }
    }

    [DeskFact]
    public void Sound_comes_back_within_three_seconds_when_the_sound_server_is_killed_and_started_again()
    {
        using var rig = new OutputRig();
        rig.StartCaptures();
        var app = rig.StartApp();
        rig.Desk.WaitFor(() => rig.Track(rig.AppRaw).SteadySeconds > 1, "the tone at the sink", 60);
        var widgets = app.Widgets!;

        rig.Desk.KillSoundServer();
        app.WaitFor(() => app.Said("audio: sound device lost"), "the app to notice the server gone", 30);
        widgets.WaitUntil(m => m.Any(w => w.Name == "outputNoticeText" && w.Text == OutputStatus.LostMessage), "the lost-device notice");
        Assert.DoesNotContain(widgets.Read(), w => w.Name == "outputRetry"); // it retries by itself

        rig.Desk.StartSoundServer();
        var back = Stopwatch.StartNew();
        var after = Path.Combine(rig.Desk.Dir, "after.raw");
        rig.StartAppCapture(after);
        rig.Desk.WaitFor(() => ToneAt(after, rig.Rate) >= 0, "the tone after the restart", 30);
        // When the tone came: the capture's start plus where in it the tone begins, measured
        // from the server being ready; the capture's own start-up only makes this later.
        double seconds = back.Elapsed.TotalSeconds - (CapturedSeconds(after, rig.Rate) - ToneAt(after, rig.Rate));
        output.WriteLine($"sound back {seconds:0.00} s after the server was ready\n{Lines(app)}");
        Assert.True(seconds <= 3, $"sound came back after {seconds:0.00} s\n{Lines(app)}");
        widgets.WaitUntil(m => m.All(w => w.Name != "outputNotice"), "the notice to go");
        Assert.False(app.HasExited);
    }

    /// <summary>Seconds into a capture where the tone first sounds at half its level or more; −1 before it does.</summary>
    private static double ToneAt(string raw, int rate)
    {
        var left = RawAudio.Left(RawAudio.ReadAvailable(raw));
        int window = rate / 100;
        for (int from = 0; from + window <= left.Length; from += window)
            if (RawAudio.ToneLevel(left.AsSpan(from, window), OutputRig.Hertz, rate) > OutputRig.Amplitude / 2) return (double)from / rate;
        return -1;
    }

    private static double CapturedSeconds(string raw, int rate) => File.Exists(raw) ? new FileInfo(raw).Length / 8.0 / rate : 0;

    private static string Lines(RunningApp app) =>
        string.Join("\n", app.Output.Split('\n').Where(l => l.StartsWith("audio:", StringComparison.Ordinal)));
}
