namespace PadDeck.Platform.Audio;

// The current clip: audio-thread side. Plays at a variable rate with linear interpolation.
public sealed partial class AudioSource
{
    private AudioClip? _playingClip;
    private double _playPosition; // in clip frames
    private bool _playing;
    private int _appliedSerial;

    private void ApplyClipCommand()
    {
        var command = Volatile.Read(ref _pendingClipCommand);
        if (command == null || command.Serial == _appliedSerial) return;
        _appliedSerial = command.Serial;
        _playingClip = command.Clip;
        _playPosition = 0;
        _playing = command.Play && command.Clip is { Frames: > 0 };
    }

    private void RenderCurrentClip(Span<float> block, int frames)
    {
        var clip = _playingClip;
        if (!_playing || clip == null) return;

        double step = _pitch * (double)clip.SampleRate / System.SampleRate;
        bool loop = _loop;
        var src = clip.Samples;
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
            float l = src[a] + (src[b] - src[a]) * frac;
            float r = src[a + right] + (src[b + right] - src[a + right]) * frac;
            block[2 * i] += l;
            block[2 * i + 1] += r;
            pos += step;
        }

        if (!loop && pos > last) _playing = false; // ended exactly at the block's end
        _playPosition = pos;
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
