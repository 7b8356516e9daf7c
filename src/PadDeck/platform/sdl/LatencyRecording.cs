using System.Globalization;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// A latency measurement run (PADDECK_LATENCY_PROBE=folder): the app runs as usual while a tool
/// outside presses its pads and listens at the sound server; the app keeps what that tool
/// cannot hear, and writes it to the folder when the run ends: its own output as the mixer
/// rendered it (output.raw), the frame at which the placement promised each hit (voices.csv),
/// each block's render time (blocks.csv), each device request (periods.csv), each press as SDL
/// stamped it and as the main loop took it (inputs.csv) and the run's facts (meta.txt). The
/// latency report checks every hit's onset in output.raw against its promise, and splits a
/// press's time into its parts.
/// </summary>
internal sealed class LatencyRecording
{
    private const int MaxSeconds = 240;
    private readonly string _dir;
    private readonly AudioSystem _audio;
    private readonly SdlAudioDevice? _device;
    private readonly IClock _clock;
    private readonly double _clockOrigin;
    private readonly double[] _stamped = new double[8192];
    private readonly double[] _taken = new double[8192];
    private int _inputs;

    private readonly DirectPadHits? _direct;

    public LatencyRecording(string dir, AudioSystem audio, SdlAudioDevice? device, IClock clock, DirectPadHits? direct = null)
    {
        _dir = dir;
        _direct = direct;
        _audio = audio;
        _device = device;
        _clock = clock;
        // CLOCK_MONOTONIC (what Stopwatch reads on Linux, and what the measuring tool stamps presses with) at clock zero.
        _clockOrigin = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency - clock.Now;
        audio.TimingLog = new BlockTimingLog(MaxSeconds * audio.SampleRate / audio.BlockFrames);
        audio.OutputLog = new OutputLog(MaxSeconds * audio.SampleRate);
        if (device != null)
        {
            device.PeriodClock = clock;
            device.PeriodLog = audio.TimingLog;
        }
    }

    /// <summary>A press as SDL stamped it, and now, as the main loop takes it (engine clock). Main thread.</summary>
    public void NotePress(double stamped)
    {
        if (_inputs >= _stamped.Length) return;
        _stamped[_inputs] = stamped;
        _taken[_inputs] = _clock.Now;
        _inputs++;
    }

    public void Write(Logs log)
    {
        try
        {
            Directory.CreateDirectory(_dir);
            var timing = _audio.TimingLog!;
            timing.WriteCsv(Path.Combine(_dir, "blocks.csv"));
            timing.WriteVoicesCsv(Path.Combine(_dir, "voices.csv"));
            timing.WriteSlackCsv(Path.Combine(_dir, "slack.csv"));
            if (_direct != null) File.WriteAllLines(Path.Combine(_dir, "direct.csv"),
                _direct.Lags().Select(s => (s * 1000).ToString("0.###", CultureInfo.InvariantCulture)));
            timing.WritePeriodsCsv(Path.Combine(_dir, "periods.csv"));
            _audio.OutputLog!.WriteRaw(Path.Combine(_dir, "output.raw"));
            File.WriteAllLines(Path.Combine(_dir, "inputs.csv"),
                Enumerable.Range(0, _inputs).Select(i => string.Create(CultureInfo.InvariantCulture, $"{_stamped[i]:R},{_taken[i]:R}")));
            File.WriteAllLines(Path.Combine(_dir, "meta.txt"),
            [
                $"driver={SDL_GetCurrentAudioDriver() ?? "none"}",
                $"granted_frames={_device?.GrantedFrames ?? 0}",
                $"block_frames={_audio.BlockFrames}",
                $"hit_delay_frames={_audio.HitDelayFrames}",
                $"placement={(_audio.PlaceHitsByTimestamp ? "on" : "off")}",
                string.Create(CultureInfo.InvariantCulture, $"voices={timing.VoiceCount}"),
                string.Create(CultureInfo.InvariantCulture, $"late_hits={_audio.LateHits}"),
                string.Create(CultureInfo.InvariantCulture, $"late_worst_frames={_audio.WorstLateFrames}"),
                string.Create(CultureInfo.InvariantCulture, $"output_first_frame={_audio.OutputLog.FirstFrame}"),
                string.Create(CultureInfo.InvariantCulture, $"clock_origin_monotonic={_clockOrigin:R}"),
            ]);
            log.Debug($"latency: run written to {_dir}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"latency: could not write the run to {_dir}: {ex.Message}");
        }
    }
}
