/*
 * Times the rendering of one looping source through both filters, with and without a spectrum
 * query after it, and the query alone. Setup leaves the source playing; the benchmarks share it
 * and the two buffers, so each render carries on from where the last one stopped.
 */
using BenchmarkDotNet.Attributes;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Bench;

/// <summary>The music source as the deck drives it: a stereo clip at a changed rate through both filters, plus the 64-bin spectrum query.</summary>
[MemoryDiagnoser]
public class FilterAndBandBenchmarks
{
    private AudioSystem _system = null!;
    private AudioSource _source = null!;
    private readonly float[] _output = new float[AudioFormat.DefaultBlockFrames * 2];
    private readonly float[] _bins = new float[64];

    [GlobalSetup]
    public void Setup()
    {
        _system = new AudioSystem(new ManualClock { Now = 1 });
        _source = _system.CreateSource("music");
        _source.AddBlockHook(new LowPassFilter { Enabled = true, CutoffFrequency = 5000 });
        _source.AddBlockHook(new HighPassFilter { Enabled = true, CutoffFrequency = 200 });
        _source.Clip = BenchClips.Make(1, 2, seconds: 20)[0];
        // A run can render more than the clip's 20 seconds; looping keeps the source playing past
        // its end.
        _source.Loop = true;
        _source.Pitch = 1.1f;
        _source.Volume = 0.8f;
        _source.PanStereo = 0.2f;
        _source.Play();
        // SpectrumQuery renders nothing itself, so these blocks give it played audio to work on.
        for (int i = 0; i < 10; i++) _system.RenderBlock(_output);
    }

    [Benchmark]
    public float BlockWithBothFilters()
    {
        _system.RenderBlock(_output);
        return _output[0];
    }

    [Benchmark]
    public float BlockWithBothFiltersAndSpectrum()
    {
        _system.RenderBlock(_output);
        _source.GetSpectrumData(_bins, 0, FftWindow.Rectangular);
        return _bins[1];
    }

    [Benchmark]
    public float SpectrumQuery()
    {
        _source.GetSpectrumData(_bins, 0, FftWindow.Rectangular);
        return _bins[1];
    }
}
