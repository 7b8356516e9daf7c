using NAudio.Dsp;
using PadDeck.Platform.Audio;

namespace PadDeck.Platform.Media;

/// <summary>
/// Stereo from a file's rate to the mixer's, with a windowed-sinc resampler; passes audio
/// through untouched when the rates already match. Keeps its own output buffer.
/// </summary>
internal sealed class RateConverter
{
    private const int SincSize = 32;
    private readonly int _rate;
    private WdlResampler? _resampler;
    private float[] _output = new float[8192];

    public RateConverter(int sampleRate)
    {
        _rate = sampleRate;
        Reset();
    }

    public bool Converts => _rate != AudioFormat.SampleRate;

    /// <summary>Forgets everything fed so far, as at the start of the file.</summary>
    public void Reset()
    {
        if (!Converts) return;
        _resampler = new WdlResampler();
        _resampler.SetMode(true, 0, true, SincSize, 32);
        _resampler.SetFilterParms();
        _resampler.SetFeedMode(true);
        _resampler.SetRates(_rate, AudioFormat.SampleRate);
    }

    /// <summary>Frames at the mixer's rate that <paramref name="framesIn"/> frames at the file's rate make.</summary>
    public long OutputFrames(long framesIn) => Converts ? (long)Math.Round(framesIn * (double)AudioFormat.SampleRate / _rate) : framesIn;

    /// <summary>Converts <paramref name="frames"/> stereo frames; the result is valid until the next call.</summary>
    public ReadOnlySpan<float> Convert(ReadOnlySpan<float> stereo, int frames)
    {
        if (!Converts) return stereo[..(frames * 2)];
        int needed = _resampler!.ResamplePrepare(frames, 2, out float[] inBuffer, out int inOffset);
        stereo[..(Math.Min(needed, frames) * 2)].CopyTo(inBuffer.AsSpan(inOffset));
        int capacity = (int)(frames * (double)AudioFormat.SampleRate / _rate) + 64;
        if (_output.Length < capacity * 2) _output = new float[capacity * 2];
        int produced = _resampler.ResampleOut(_output, 0, Math.Min(needed, frames), capacity, 2);
        return _output.AsSpan(0, produced * 2);
    }
}
