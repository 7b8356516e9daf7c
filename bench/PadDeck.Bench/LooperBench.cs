using BenchmarkDotNet.Attributes;
using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;
using PadDeck.Platform.Services;
using PadDeck.Platform.Storage;

namespace PadDeck.Bench;

/// <summary>
/// The pad source's audio callback, one mixer block per call, with the performance recorder on,
/// in each of the looper's working states: recording layer 1, layer 2 over one pass of layer 1,
/// layer 3 over a pass of layers 1 and 2, and the three layers looping. Recording a layer over
/// others costs more than looping: every state is measured, not only the cheap one.
/// </summary>
[MemoryDiagnoser]
public class LooperBench
{
    private const int BlockSamples = AudioFormat.DefaultBlockFrames * 2;

    private static readonly string[] States = ["recording layer 1", "layer 2 over 1", "layer 3 over 1 and 2", "three layers looping"];

    [ParamsSource(nameof(StateNames))]
    public string State { get; set; } = States[0];

    public static IEnumerable<string> StateNames => States;

    // Layers recorded before the measurement; in the first three states the next one is being recorded.
    private int Layers => Array.IndexOf(States, State);
    private runner _runner = null!;
    private float[] _block = null!;
    private readonly string _folder = Directory.CreateTempSubdirectory("paddeck-bench-").FullName;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new runner { Engine = BenchEngine() };
        _block = new float[BlockSamples];
        int blocksPerSecond = AudioFormat.SampleRate / AudioFormat.DefaultBlockFrames;
        for (int layer = 0; layer < Layers; layer++)
        {
            _runner.ROLLING();
            // Layers of about 2, 3 and 4 seconds.
            for (int b = 0; b < blocksPerSecond * (2 + layer); b++)
            {
                if (b % 256 == 0) KeepAhead();
                Fill(0.1f * (layer + 1));
            }
            _runner.ROLLING();
        }
        if (Layers < 3) _runner.ROLLING(); // the next layer records over the others
        StartRecording();
    }

    // Keep the pools and the layers' chunk tables ahead, as the per-frame step does in the app.
    [IterationSetup]
    public void KeepAhead()
    {
        ChunkPool<float>.Shared.TopUp();
        _runner.arr.PrepareGrowth(_runner.HandOver);
        _runner.arr1.PrepareGrowth(_runner.HandOver);
        _runner.arr2.PrepareGrowth(_runner.HandOver);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.outputStream?.Finish();
        _runner.outputStream?.WaitEnded(TimeSpan.FromSeconds(30));
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = 64)]
    public void Callback()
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
