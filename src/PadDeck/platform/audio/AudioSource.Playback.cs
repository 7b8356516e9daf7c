namespace PadDeck.Platform.Audio;

// The current clip: audio-thread side. Plays at a variable rate with linear interpolation,
// from the clip's samples or, for a streamed clip, from the ring its reader keeps ahead.
public sealed partial class AudioSource
{
    private AudioClip? _playingClip;
    private double _playPosition; // in clip frames
    private bool _playing;
    private int _appliedSerial;
    private StreamRing? _playingRing;
    private double _ringFraction; // position past the ring's read point, below one frame
    private long _streamPlayed;   // frames taken from the stream since its start

    private void ApplyClipCommand()
    {
        var command = Volatile.Read(ref _pendingClipCommand);
        if (command == null || command.Serial == _appliedSerial) return;
        _appliedSerial = command.Serial;
        _playingClip = command.Clip;
        _playPosition = 0;
        _playingRing = command.Ring;
        _ringFraction = 0;
        _streamPlayed = 0;
        _playing = command.Play && command.Clip is { Frames: > 0 } && (command.Clip.Stream == null || command.Ring != null);
    }

    private void RenderCurrentClip(Span<float> block, int frames)
    {
        var clip = _playingClip;
        if (!_playing || clip == null) return;
        if (clip.Stream != null)
        {
            RenderStream(block, frames, clip, clip.Stream);
            return;
        }

        double step = _pitch * (double)clip.SampleRate / System.SampleRate;
        bool loop = _loop;
        // A 16-bit clip (a library sound previewed) is read as it is kept: its float copy would be
        // made here, on the audio thread, and kept for good.
        var src = clip.IsPcm16 ? null : clip.Samples;
        int ch = clip.Channels;
        int right = ch >= 2 ? 1 : 0;
        int last = clip.Frames - 1;
        double pos = _playPosition;

        for (int i = 0; i < frames; i++)
        {
            if (loop)
            {
                if (pos >= clip.Frames) pos %= clip.Frames;
            }
            else if (pos > last)
            {
                _playing = false;
                break;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 < last ? i0 + 1 : (loop ? 0 : i0);
            int a = i0 * ch, b = i1 * ch;
            float l, r;
            if (src != null)
            {
                l = src[a] + (src[b] - src[a]) * frac;
                r = src[a + right] + (src[b + right] - src[a + right]) * frac;
            }
            else
            {
                float sa = clip.SampleAt(a), sb = clip.SampleAt(b);
                l = r = sa + (sb - sa) * frac;   // 16-bit clips are mono
            }
            block[2 * i] += l;
            block[2 * i + 1] += r;
            pos += step;
        }

        if (!loop && pos > last) _playing = false; // ended exactly at the block's end
        _playPosition = pos;
    }

    /// <summary>
    /// Reads what the ring holds and no further: when the reader is behind, the rest of the block
    /// stays silent and nothing is skipped; when the file has ended, playback ends.
    /// </summary>
    private void RenderStream(Span<float> block, int frames, AudioClip clip, StreamedAudio stream)
    {
        var ring = _playingRing!;
        bool loop = _loop;
        stream.Looping = loop;
        bool ended = ring.Ended; // before the count: once ended, the count is final
        long available = ring.Available;
        double step = _pitch; // the ring is at the mixer's rate
        double pos = _ringFraction;

        for (int i = 0; i < frames; i++)
        {
            long i0 = (long)pos;
            if (i0 + 1 >= available)
            {
                if (ended) _playing = false;
                break;
            }
            float frac = (float)(pos - i0);
            float l0 = ring.At(i0, 0), r0 = ring.At(i0, 1);
            block[2 * i] += l0 + (ring.At(i0 + 1, 0) - l0) * frac;
            block[2 * i + 1] += r0 + (ring.At(i0 + 1, 1) - r0) * frac;
            pos += step;
        }

        long whole = Math.Min((long)pos, available);
        ring.Advance(whole);
        _ringFraction = Math.Clamp(pos - whole, 0, 1);
        _streamPlayed += whole;
        _playPosition = !_playing ? clip.Frames : loop && clip.Frames > 0 ? _streamPlayed % clip.Frames : _streamPlayed;
    }

    private void PublishPlaybackState()
    {
        var clip = _playingClip;
        double seconds = clip == null ? 0 : Math.Min(_playPosition, clip.Frames) / clip.SampleRate;
        if (!_playing && clip != null && _playPosition >= clip.Frames) seconds = 0; // ended: back to the start
        _reportedPlaying = _playing;
        Volatile.Write(ref _reportedTime, seconds);
        Volatile.Write(ref _ackSerial, _appliedSerial);
    }
}
