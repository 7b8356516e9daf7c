using BenchmarkDotNet.Attributes;
using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;
using PadDeck.Platform.Services;
using PadDeck.Platform.Storage;
using PadDeck.Platform.UI;

namespace PadDeck.Bench;

/// <summary>
/// The recorders' side of the audio thread, per 256-frame stereo block (a block lasts 5.33 ms):
/// the pad source's hook with nothing recording (the baseline), with the performance recorder
/// handing each block to its take, and with a recording over music (the pad hook's hand-over and
/// the music hook's mix, conversion and hand-over). The takes' writer threads stream into a
/// scratch folder meanwhile; each iteration starts with an empty ring, so every block is
/// converted and handed over in full, and nothing may be allocated.
/// </summary>
[MemoryDiagnoser]
#pragma warning disable CA1001 // BenchmarkDotNet owns the life cycle: the rig goes in GlobalCleanup
public class RecordingWriterBench
#pragma warning restore CA1001
{
    private const int Blocks = 256;
    private RecordingRig _rig = null!;

    public enum Recording { None, Pads, OverMusic }

    [Params(Recording.None, Recording.Pads, Recording.OverMusic)]
    public Recording Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _rig = new RecordingRig();
        if (Kind == Recording.Pads) _rig.Runner.RECODE_AUDIO_AND_SAVE();
        if (Kind == Recording.OverMusic) _rig.Deck.MUSIC_RECODE_ENABLE();
    }

    // The ring holds about ten seconds: let the writer empty it, so no block meets a full ring.
    [IterationSetup]
    public void Drain() => _rig.WaitForWriters();

    [Benchmark(OperationsPerInvoke = Blocks)]
    public void Block()
    {
        for (int b = 0; b < Blocks; b++) _rig.HooksOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => _rig?.Dispose();
}

/// <summary>
/// Process memory over a long recording, rendered by the offline device as fast as it goes:
/// the play scene's two sources (pads hit twice a second, music looping) with the runner's and
/// the deck's hooks, pads only or over music. Each run records the given minutes of audio and
/// prints the working set and the managed heap before and after; it fails when the process grew
/// by 20 MB or more, when a sample was dropped, or when the file is not as long as the audio.
/// </summary>
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1)]
public class RecordingMemoryBench
{
    private const long MaxGrowthBytes = 20L << 20;

    [Params(10, 60)]
    public int Minutes { get; set; }

    [Params(false, true)]
    public bool OverMusic { get; set; }

    [Benchmark]
    public long Record()
    {
        using var rig = new RecordingRig(offline: true);
        rig.Render(seconds: 10); // warm: JIT, pools, first syncs
        if (OverMusic) rig.Deck.MUSIC_RECODE_ENABLE();
        else rig.Runner.RECODE_AUDIO_AND_SAVE();
        rig.Render(seconds: 10);
        long setBefore = Settled(out long heapBefore);

        long blocks = rig.Render(seconds: Minutes * 60);
        long setAfter = Settled(out long heapAfter);

        var take = OverMusic ? rig.Deck.outputStream! : rig.Runner.outputStream!;
        if (OverMusic) rig.Deck.MUSIC_RECODE_ENABLE();
        else rig.Runner.RECODE_AUDIO_AND_SAVE();
        rig.Render(seconds: 0.1);
        if (!take.WaitEnded(TimeSpan.FromMinutes(2))) throw new InvalidOperationException("the take's writer did not finish");
        long fileBytes = new FileInfo(take.SavedPath!).Length;
        double fileSeconds = (fileBytes - WavFormat.HeaderSize) / (4.0 * AudioFormat.SampleRate);
        string kind = OverMusic ? "over music" : "pads only";
        Console.WriteLine(FormattableString.Invariant(
            $"// recording {kind}, {Minutes} min ({blocks} blocks): working set {setBefore / 1e6:F1} -> {setAfter / 1e6:F1} MB (grew {(setAfter - setBefore) / 1e6:F1} MB), managed heap {heapBefore / 1e6:F1} -> {heapAfter / 1e6:F1} MB, file {fileSeconds:F1} s, dropped {take.DroppedSamples}"));
        if (setAfter - setBefore >= MaxGrowthBytes)
            throw new InvalidOperationException($"the process grew by {(setAfter - setBefore) / 1e6:F1} MB over the recording");
        if (take.DroppedSamples != 0) throw new InvalidOperationException($"{take.DroppedSamples} samples were dropped");
        if (fileSeconds < Minutes * 60 + 10) throw new InvalidOperationException($"the file holds {fileSeconds:F1} s");
        return fileBytes;
    }

