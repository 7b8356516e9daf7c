using BenchmarkDotNet.Attributes;
using PadDeck.Components;
using PadDeck.Looper;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;
using PadDeck.Platform.Services;
using PadDeck.Platform.Storage;

namespace PadDeck.Bench;

/// <summary>
/// The pad source's audio callback in its heaviest steady state: three layers looping and the
/// performance recorder on, one 256-frame stereo block per call. A block lasts 5.33 ms; the
/// budget is 2% of it (about 107 µs).
/// </summary>
[MemoryDiagnoser]
public class LooperBench
{
    private const int BlockSamples = 256 * 2;
    private runner _runner = null!;
    private float[] _block = null!;
    private readonly string _folder = Directory.CreateTempSubdirectory("paddeck-bench-").FullName;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new runner { Engine = BenchEngine() };
        _block = new float[BlockSamples];
        for (int layer = 0; layer < 3; layer++)
        {
            _runner.ROLLING();
            // Layers of about 2, 3 and 4 seconds.
            for (int b = 0; b < 375 + 188 * layer; b++) Fill(0.1f * (layer + 1));
            _runner.ROLLING();
        }
        StartRecording();
    }

    // Keep the pools topped up as the per-frame step does in the app.
    [IterationSetup]
    public void KeepAhead() => ChunkPool<float>.Shared.TopUp();

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.outputStream?.Finish();
        _runner.outputStream?.WaitEnded(TimeSpan.FromSeconds(30));
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = 64)]
    public void LoopingThreeLayersWhileRecording()
    {
        for (int b = 0; b < 64; b++)
        {
            Array.Fill(_block, 0.05f);
            _runner.OnAudioBlock(_block, 2);
        }
    }

    // The handlers read the clock; nothing else of the engine is used.
    private static Engine BenchEngine()
    {
        var clock = new ManualClock();
        var log = new Logs();
        return new Engine(new EngineServices
        {
            Clock = clock,
            Log = log,
            Settings = new SettingsStore(null, log),
            Host = new BenchHost(),
            Audio = new AudioSystem(clock),
            Loader = new AudioFileLoader(log),
            Picker = new NoPicker(),
            Config = new AppConfig(),
            Adverts = new NullAdvertService(),
            Review = new NullReviewService(),
        });
    }

    private sealed class BenchHost : IHostPlatform
    {
        public RuntimePlatformKind Platform => RuntimePlatformKind.Desktop;
        public int ScreenHeight => 720;
        public float ScreenDpi => 96;
        public UserFolders Folders { get; } = new(Path.GetTempPath(), Path.GetTempPath(), Path.GetTempPath(), Path.GetTempPath());
        public void OpenUrl(string url) { }
    }

    private sealed class NoPicker : IMediaPicker
    {
        public void PickAudio(string title, string typeFilter, Action<string?> completion) => completion(null);
    }

    private void Fill(float v)
    {
        Array.Fill(_block, v);
        _runner.OnAudioBlock(_block, 2);
    }

    private void StartRecording()
    {
        // A real take: the block goes to its writer thread, which streams it into a scratch folder.
        _runner.outputStream = RecordingTake.Begin(_folder, _folder, 2);
        _runner.RECORDING_ENABLE_MODE = true;
    }
}
