using PadDeck.Platform.Audio;

namespace PadDeck.Platform.Media;

/// <summary>
/// A music file read through libsndfile a chunk at a time: downmixed to stereo, converted to
/// the mixer's rate, and held to what the file can hold, so a damaged file ends instead of
/// running on. Used on the stream's reader thread only.
/// </summary>
internal sealed class SndFileStream : IStreamDecoder
{
    private const int ChunkFrames = 1024;
    private readonly SndFileReader _reader;
    private readonly StereoDownmix _downmix;
    private readonly RateConverter _rate;
    private readonly long _maxFramesIn;
    private readonly float[] _input;
    private readonly float[] _stereo = new float[ChunkFrames * 2];
    private float[] _pending = new float[ChunkFrames * 16];
    private int _pendingStart, _pendingEnd; // in samples
    private long _framesIn, _framesOut;
    private bool _atEnd;

    public SndFileStream(SndFileReader reader, long maxFramesIn)
    {
        _reader = reader;
        _downmix = reader.Downmix();
        _rate = new RateConverter(reader.Info.SampleRate);
        _maxFramesIn = maxFramesIn;
        _input = new float[ChunkFrames * reader.Info.Channels];
    }

    public int Read(Span<float> stereo, int frames)
    {
        int written = 0;
        while (written < frames)
        {
            if (_pendingStart == _pendingEnd && !Refill()) break;
            int n = Math.Min(frames - written, (_pendingEnd - _pendingStart) / 2);
            _pending.AsSpan(_pendingStart, n * 2).CopyTo(stereo[(written * 2)..]);
            _pendingStart += n * 2;
            written += n;
        }
        return written;
    }

    public bool Rewind()
    {
        if (!_reader.Rewind()) return false;
        _rate.Reset();
        _pendingStart = _pendingEnd = 0;
        _framesIn = _framesOut = 0;
        _atEnd = false;
        return true;
    }

    /// <summary>Decodes the next chunk into the pending buffer; false at the end.</summary>
    private bool Refill()
    {
        _pendingStart = _pendingEnd = 0;
        if (_atEnd) return Flush();
        int n = _framesIn >= _maxFramesIn ? 0 : _reader.Read(_input, ChunkFrames);
        if (n <= 0)
        {
            _atEnd = true;
            return Flush();
        }
        _framesIn += n;
        _downmix.Apply(_input, _stereo, n);
        for (int i = 0; i < n * 2; i++)
            if (!float.IsFinite(_stereo[i])) _stereo[i] = 0f;
        Keep(_rate.Convert(_stereo, n));
        return true;
    }

    /// <summary>The resampler's last frames, pushed out with silence up to the file's length at the mixer's rate.</summary>
    private bool Flush()
    {
        long target = _rate.OutputFrames(_framesIn);
        if (!_rate.Converts || _framesOut >= target) return false;
        Array.Clear(_stereo);
        var tail = _rate.Convert(_stereo, ChunkFrames);
        int take = (int)Math.Min(tail.Length / 2, target - _framesOut);
        if (take <= 0) return false;
        Keep(tail[..(take * 2)]);
        return true;
    }

    private void Keep(ReadOnlySpan<float> converted)
    {
        if (_pending.Length < converted.Length) _pending = new float[converted.Length];
        converted.CopyTo(_pending);
        _pendingEnd = converted.Length;
        _framesOut += converted.Length / 2;
    }

    public void Dispose() => _reader.Dispose();
}
