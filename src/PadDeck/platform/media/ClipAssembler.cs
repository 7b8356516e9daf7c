using NAudio.Dsp;
using PadDeck.Platform.Audio;

namespace PadDeck.Platform.Media;

/// <summary>
/// Turns decoded audio, fed in pieces at the file's rate and channel count, into a stereo clip
/// at the mixer's rate: mono is duplicated, more channels are folded into two, and the rate is
/// converted once with a windowed-sinc resampler. Enforces the decoded-length bound as it goes.
/// </summary>
internal sealed class ClipAssembler
{
    private const int SincSize = 32;
    private readonly int _channels;
    private readonly int _rate;
    private readonly long _maxFrames;
    private readonly WdlResampler? _resampler;
    private readonly SampleChunks _output = new();
    private float[] _stereo = new float[8192];
    private float[] _resampled = new float[8192];
    private long _framesIn;

    public ClipAssembler(int channels, int sampleRate)
    {
        if (channels <= 0) throw new AudioLoadException("it declares zero channels");
        if (sampleRate <= 0) throw new AudioLoadException("it declares a sample rate of zero");
        if (sampleRate > 1_000_000) throw new AudioLoadException($"its sample rate of {sampleRate} Hz is not plausible");
        _channels = channels;
        _rate = sampleRate;
        _maxFrames = LoaderLimits.MaxFrames(sampleRate);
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
        _framesIn += frames;
        if (_framesIn > _maxFrames) throw LoaderLimits.TooLong();

        if (_stereo.Length < frames * 2) _stereo = new float[frames * 2];
        ToStereo(interleaved, _stereo.AsSpan(0, frames * 2), frames);
        if (_resampler == null) _output.Append(_stereo.AsSpan(0, frames * 2));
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
        return new AudioClip(name, _output.ToArray(frames * 2), AudioFormat.Channels);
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
        _output.Append(_resampled.AsSpan(0, produced * 2));
    }

    private void ToStereo(ReadOnlySpan<float> from, Span<float> to, int frames)
    {
        switch (_channels)
        {
            case 1:
                for (int f = 0; f < frames; f++) to[2 * f] = to[2 * f + 1] = from[f];
                break;
            case 2:
                from[..(frames * 2)].CopyTo(to);
                break;
            default:
                // Front left and right keep their sides; the other channels are shared equally
                // by both at half weight, then the sum is scaled back so full scale stays full scale.
                int rest = _channels - 2;
                for (int f = 0; f < frames; f++)
                {
                    int p = f * _channels;
                    float shared = 0;
                    for (int c = 2; c < _channels; c++) shared += from[p + c];
                    shared = shared / rest * 0.5f;
                    to[2 * f] = (from[p] + shared) / 1.5f;
                    to[2 * f + 1] = (from[p + 1] + shared) / 1.5f;
                }
                break;
        }
    }
}
