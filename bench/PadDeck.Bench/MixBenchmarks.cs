using BenchmarkDotNet.Attributes;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Bench;

/// <summary>
/// One 256-frame block with N one-shot voices sounding: our mixer against NAudio's
/// MixingSampleProvider reading the same clips. Voices that end are started again, so every
/// measured block mixes N voices.
/// </summary>
[MemoryDiagnoser]
public class MixBenchmarks
{
    private const int Block = AudioFormat.DefaultBlockFrames;

    [Params(1, 16, 64)]
    public int Voices { get; set; }

    [Params(1, 2)]
    public int ClipChannels { get; set; }

    private AudioClip[] _clips = [];
    private AudioSystem _system = null!;
    private AudioSource _source = null!;
    private readonly float[] _output = new float[Block * 2];
    private MixingSampleProvider _naudio = null!;
    private readonly float[] _naudioOutput = new float[Block * 2];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _clips = BenchClips.Make(8, ClipChannels, seconds: 20);
        _system = new AudioSystem(new ManualClock { Now = 1 });
        _source = _system.CreateSource("bench");
        _naudio = new MixingSampleProvider(WaveFormat.CreateIeeeFloatWaveFormat(AudioFormat.SampleRate, 2)) { ReadFully = true };

        // Stagger the voices so they read different parts of their clips.
        for (int v = 0; v < Voices; v++)
        {
            _source.PlayOneShot(NextClip());
            _naudio.AddMixerInput(Input(NextClip()));
            _system.RenderBlock(_output);
            _naudio.Read(_naudioOutput, 0, _naudioOutput.Length);
        }
    }

    [Benchmark(Description = "ours")]
    public float Ours()
    {
        if (_source.ActiveVoices < Voices) _source.PlayOneShot(NextClip());
        _system.RenderBlock(_output);
        return _output[0];
    }

    [Benchmark(Baseline = true, Description = "MixingSampleProvider")]
    public float NAudioMixer()
    {
        if (_naudio.MixerInputs.Count() < Voices) _naudio.AddMixerInput(Input(NextClip()));
        _naudio.Read(_naudioOutput, 0, _naudioOutput.Length);
        return _naudioOutput[0];
    }

    private AudioClip NextClip() => _clips[_next++ % _clips.Length];

    private static ISampleProvider Input(AudioClip clip)
    {
        var samples = new ClipSampleProvider(clip);
        return clip.Channels == 1 ? new MonoToStereoSampleProvider(samples) : samples;
    }

    /// <summary>A clip as NAudio sees it: reads until the end, then reports 0.</summary>
    private sealed class ClipSampleProvider(AudioClip clip) : ISampleProvider
    {
        private int _position;

        public WaveFormat WaveFormat { get; } = WaveFormat.CreateIeeeFloatWaveFormat(AudioFormat.SampleRate, clip.Channels);

        public int Read(float[] buffer, int offset, int count)
        {
            int n = Math.Min(count, clip.Samples.Length - _position);
            Array.Copy(clip.Samples, _position, buffer, offset, n);
            _position += n;
            return n;
        }
    }
}
