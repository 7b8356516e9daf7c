using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// The system's default playback device through an SDL audio stream. SDL's callback asks for
/// varying amounts; it is answered with whole mixer blocks rendered into one preallocated
/// buffer, and the stream keeps whatever exceeds the request for next time, so the block size
/// never varies. The callback allocates nothing, logs nothing and never waits on the main thread.
/// Without any device the mixer is pulled at real-time pace by <see cref="RealtimeSilentDevice"/>.
/// </summary>
public sealed unsafe class SdlAudioDevice : IAudioDevice
{
    private readonly IAudioRenderer _renderer;
    private readonly Logs _log;
    private readonly int _requestedFrames;
    private readonly float[] _block;
    private GCHandle _self;
    private SDL_AudioStream* _stream;
    private RealtimeSilentDevice? _silent;
    private bool _audioInit;
    private long _blocks;
    private int _faults;

    public SdlAudioDevice(IAudioRenderer renderer, Logs log, int requestedFrames)
    {
        _renderer = renderer;
        _log = log;
        _requestedFrames = requestedFrames;
        _block = new float[renderer.BlockFrames * renderer.Channels];
    }

    public string Name { get; private set; } = "none";

    public int GrantedFrames { get; private set; }

    /// <summary>True when no device could be opened and the mixer runs silent.</summary>
    public bool IsSilent => _silent != null;

    /// <summary>Blocks rendered so far (audio thread writes, anyone reads).</summary>
    public long BlocksRendered => Interlocked.Read(ref _blocks) + (_silent?.BlocksRendered ?? 0);

    /// <summary>Blocks in which the mixer threw and silence went out instead (read and reported by the main thread).</summary>
    public int RenderFaults => Volatile.Read(ref _faults) + (_silent?.Faults ?? 0);

    public void Start()
    {
        if (_stream != null || _silent != null) return;
        SDL_SetHint(SDL_HINT_AUDIO_DEVICE_SAMPLE_FRAMES, _requestedFrames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            RunSilent(SDL_GetError());
            return;
        }
        _audioInit = true;

        var spec = new SDL_AudioSpec
        {
            format = SDL_AudioFormat.SDL_AUDIO_F32LE,
            channels = _renderer.Channels,
            freq = _renderer.SampleRate,
        };
        _self = GCHandle.Alloc(this);
        _stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Callback, GCHandle.ToIntPtr(_self));
        if (_stream == null)
        {
            RunSilent(SDL_GetError());
            return;
        }

        var device = SDL_GetAudioStreamDevice(_stream);
        SDL_AudioSpec granted;
        int frames = 0;
        if (SDL_GetAudioDeviceFormat(device, &granted, &frames)) GrantedFrames = frames;
        Name = SDL_GetCurrentAudioDriver() ?? "unknown";
        _log.Debug($"audio: {Name} device, {GrantedFrames} frames per period granted (requested {_requestedFrames}), block {_renderer.BlockFrames} frames");
        SDL_ResumeAudioStreamDevice(_stream);
    }

    private void RunSilent(string? reason)
    {
        if (_self.IsAllocated) _self.Free();
        if (_audioInit)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            _audioInit = false;
        }
        _log.Debug($"audio: no output device ({(string.IsNullOrEmpty(reason) ? "unknown reason" : reason)}); running silent");
        Name = "silent";
        GrantedFrames = 0;
        _silent = new RealtimeSilentDevice(_renderer);
        _silent.Start();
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

    private long _framesPut;

    internal IClock? PeriodClock { get; set; }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Callback(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        if (userdata == IntPtr.Zero) return;
        if (GCHandle.FromIntPtr(userdata).Target is not SdlAudioDevice device) return;
        const int frameBytes = sizeof(float) * AudioFormat.Channels;
        device.PeriodLog?.RecordPeriod(device.PeriodClock!.Now, totalAmount / frameBytes);
        // What the device has taken so far: everything put into the stream less what still waits there.
        device._renderer.NoteDeviceRead(device._framesPut - SDL_GetAudioStreamQueued(stream) / frameBytes);
        if (additionalAmount <= 0) return;
        int blockBytes = device._block.Length * sizeof(float);
        for (int put = 0; put < additionalAmount; put += blockBytes)
        {
            device.RenderOne();
            fixed (float* p = device._block)
                SDL_PutAudioStreamData(stream, (IntPtr)p, blockBytes);
            device._framesPut += device._block.Length / AudioFormat.Channels;
        }
    }

    public void Dispose()
    {
        _silent?.Dispose();
        _silent = null;
        if (_stream != null)
        {
            // Destroying the stream stops the callback before the handle goes away.
            SDL_DestroyAudioStream(_stream);
            _stream = null;
        }
        if (_self.IsAllocated) _self.Free();
        if (_audioInit)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            _audioInit = false;
        }
    }
}