    private static long Settled(out long heap)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}

/// <summary>The play scene's recording parts without a window: a runner and a deck on an engine whose folders are a scratch folder.</summary>
internal sealed class RecordingRig : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("paddeck-rec-bench-").FullName;
    private readonly float[] _pads = new float[AudioFormat.DefaultBlockFrames * 2];
    private readonly float[] _music = new float[AudioFormat.DefaultBlockFrames * 2];
    private readonly AudioSystem? _audio;
    private readonly OfflineAudioDevice? _device;
    private readonly AudioSource? _padSource;
    private readonly AudioClip? _hit;

    public RecordingRig(bool offline = false)
    {
        var clock = new ManualClock();
        var log = new Logs();
        _audio = new AudioSystem(clock);
        var engine = new Engine(new EngineServices
        {
            Clock = clock,
            Log = log,
            Settings = new SettingsStore(null, log),
            Host = new Host(new UserFolders(_folder, Path.Combine(_folder, "Music"), _folder, _folder)),
            Audio = _audio,
            Loader = new AudioFileLoader(log),
            Picker = new NoPicker(),
            Config = new AppConfig(),
            Adverts = new NullAdvertService(),
            Review = new NullReviewService(),
        });
        Runner = new runner { Engine = engine };
        runner.music_audio_reference = Runner;
        Deck = new backgroundAudio { Engine = engine, loadingPannel = new Panel("loadingPannel", default) };
        var pad = BenchClips.Make(1, 2, seconds: 0.3)[0];
        for (int i = 0; i < _pads.Length; i++) _pads[i] = pad.Samples[i] * 0.8f;
        for (int i = 0; i < _music.Length; i++) _music[i] = MathF.Sin(i * 0.05f) * 0.5f;
        if (!offline)
        {
            Deck.source = _audio.CreateSource("music");
            return;
        }
        _padSource = _audio.CreateSource("pads");
        Deck.source = _audio.CreateSource("music");
        Runner.source = _padSource;
        _padSource.AddBlockHook(Runner);
        Deck.source.AddBlockHook(Deck);
        Deck.source.Clip = BenchClips.Make(1, 2, seconds: 20)[0];
        Deck.source.Loop = true;
        Deck.source.Play();
        _hit = pad;
        _device = new OfflineAudioDevice(_audio);
    }

    public runner Runner { get; }

    public backgroundAudio Deck { get; }

    /// <summary>One block through both hooks, in the mixer's order: pads, then music.</summary>
    public void HooksOnce()
    {
        Runner.OnAudioBlock(_pads, 2);
        Deck.OnAudioBlock(_music, 2);
    }

    /// <summary>Renders this many seconds on the offline device, two pad hits a second, keeping the takes' rings from filling.</summary>
    public long Render(double seconds)
    {
        long blocks = (long)(seconds * AudioFormat.SampleRate / AudioFormat.DefaultBlockFrames);
        int hitEvery = AudioFormat.SampleRate / 2 / AudioFormat.DefaultBlockFrames;
        for (long b = 0; b < blocks; b++)
        {
            if (b % hitEvery == 0) _padSource!.PlayOneShot(_hit);
            _device!.RenderBlock();
            // Rendering runs far ahead of real time; a device would wait for the writer the same way.
            if ((b & 255) == 0) WaitForWriters(RecordingTake.RingSamples / 2);
        }
        return blocks;
    }

    public void WaitForWriters(int below = 1)
    {
        foreach (var take in new[] { Runner.outputStream, Deck.outputStream })
            while (take != null && !take.Ended && take.Backlog >= below) Thread.Sleep(1);
    }

    public void Dispose()
    {
        RecordingTake.FinishAll(TimeSpan.FromSeconds(30));
        _device?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private sealed class Host(UserFolders folders) : IHostPlatform
    {
        public RuntimePlatformKind Platform => RuntimePlatformKind.Desktop;
        public int ScreenHeight => 720;
        public float ScreenDpi => 96;
        public UserFolders Folders { get; } = folders;
        public void OpenUrl(string url) { }
    }

    private sealed class NoPicker : IMediaPicker
    {
        public void PickAudio(string title, string typeFilter, Action<string?> completion) => completion(null);
    }
}
