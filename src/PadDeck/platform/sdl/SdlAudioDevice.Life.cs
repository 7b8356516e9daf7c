using System.Diagnostics;
using PadDeck.Platform.Audio;

namespace PadDeck.Platform.Sdl;

// Device life, on the main thread once per frame: the audio thread's scheduling reported once
// per stream, underruns counted and answered by a longer period, a lost device replaced by
// silence and retried every second, and the player's requests (retry, device, period).
public sealed unsafe partial class SdlAudioDevice
{
    /// <summary>When underruns raise the period (<see cref="PeriodRaisePolicy"/>).</summary>
    public PeriodRaisePolicy Raising { get; } = new();

    /// <summary>
    /// Whether underruns may raise the period by themselves: off once the player chose a period
    /// (in the settings, or PADDECK_AUDIO_FRAMES). Main thread.
    /// </summary>
    public bool RaisesByItself
    {
        get => Raising.RaisesByItself;
        set => Raising.RaisesByItself = value;
    }

    /// <summary>A callback silent for this long means the device stopped taking sound.</summary>
    public const double StallSeconds = 2;

    public const double RetrySeconds = 1;

    private volatile bool _removed;
    private int _seenUnderruns;
    private double _nextRetry;
    private bool _toldAtTop; // underruns at the last period raising goes to: said once per period
    private bool _toldQuiet;  // underruns in silence: said once per period

    /// <summary>
    /// An underrun is taken as heard when sound went out within this long before its verdict: the
    /// step judgement's two seconds and a little more.
    /// </summary>
    public const double QuietSeconds = 3;

    private static double Now => (double)Stopwatch.GetTimestamp() / Stopwatch.Frequency;

    /// <summary>Main thread, every frame: follows the device's health and the player's requests.</summary>
    public void Tick()
    {
        double now = Now;
        if (_stream != null)
        {
            if (_schedulingTaken == 1)
            {
                _schedulingTaken = 2;
                string described = _scheduling.Describe();
                // SDL's PulseAudio backend hands every period through its client main loop. Its
                // hot-plug thread, at the lowest priority, waits on the same loop's lock and wakes
                // with every period: preempted while it holds the lock, it stalled the device
                // thread for a hundred milliseconds and more on a busy machine.
                var (raised, refused) = RealtimePriority.RaiseThreadsNamed(ClientThreads);
                if (raised > 0) described += $", its sound-server client threads too ({raised})";
                else if (refused > 0) described += ", its sound-server client threads at normal priority (refused)";
                if (_scheduling.IsRealtime && raised > 0 && refused == 0) described += KeepOnOneCore();
                _log.Debug($"audio: the audio thread runs at {described}");
                _status.ReportScheduling(described);
            }
            CheckAlive(now);
            if (_stream != null) FollowUnderruns(now);
        }

        if (_status.ReopenRequested)
        {
            _status.ReopenRequested = false;
            RaisesByItself = false; // the player chose
            Reopen(_status.ChosenFrames, $"the player chose {_status.ChosenDevice ?? OutputStatus.DefaultDeviceName} at {_status.ChosenFrames} frames");
        }
        else if (_status.State == OutputState.Lost && now >= _nextRetry)
        {
            _nextRetry = now + RetrySeconds;
            if (TryOpen(_status.ChosenDevice, out _))
                _log.Debug("audio: the sound device is back");
        }
        else if (_status.State == OutputState.NoDevice && _status.RetryRequested)
        {
            _status.RetryRequested = false;
            if (TryOpen(_status.ChosenDevice, out var reason))
                _log.Debug("audio: a sound device opened on retry");
            else
            {
                _log.Error($"audio: still no sound device ({reason})");
                _status.ReportState(OutputState.NoDevice);
            }
        }
    }

    private static readonly string[] ClientThreads = ["PulseMainloop", "PulseHotplug"];

    /// <summary>
    /// Keeps the device thread and the client threads on the core the device thread runs on:
    /// every period passes through all three, and waking a sleeping thread on another core cost
    /// about twice the kernel time of a switch on the same one (measured idle at 96 frames: the
    /// three took 26 % of a core spread out, 10 % on one). Only for real-time threads: they take
    /// their core from any ordinary thread at once, so a busy core cannot hold up a period,
    /// where an ordinary thread kept on a busy core would have to wait for its turn.
    /// </summary>
    private string KeepOnOneCore()
    {
        int core = ThreadCores.LastCore(_callbackThread);
        var threads = ThreadCores.ThreadsNamed(ClientThreads);
        threads.Add(_callbackThread);
        int kept = core < 0 ? 0 : ThreadCores.KeepOn(core, threads);
        return kept == threads.Count ? $", all on core {core}" : "";
    }

