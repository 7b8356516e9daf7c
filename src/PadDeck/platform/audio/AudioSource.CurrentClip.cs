namespace PadDeck.Platform.Audio;

// The current clip: main-thread side. The main thread publishes an immutable command (clip,
// play or stop, serial); the audio thread applies the newest one at the start of a block and
// acknowledges its serial, so the main thread can tell whether its last command has landed.
public sealed partial class AudioSource
{
    private sealed class ClipCommand(AudioClip? clip, bool play, int serial, StreamRing? ring)
    {
        public readonly AudioClip? Clip = clip;
        public readonly bool Play = play;
        public readonly int Serial = serial;
        public readonly StreamRing? Ring = ring; // a streamed clip's fresh ring, from its first frame
    }

    private AudioClip? _clip;
    private int _commandSerial;
    private bool _intendPlaying;
    private ClipCommand? _pendingClipCommand;

    // Written by the audio thread after each block; _ackSerial last, so reading it first gives a
    // consistent pair.
    private volatile bool _reportedPlaying;
    private double _reportedTime;
    private int _ackSerial;

    /// <summary>The current clip; setting it stops the current clip's playback (and lets go of a replaced stream's file).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            var old = _clip;
            _clip = value;
            Send(play: false);
            if (old?.Stream != null && !ReferenceEquals(old, value)) old.Stream.Close();
        }
    }

    /// <summary>Starts the current clip from its beginning (again, if it is playing).</summary>
    public void Play()
    {
        if (_clip == null) return;
        Send(play: true);
    }

    public void Stop() => Send(play: false);

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or is stopped.</summary>
    public bool IsPlaying => Volatile.Read(ref _ackSerial) == _commandSerial ? _reportedPlaying : _intendPlaying;

    /// <summary>Playback position of the current clip in seconds (as of the last block rendered).</summary>
    public float Time => Volatile.Read(ref _ackSerial) == _commandSerial ? (float)Volatile.Read(ref _reportedTime) : 0f;

    private void Send(bool play)
    {
        _intendPlaying = play && _clip is { Frames: > 0 };
        var ring = play && _clip is { Frames: > 0, Stream: { } stream } ? stream.Restart() : null;
        var command = new ClipCommand(_clip, play, ++_commandSerial, ring);
        Volatile.Write(ref _pendingClipCommand, command);
    }
}
