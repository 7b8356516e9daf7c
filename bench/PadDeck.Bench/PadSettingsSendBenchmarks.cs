using BenchmarkDotNet.Attributes;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Bench;

/// <summary>
/// The part of the ramping pad-voice block that is not the voices' own: the 16 new settings it
/// sends (each a pan's sine and cosine and a ring write on the sending thread), drained by an
/// otherwise empty block of a source with no voices. Set beside the ramping case, the difference
/// is the audio thread's share of it.
/// </summary>
[MemoryDiagnoser]
public class PadSettingsSendBenchmarks
{
    private const int Voices = AudioSource.MaxVoices;
    private AudioSystem _system = null!;
    private AudioSource _source = null!;
    private readonly float[] _output = new float[AudioFormat.DefaultBlockFrames * 2];
    private readonly PadVoice[] _settings = Enumerable.Range(0, 2 * Voices)
        .Select(i => new PadVoice(0.5f + i % 4 * 0.25f, (i % 9 - 4) / 4f + i / Voices * 0.05f, 1.0, VoiceMode.OneShot, 0)).ToArray();
    private long _block;

    [GlobalSetup]
    public void Setup()
    {
        _system = new AudioSystem(new ManualClock { Now = 1 });
        _source = _system.CreateSource("bench");
    }

    [Benchmark(Description = "16 setting sends and an empty block")]
    public float SendsAndEmptyBlock()
    {
        long b = ++_block;
        int half = (int)(b / 4 % 2) * Voices;
        for (int v = (int)(b % 4); v < Voices; v += 4) _source.UpdatePad(v, _settings[half + v]);
        _system.RenderBlock(_output);
        return _output[0];
    }

    [Benchmark(Baseline = true, Description = "an empty block")]
    public float EmptyBlock()
    {
        _system.RenderBlock(_output);
        return _output[0];
    }
}
