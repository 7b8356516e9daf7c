using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// The playback device through an SDL audio stream. SDL's callback asks for varying amounts;
/// it is answered with whole mixer blocks rendered into one preallocated buffer, and the stream
/// keeps whatever exceeds the request for next time, so the block size never varies. The
/// callback allocates nothing, logs nothing and never waits on the main thread; on its first
/// call it asks for real-time scheduling. Whenever no device plays (none at start, one lost,
/// one being reopened) the mixer is pulled at real-time pace by <see cref="RealtimeSilentDevice"/>,
/// so hits, loops and recorders go on. Device life (loss, retry, period raises) is in
/// SdlAudioDevice.Life.cs; everything but the callback is for the main thread.
/// </summary>
public sealed unsafe partial class SdlAudioDevice : IAudioDevice
{
    private readonly IAudioRenderer _renderer;
    private readonly Logs _log;
    private readonly OutputStatus _status;
    private readonly float[] _block;
    private readonly UnderrunDetector _underruns;
    private GCHandle _self;
    private SDL_AudioStream* _stream;
    private SDL_AudioDeviceID _logicalDevice;
    private SDL_AudioDeviceID _physicalDevice; // what SDL names when the device goes away
    private SDL_AudioDeviceID[] _otherPlayback = [];
    private uint _lastRemoved;
    private RealtimeSilentDevice? _silent;
    private long _silentBlocks;   // blocks rendered by silent devices that are gone
    private int _silentFaults;
    private bool _audioInit;
    private bool _watching;
    private string? _driver;      // the driver that worked first: retries stay with it
    private int _requestedFrames;
    private long _blocks;
    private int _faults;
    private long _framesPut;
    private long _lastCallbackTicks;
    private volatile int _streamFailed;
    private bool _realTime; // false for SDL's disk and dummy drivers: they play to no one, paced by sleeps
    private volatile int _schedulingTaken; // 1 once the callback thread has asked for its priority
    private ThreadScheduling _scheduling;
    private int _callbackThread; // the device thread's id, written with _schedulingTaken

    public SdlAudioDevice(IAudioRenderer renderer, Logs log, int requestedFrames, OutputStatus? status = null)
    {
        _renderer = renderer;
        _log = log;
        _status = status ?? new OutputStatus();
        _requestedFrames = Math.Clamp(requestedFrames, AudioPeriod.Min, AudioPeriod.Max);
        _block = new float[renderer.BlockFrames * renderer.Channels];
        _underruns = new UnderrunDetector(renderer.SampleRate);
    }

    public string Name { get; private set; } = "none";

    public int GrantedFrames { get; private set; }

    /// <summary>What the player is shown about the output.</summary>
    public OutputStatus Status => _status;

    /// <summary>True while no device plays and the mixer runs silent.</summary>
    public bool IsSilent => _silent != null;

    /// <summary>Blocks rendered so far, through the device or silently (audio thread writes, anyone reads).</summary>
    public long BlocksRendered => Interlocked.Read(ref _blocks) + _silentBlocks + (_silent?.BlocksRendered ?? 0);

    /// <summary>Blocks in which the mixer threw and silence went out instead (read and reported by the main thread).</summary>
    public int RenderFaults => Volatile.Read(ref _faults) + _silentFaults + (_silent?.Faults ?? 0);

    /// <summary>Underruns the device has had since the app started.</summary>
    public int Underruns => _underruns.Underruns;

    /// <summary>Called with the newly granted period whenever a device opens with a different one.</summary>
    public Action<int>? GrantedChanged { get; set; }

    public void Start()
    {
        if (_stream != null || _silent != null) return;
        _self = GCHandle.Alloc(this);
        // Lets SDL give its audio threads real-time scheduling where the system allows it.
        SDL_SetHint(SDL_HINT_THREAD_FORCE_REALTIME_TIME_CRITICAL, "1");
        if (!TryOpen(_status.ChosenDevice, out var reason))
        {
            _log.Debug($"audio: no output device ({(string.IsNullOrEmpty(reason) ? "unknown reason" : reason)}); running silent");
            Name = "silent";
            GrantedFrames = 0;
            RunSilent();
            _status.Report(OutputState.NoDevice, "", "", _requestedFrames, 0, 0);
        }
    }