    private void FollowUnderruns(double now)
    {
        int total = _underruns.Underruns;
        _status.ReportUnderruns(total);
        if (total == _seenUnderruns) return;
        int fresh = total - _seenUnderruns;
        _seenUnderruns = total;
        _log.Debug($"audio: underrun at {_requestedFrames} frames per period ({total} so far, the device's lead moved {_underruns.LastStepFrames:+0;-0} frames, {AudioPeriod.Milliseconds((int)Math.Min(int.MaxValue, _underruns.LostFrames)):0.#} ms of sound lost in all)");

        // Nothing sounded around it (the start-up, before the first hit): no one heard the gap.
        bool heard = _renderer is not MasterStage master || master.Meter.SoundWithin(QuietSeconds, Stopwatch.GetTimestamp());
        if (!heard && !_toldQuiet)
        {
            _toldQuiet = true;
            _log.Debug($"audio: underruns at {_requestedFrames} frames while nothing sounded; the period stays until one is heard");
        }
        var verdict = PeriodRaisePolicy.Verdict.Wait;
        int next = _requestedFrames;
        for (int i = 0; i < fresh && verdict == PeriodRaisePolicy.Verdict.Wait; i++)
            verdict = Raising.Underrun(now, heard, _requestedFrames, out next);
        switch (verdict)
        {
            case PeriodRaisePolicy.Verdict.Wait:
                return;
            case PeriodRaisePolicy.Verdict.KeepChosen when !_toldAtTop:
                _toldAtTop = true;
                _log.Error($"audio: underruns go on at {_requestedFrames} frames, the period chosen; a longer one can be chosen in the settings");
                return;
            case PeriodRaisePolicy.Verdict.AtTop when !_toldAtTop:
                _toldAtTop = true;
                _log.Error(_requestedFrames < AudioPeriod.Max
                    ? $"audio: underruns go on at {_requestedFrames} frames, the longest period taken without asking ({AudioPeriod.MaxAutomatic}); a longer one can be chosen in the settings"
                    : $"audio: underruns go on at the longest period ({AudioPeriod.Max} frames); the machine is too busy to play without gaps");
                return;
            case PeriodRaisePolicy.Verdict.Raise:
                break;
            default:
                return;
        }
        _log.Debug($"audio: underruns go on at {_requestedFrames} frames; raising the period to {next} frames");
        Reopen(next, "the period was raised");
    }

    private void CheckAlive(double now)
    {
        if (_removed)
        {
            // Something went away: ours, or a server with everything on it. Opening the device
            // again tells which; when it fails the device is lost.
            _removed = false;
            _log.Debug($"audio: SDL reports device {_lastRemoved} gone; opening the output again to check it");
            CloseStream();
            QuitAudio();
            if (TryOpen(_status.ChosenDevice, out var reason)) return;
            GoLost(now, $"the device was removed: {reason}");
            return;
        }
        string? why = null;
        if (_streamFailed != 0) why = "the stream failed";
        else if (now - (double)Volatile.Read(ref _lastCallbackTicks) / Stopwatch.Frequency > StallSeconds)
            why = $"the device took nothing for {StallSeconds:0} s";
        if (why == null) return;
        CloseStream();
        QuitAudio(); // a server that went away needs a fresh connection
        GoLost(now, why);
    }

    private void GoLost(double now, string why)
    {
        _log.Error($"audio: sound device lost ({why}); playing on silently and retrying every second");
        _status.ReportState(OutputState.Lost);
        _nextRetry = now + RetrySeconds;
    }

    /// <summary>Closes the stream and opens one with <paramref name="frames"/> per period; silence fills the gap.</summary>
    private void Reopen(int frames, string why)
    {
        if (AudioPeriod.Refusal(frames) is { } refusal)
        {
            _log.Error($"audio: {refusal}");
            return;
        }
        _requestedFrames = frames;
        Raising.Reset();
        _toldAtTop = false;
        _toldQuiet = false;
        CloseStream();
        if (TryOpen(_status.ChosenDevice, out var reason)) return;
        _log.Error($"audio: no device opened after {why} ({reason}); retrying every second");
        QuitAudio();
        _status.ReportState(OutputState.Lost);
        _nextRetry = Now + RetrySeconds;
    }
}
