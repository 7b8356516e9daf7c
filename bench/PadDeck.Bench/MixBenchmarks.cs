using BenchmarkDotNet.Attributes;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Bench;

/// <summary>
/// One mixer block with N one-shot voices sounding: our mixer against NAudio's
/// MixingSampleProvider reading the same clips, built with the same topology as ours (mono
/// voices summed into one mono mix that goes to stereo once, stereo voices summed in stereo).
/// Voices that end are started again: with short clips, voices start and stop all through the
/// measurement, as a player's fast hits make them.
/// </summary>
[MemoryDiagnoser]
public class MixBenchmarks
{
    private const int Block = AudioFormat.DefaultBlockFrames;

    [Params(1, 16, 64)]
    public int Voices { get; set; }

    [Params(1, 2)]
    public int ClipChannels { get; set; }

    /// <summary>0.05 s: a voice ends and a new one starts every few blocks; 20 s: they all keep sounding.</summary>
    [Params(0.05, 20.0)]
    public double ClipSeconds { get; set; }

    private AudioClip[] _clips = [];
    private AudioSystem _system = null!;
    private AudioSource _source = null!;
    private readonly float[] _output = new float[Block * 2];
    private MixingSampleProvider _naudio = null!;
    private MixingSampleProvider _naudioMono = null!;
    private MixingSampleProvider _naudioStereo = null!;
    private readonly float[] _naudioOutput = new float[Block * 2];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _clips = BenchClips.Make(8, ClipChannels, seconds: ClipSeconds);
        _system = new AudioSystem(new ManualClock { Now = 1 });
        _source = _system.CreateSource("bench");
        _naudioMono = new MixingSampleProvider(WaveFormat.CreateIeeeFloatWaveFormat(AudioFormat.SampleRate, 1)) { ReadFully = true };
        _naudioStereo = new MixingSampleProvider(WaveFormat.CreateIeeeFloatWaveFormat(AudioFormat.SampleRate, 2)) { ReadFully = true };
        _naudio = new MixingSampleProvider([new MonoToStereoSampleProvider(_naudioMono), _naudioStereo]) { ReadFully = true };

        // Stagger the voices so they read different parts of their clips.
        for (int v = 0; v < Voices; v++)
        {
            _source.PlayOneShot(NextClip());
            AddNAudioVoice(NextClip());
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
        if (_naudioMono.MixerInputs.Count() + _naudioStereo.MixerInputs.Count() < Voices) AddNAudioVoice(NextClip());
        _naudio.Read(_naudioOutput, 0, _naudioOutput.Length);
        return _naudioOutput[0];
    }

    private AudioClip NextClip() => _clips[_next++ % _clips.Length];

    private void AddNAudioVoice(AudioClip clip) =>
        (clip.Channels == 1 ? _naudioMono : _naudioStereo).AddMixerInput(new ClipSampleProvider(clip));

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