    /// <summary>Opens a stream on the chosen device (the default when null or gone); false with the reason when none opens.</summary>
    private bool TryOpen(string? chosen, out string? reason)
    {
        SDL_SetHint(SDL_HINT_AUDIO_DEVICE_SAMPLE_FRAMES, _requestedFrames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!_audioInit)
        {
            if (_driver != null && string.IsNullOrEmpty(SDL_GetHint(SDL_HINT_AUDIO_DRIVER)))
                SDL_SetHint(SDL_HINT_AUDIO_DRIVER, _driver);
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                reason = SDL_GetError();
                return false;
            }
            _audioInit = true;
            if (!_watching) _watching = SDL_AddEventWatch(&WatchEvent, GCHandle.ToIntPtr(_self));
        }

        var devices = PlaybackDevices(out var ids);
        _status.ReportDevices(devices);
        chosen ??= _status.ChosenDevice;
        var target = SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK;
        if (chosen != null)
        {
            int at = devices.IndexOf(chosen) - 1; // the list starts with the default entry
            if (at >= 0 && at < ids.Count) target = ids[at];
            else _log.Error($"audio: the device \"{chosen}\" is not there; using the system default");
        }

        var spec = new SDL_AudioSpec
        {
            format = SDL_AudioFormat.SDL_AUDIO_F32LE,
            channels = _renderer.Channels,
            freq = _renderer.SampleRate,
        };
        var stream = SDL_OpenAudioDeviceStream(target, &spec, &Callback, GCHandle.ToIntPtr(_self));
        if (stream == null)
        {
            reason = SDL_GetError();
            QuitAudio();
            return false;
        }

        var device = SDL_GetAudioStreamDevice(stream);
        SDL_AudioSpec granted;
        int frames = 0;
        if (!SDL_GetAudioDeviceFormat(device, &granted, &frames) || frames <= 0)
        {
            // A stream on a device that is already gone (its server just died) opens but never plays.
            reason = $"the device reports no period ({SDL_GetError()})";
            SDL_DestroyAudioStream(stream);
            QuitAudio();
            return false;
        }
        int before = GrantedFrames;
        GrantedFrames = frames;
        _driver ??= SDL_GetCurrentAudioDriver();
        Name = SDL_GetCurrentAudioDriver() ?? "unknown";
        string deviceName = chosen != null && target != SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK ? chosen : OutputStatus.DefaultDeviceName;
        _log.Debug($"audio: {Name} device, {GrantedFrames} frames per period granted (requested {_requestedFrames}), block {_renderer.BlockFrames} frames");

