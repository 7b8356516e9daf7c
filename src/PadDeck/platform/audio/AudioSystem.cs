using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Audio;

/// <summary>What a device pulls from: whole fixed-size blocks of interleaved float samples.</summary>
public interface IAudioRenderer
{
    int SampleRate { get; }
    int Channels { get; }
    int BlockFrames { get; }

    /// <summary>Renders one block (BlockFrames × Channels samples) into <paramref name="output"/>. Audio thread.</summary>
    void RenderBlock(float[] output);

    /// <summary>
    /// A device that knows how far it has played says so at each period (audio thread): it had
    /// taken <paramref name="framesPlayed"/> rendered frames when it asked for more.
    /// </summary>
    void NoteDeviceRead(long framesPlayed) { }
}

/// <summary>
/// The mixer: 48,000 Hz stereo float in fixed blocks. Holds the audio sources and renders them,
/// one block at a time, for whichever device pulls it (SDL, manual, offline, silent).
/// <para>Threading: <see cref="RenderBlock"/> is called by one thread at a time (the audio
/// thread); it allocates nothing and never waits on the main thread. Its own lists take no lock: the
/// source list is copy-on-write, so sources come and go while blocks render. A component's block
/// hook may share a short lock with the main thread (its component's <see cref="AudioHandOver"/>). Everything else is
/// for the main thread.</para>
/// </summary>
public sealed class AudioSystem : IAudioRenderer
{
    public const int MaxBlockFrames = 8192;

    private readonly object _sourcesGate = new();
    private AudioSource[] _sources = [];
    private readonly HitPlacement _placement;
    private long _framesRendered;
    private volatile bool _hookFault;

    public AudioSystem(IClock clock, int blockFrames = AudioFormat.DefaultBlockFrames)
    {
        if (blockFrames is < 1 or > MaxBlockFrames) throw new ArgumentOutOfRangeException(nameof(blockFrames));
        Clock = clock;
        BlockFrames = blockFrames;
        // Until a device says what period it takes: rendered block by block.
        _placement = new HitPlacement(AudioFormat.SampleRate, HitPlacement.DelayFor(blockFrames, blockFrames), followPeriodWithBlock: blockFrames);
        Master = new MasterStage(this);
    }

    /// <summary>Master volume, limiter and meter after the mix; the app's device pulls from it.</summary>
    public MasterStage Master { get; }

    /// <summary>What the output device reports to the screen (main thread).</summary>
    public OutputStatus Output { get; } = new();

    public IClock Clock { get; }

    public int SampleRate => AudioFormat.SampleRate;

    public int Channels => AudioFormat.Channels;

    public int BlockFrames { get; }

    /// <summary>
    /// The timestamp of the input event being dispatched, set by the engine around each event so
    /// that one-shots started by it are placed at the matching sample; null outside dispatch.
    /// </summary>
    public double? CurrentInputTime { get; set; }

    /// <summary>
    /// Whether one-shots are placed by their input event's timestamp (the default) or simply
    /// start with the next block, as a measurement compares.
    /// </summary>
    public bool PlaceHitsByTimestamp { get; set; } = true;

    /// <summary>When set, every rendered block is kept there (measurements).</summary>
    public OutputLog? OutputLog { get; set; }

    /// <summary>When set, every rendered block's clock time and first frame are recorded (measurements).</summary>
    public BlockTimingLog? TimingLog { get; set; }

    /// <summary>
    /// The fixed delay, in frames, between a timestamped hit and its sound: a hit stamped t
    /// starts at the output frame that corresponds to t, plus this. Set it before audio starts.
    /// </summary>
    public int HitDelayFrames
    {
        get => _placement.DelayFrames;
        set => _placement.DelayFrames = Math.Max(0, value);
    }

    /// <summary>
    /// Sets the hit delay for the period the device granted (again when a device is reopened or
    /// its period raised); the block stays what it is. A device that reports its reads refines
    /// it from the period it really takes.
    /// </summary>
    public void UseDevicePeriod(int grantedFrames) => HitDelayFrames = HitPlacement.DelayFor(grantedFrames, BlockFrames);

    /// <summary>Timestamped hits that started late because their place had already been rendered (see <see cref="HitPlacement.LateHits"/>).</summary>
    public int LateHits => _placement.LateHits;

    /// <summary>The most frames by which one of those started late.</summary>
    public int WorstLateFrames => _placement.WorstLateFrames;

    /// <summary>Frames rendered since the system was made.</summary>
    public long FramesRendered => Volatile.Read(ref _framesRendered);

    public IReadOnlyList<AudioSource> Sources => Volatile.Read(ref _sources);

    public AudioSource CreateSource(string name)
    {
        var source = new AudioSource(this, name);
        lock (_sourcesGate)
        {
            var next = new AudioSource[_sources.Length + 1];
            _sources.CopyTo(next, 0);
            next[^1] = source;
            Volatile.Write(ref _sources, next);
        }
        return source;
    }

    public void RemoveSource(AudioSource source)
    {
        lock (_sourcesGate)
            Volatile.Write(ref _sources, Array.FindAll(_sources, s => !ReferenceEquals(s, source)));
    }

    public void NoteDeviceRead(long framesPlayed)
    {
        double now = Clock.Now;
        _placement.OnDeviceRead(now, framesPlayed);
    }

    public void RenderBlock(float[] output)
    {
        int frames = Math.Min(BlockFrames, output.Length / AudioFormat.Channels);
        long start = _framesRendered;
        double now = Clock.Now;
        _placement.OnBlock(now, start);
        TimingLog?.Record(now, start);

        // The first source writes the output, the others add to it.
        var sources = Volatile.Read(ref _sources);
        if (sources.Length == 0) output.AsSpan(0, frames * 2).Clear();
        for (int i = 0; i < sources.Length; i++)
            sources[i].RenderInto(output, frames, _placement, firstSource: i == 0);
        output.AsSpan(frames * 2).Clear();
        OutputLog?.Write(output, frames, start);

        Volatile.Write(ref _framesRendered, start + frames);
    }

    internal void NoteHookFault() => _hookFault = true;

    /// <summary>
    /// Main thread, once per frame: writes one error line for each block hook that threw on the
    /// audio thread (and was switched off there).
    /// </summary>
    public void ReportFaults(Logs log)
    {
        if (!_hookFault) return;
        _hookFault = false;
        foreach (var source in Sources)
            foreach (var slot in source.Hooks)
            {
                if (!slot.Failed || slot.Reported) continue;
                slot.Reported = true;
                log.Error($"audio hook {slot.Hook.GetType().Name} on source {source.Name} failed and was switched off: {slot.Error?.Message}");
            }
    }
}
