using BenchmarkDotNet.Attributes;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Bench;

/// <summary>
/// One 32-frame mixer block with 64 pad voices sounding all through it: as recorded (the path
/// every pad at its defaults takes, as before pads had settings) against tuned (±12 semitones,
/// through the windowed-sinc resampler), panned and ramping (every voice gets new level, pan and
/// tuning every fourth block, and a ramp lasts longer, so every block ramps every voice). The block's budget is 667 µs.
/// </summary>
[MemoryDiagnoser]
public class PadVoiceBenchmarks
{
    private const int Block = AudioFormat.DefaultBlockFrames;
    private const int Voices = AudioSource.MaxVoices;

    /// <summary>16-bit mono (the built-in sounds) or float stereo (imported files).</summary>
    [Params("pcm16 mono", "float stereo")]
    public string Clips { get; set; } = "pcm16 mono";

    private AudioSystem _system = null!;
    private AudioSource _source = null!;
    private readonly float[] _output = new float[Block * 2];
    private readonly PadVoice[] _settings = new PadVoice[Voices];
    private long _block;
    private AudioClip[] _clips = [];
    private int _next;

    private void Start(bool tuned)
    {
        var floats = BenchClips.Make(8, Clips == "pcm16 mono" ? 1 : 2, seconds: 30);
        var clips = _clips = Clips == "pcm16 mono"
            ? floats.Select(c => new AudioClip(c.Name, c.Samples.Select(v => (short)(v * 32767)).ToArray())).ToArray()
            : floats;
        _system = new AudioSystem(new ManualClock { Now = 1 });
        _source = _system.CreateSource("bench");
        for (int v = 0; v < Voices; v++)
        {
            _settings[v] = tuned ? Tuned(v, 0) : PadVoice.Default;
            _source.PlayPadHit(clips[v % clips.Length], v, _settings[v]);
            _system.RenderBlock(_output); // staggered, so they read different parts of their clips
        }
    }

    // The settings repeat every 12 blocks; made once, so the measured block pays for the
    // system's work on a new setting, not for the benchmark's own powers of two.
    private const int SettingsPeriod = 12;
    private static readonly PadVoice[] TunedSettings = Enumerable.Range(0, SettingsPeriod * Voices)
        .Select(i => MakeTuned(i % Voices, i / Voices)).ToArray();

    private static PadVoice Tuned(int voice, long block) => TunedSettings[block % SettingsPeriod * Voices + voice];

    private static PadVoice MakeTuned(int voice, long block)
    {
        int semitones = (voice * 7 + (int)(block % 3)) % 25 - 12;
        return new PadVoice(0.5f + (voice + block) % 4 * 0.25f, (voice % 9 - 4) / 4f + (block % 2) * 0.05f,
            Math.Pow(2, semitones / 12.0 + (voice % 5 - 2) * 0.1 / 12), VoiceMode.OneShot, 0);
    }

    [GlobalSetup(Target = nameof(AsRecorded))]
    public void SetupAsRecorded() => Start(tuned: false);

    [GlobalSetup(Target = nameof(TunedOnly))]
    public void SetupTunedOnly()
    {
        Start(tuned: true);
        for (int v = 0; v < Voices; v++) _source.UpdatePad(v, _settings[v] with { Level = 1, Pan = 0 });
        for (int b = 0; b < 8; b++) _system.RenderBlock(_output); // the ramps to centre end
    }

    /// <summary>The resampler's share: tuned, but in the centre and with no ramps.</summary>
    [Benchmark(Description = "64 voices tuned only")]
    public float TunedOnly()
    {
        KeepVoicesSounding(tuned: true);
        _system.RenderBlock(_output);
        return _output[0];
    }

    [GlobalSetup(Target = nameof(TunedPannedRamping))]
    public void SetupTuned() => Start(tuned: true);

    [Benchmark(Baseline = true, Description = "64 voices as recorded")]
    public float AsRecorded()
    {
        KeepVoicesSounding(tuned: false);
        _system.RenderBlock(_output);
        return _output[0];
    }

    [Benchmark(Description = "64 voices tuned, panned, ramping")]
    public float TunedPannedRamping()
    {
        long b = ++_block;
        KeepVoicesSounding(tuned: true);
        // Each voice gets new settings every fourth block: its ramp lasts 4.5 blocks, so every
        // voice is ramping in every block.
        for (int v = (int)(b % 4); v < Voices; v += 4) _source.UpdatePad(v, Tuned(v, b));
        _system.RenderBlock(_output);
        return _output[0];
    }

    /// <summary>A voice that reached its clip's end is started again, as a player's next hit would.</summary>
    private void KeepVoicesSounding(bool tuned)
    {
        if (_source.ActiveVoices >= Voices) return;
        int v = _next++ % Voices;
        _source.PlayPadHit(_clips[v % _clips.Length], v, tuned ? Tuned(v, _block) : PadVoice.Default);
    }
}