        // No callback runs yet (the stream opens paused): hand over from the silent device.
        StopSilent();
        _logicalDevice = device;
        // A stream on the default device reports the physical device's name: find its id by it.
        string? playing = SDL_GetAudioDeviceName(device);
        int found = playing == null ? -1 : devices.IndexOf(playing) - 1;
        _physicalDevice = found >= 0 && found < ids.Count ? ids[found] : 0;
        _otherPlayback = ids.Where(id => id != _physicalDevice).ToArray();
        _streamFailed = 0;
        _schedulingTaken = 0;
        _underruns.Reset(GrantedFrames);
        _realTime = Name is not ("disk" or "dummy");
        _framesPut = BlocksRendered * _renderer.BlockFrames;
        Volatile.Write(ref _lastCallbackTicks, Stopwatch.GetTimestamp());
        _stream = stream;
        if (GrantedFrames != before) GrantedChanged?.Invoke(GrantedFrames);
        double latency = AudioPeriod.Milliseconds(_renderer.BlockFrames + 2 * GrantedFrames);
        _status.Report(OutputState.Playing, Name, deviceName, _requestedFrames, GrantedFrames, latency);
        SDL_ResumeAudioStreamDevice(stream);
        reason = null;
        return true;
    }

    /// <summary>The playback devices by name, the default entry first; <paramref name="ids"/> holds the others' ids in order.</summary>
    private static List<string> PlaybackDevices(out List<SDL_AudioDeviceID> ids)
    {
        var names = new List<string> { OutputStatus.DefaultDeviceName };
        ids = new List<SDL_AudioDeviceID>();
        int count = 0;
        var list = SDL_GetAudioPlaybackDevices(&count);
        if (list == null) return names;
        for (int i = 0; i < count; i++)
        {
            var name = SDL_GetAudioDeviceName(list[i]);
            if (string.IsNullOrEmpty(name) || names.Contains(name)) continue;
            names.Add(name);
            ids.Add(list[i]);
        }
        SDL_free(list);
        return names;
    }

    /// <summary>Stops the stream (SDL returns only once its callback has finished) and lets the silent device take over.</summary>
    private void CloseStream()
    {
        if (_stream == null) return;
        SDL_DestroyAudioStream(_stream);
        _stream = null;
        _logicalDevice = 0;
        _physicalDevice = 0;
        RunSilent();
    }

    private void QuitAudio()
    {
        if (!_audioInit) return;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        _audioInit = false;
    }

    private void RunSilent()
    {
        if (_silent != null) return;
        _silent = new RealtimeSilentDevice(_renderer);
        _silent.Start();
    }

    private void StopSilent()
    {
        if (_silent == null) return;
        _silent.Dispose(); // joins its thread: no block renders twice at once
        _silentBlocks += _silent.BlocksRendered;
        _silentFaults += _silent.Faults;
        _silent = null;
    }

    /// <summary>Renders one block into the shared buffer; a mixer fault becomes silence, never a crash.</summary>
    private void RenderOne()
    {
        try
        {
            _renderer.RenderBlock(_block);
        }
        catch (Exception)
        {
            Array.Clear(_block);
            Interlocked.Increment(ref _faults);
        }
        Interlocked.Increment(ref _blocks);
    }

    /// <summary>For latency measurements: records every device request with the clock's time.</summary>
    internal BlockTimingLog? PeriodLog { get; set; }

    internal IClock? PeriodClock { get; set; }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Callback(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        if (userdata == IntPtr.Zero) return;
        if (GCHandle.FromIntPtr(userdata).Target is not SdlAudioDevice device) return;
        if (device._schedulingTaken == 0)
        {
            device._scheduling = RealtimePriority.RaiseCurrentThread();
            device._callbackThread = ThreadCores.CurrentThreadId();
            device._schedulingTaken = 1;
        }
        long ticks = Stopwatch.GetTimestamp();
        Volatile.Write(ref device._lastCallbackTicks, ticks);
        const int frameBytes = sizeof(float) * AudioFormat.Channels;
        device.PeriodLog?.RecordPeriod(device.PeriodClock!.Now, totalAmount / frameBytes);
        // What the device has taken so far: everything put into the stream less what still waits there.
        long taken = device._framesPut - SDL_GetAudioStreamQueued(stream) / frameBytes;
        device._renderer.NoteDeviceRead(taken);
        if (device._realTime) device._underruns.Note((double)ticks / Stopwatch.Frequency, taken);
        if (additionalAmount <= 0) return;
        int blockBytes = device._block.Length * sizeof(float);
        for (int put = 0; put < additionalAmount; put += blockBytes)
        {
            device.RenderOne();
            fixed (float* p = device._block)
                if (!SDL_PutAudioStreamData(stream, (IntPtr)p, blockBytes)) device._streamFailed = 1;
            device._framesPut += device._block.Length / AudioFormat.Channels;
        }
    }

    /// <summary>
    /// Sees every SDL event as it is queued (main thread, while events are pumped) and notes a
    /// device going away unless it is another playback device that SDL listed. When a sound
    /// server dies, SDL reports ids it never listed as playback devices, while the stream's own
    /// device stays listed and is fed at the real-time pace into nothing; the tick then checks by
    /// opening the device afresh.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool WatchEvent(IntPtr userdata, SDL_Event* e)
    {
        if (e->type == (uint)SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED
            && GCHandle.FromIntPtr(userdata).Target is SdlAudioDevice device && device._logicalDevice != 0)
        {
            var which = e->adevice.which;
            device._lastRemoved = (uint)which;
            if (which == device._logicalDevice || which == device._physicalDevice || !device._otherPlayback.Contains(which))
                device._removed = true;
        }
        return true;
    }

    public void Dispose()
    {
        StopSilent();
        if (_stream != null)
        {
            // Destroying the stream stops the callback before the handle goes away.
            SDL_DestroyAudioStream(_stream);
            _stream = null;
        }
        if (_watching)
        {
            SDL_RemoveEventWatch(&WatchEvent, GCHandle.ToIntPtr(_self));
            _watching = false;
        }
        QuitAudio();
        if (_self.IsAllocated) _self.Free();
    }
}
