using NAudio.Dsp;
using PadDeck.Platform.Audio;

namespace PadDeck.Platform.Media;

/// <summary>
/// Turns decoded audio, fed in pieces at the file's rate and channel count, into a stereo clip
/// at the mixer's rate: channels are folded by a <see cref="StereoDownmix"/>, and the rate is
/// converted once with a windowed-sinc resampler. Every piece is counted against the budget
/// before it is kept.
/// </summary>
internal sealed class ClipAssembler
{
    private const int SincSize = 32;

    // Decoding runs off the audio thread: no reserve, chunks made on demand, a few kept for the
    // next file. Its own pool, so a long import never drains the looper's reserve.
    private static readonly ChunkPool<float> DecodePool = new(chunkLength: 1 << 18, reserve: 0, maxKept: 4);

    private readonly int _channels;
    private readonly int _rate;
    private readonly StereoDownmix _downmix;
    private readonly DecodeBudget _budget;
    private readonly WdlResampler? _resampler;
    private readonly ChunkedFloatList _output = new(DecodePool);
    private float[] _stereo = new float[8192];
    private float[] _resampled = new float[8192];
    private long _framesIn;

    public ClipAssembler(StereoDownmix downmix, int sampleRate, DecodeBudget budget)
    {
        _downmix = downmix;
        _channels = downmix.Channels;
        _rate = sampleRate;
        _budget = budget;
        if (sampleRate != AudioFormat.SampleRate)
        {
            _resampler = new WdlResampler();
            _resampler.SetMode(true, 0, true, SincSize, 32);
            _resampler.SetFilterParms();
            _resampler.SetFeedMode(true);
            _resampler.SetRates(sampleRate, AudioFormat.SampleRate);
        }
    }

    public long FramesIn => _framesIn;

    /// <summary>Adds interleaved samples (a whole number of frames).</summary>
    public void Append(ReadOnlySpan<float> interleaved)
    {
        int frames = interleaved.Length / _channels;
        if (frames == 0) return;
        _budget.Spend(frames);
        _framesIn += frames;

        if (_stereo.Length < frames * 2) _stereo = new float[frames * 2];
        _downmix.Apply(interleaved, _stereo.AsSpan(0, frames * 2), frames);
        Clean(_stereo.AsSpan(0, frames * 2));
        if (_resampler == null) _output.AddRange(_stereo.AsSpan(0, frames * 2));
        else Resample(_stereo.AsSpan(0, frames * 2), frames);
    }

    public AudioClip Build(string name)
    {
        long frames = OutputFrames(_framesIn);
        if (frames == 0) throw new AudioLoadException("it holds no audio");
        if (_resampler != null)
        {
            // Push silence through until the filter's tail is out and the clip has its full length.
            Span<float> silence = stackalloc float[1024];
            silence.Clear();
            for (int guard = 0; _output.Count < frames * 2 && guard < 1000; guard++)
                Resample(silence, silence.Length / 2);
        }
        var samples = _output.ToArray(frames * 2);
        _output.Clear();
        return new AudioClip(name, samples, AudioFormat.Channels);
    }

    private long OutputFrames(long framesIn) =>
        _resampler == null ? framesIn : (long)Math.Round(framesIn * (double)AudioFormat.SampleRate / _rate);

    private void Resample(ReadOnlySpan<float> stereo, int frames)
    {
        int needed = _resampler!.ResamplePrepare(frames, 2, out float[] inBuffer, out int inOffset);
        stereo[..(Math.Min(needed, frames) * 2)].CopyTo(inBuffer.AsSpan(inOffset));
        int capacity = (int)(frames * (double)AudioFormat.SampleRate / _rate) + 64;
        if (_resampled.Length < capacity * 2) _resampled = new float[capacity * 2];
        int produced = _resampler.ResampleOut(_resampled, 0, Math.Min(needed, frames), capacity, 2);
        _output.AddRange(_resampled.AsSpan(0, produced * 2));
    }

    /// <summary>A NaN or infinity in a float file would poison the mixer and its filters: it becomes silence.</summary>
    private static void Clean(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
    }
}
