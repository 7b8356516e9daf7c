namespace PadDeck.Platform.Audio;

/// <summary>
/// An audio source: polyphonic one-shots plus one current clip, with volume, pitch (playback
/// rate of the current clip), stereo pan, position, a playing flag and a spectrum query. Per
/// block it renders its voices, then runs its hooks and filters in the order they were attached,
/// then the mixer adds the block to the output.
/// <para>Threading: every member is for the main thread. Commands reach the audio thread through
/// a preallocated ring or a published command object; what the main thread reads back
/// (<see cref="IsPlaying"/>, <see cref="Time"/>) comes through volatile fields.</para>
/// </summary>
public sealed partial class AudioSource
{
    internal AudioSource(AudioSystem system, string name)
    {
        System = system;
        Name = name;
        _block = new float[system.BlockFrames * AudioFormat.Channels];
        _monoMix = new float[system.BlockFrames];
        _voiceLeft = new float[system.BlockFrames];
        _voiceRight = new float[system.BlockFrames];
        _sideLeft = new float[system.BlockFrames];
        _sideRight = new float[system.BlockFrames];
        _blockFrames = system.BlockFrames;
        SincResampler.Prepare();
    }

    public AudioSystem System { get; }

    public string Name { get; }

    /// <summary>
    /// Fire-and-forget playback at the source's volume and pan: never cuts or shortens what is
    /// already sounding. Started while the engine dispatches an input event, the hit is placed
    /// at that event's time plus the system's fixed hit delay; otherwise it starts with the next
    /// block rendered. One-shots play at their own rate (<see cref="Pitch"/> is the current
    /// clip's). When more than <see cref="MaxVoices"/> sound at once the oldest is replaced.
    /// </summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null || clip.Frames == 0 || clip.Stream != null) return;
        double stamp = System.PlaceHitsByTimestamp ? System.CurrentInputTime ?? 0 : 0;
        // The ring holds a thousand hits between two blocks; it fills only while nothing renders,
        // when nobody would hear the hit anyway.
        _ = _oneShots.TryWrite(new VoiceCommand(VoiceCommandKind.Hit, clip, stamp, 1f, -1, -1, PadVoice.Default));
    }

    /// <summary>
    /// A one-shot from an input thread (MIDI), placed at <paramref name="timestamp"/> (engine clock)
    /// like a pointer hit, at <paramref name="gain"/> (0..1, the hit's velocity). For one input
    /// thread at a time, never the main thread: the hit has a ring of its own. Allocates nothing.
    /// </summary>
    public void PlayOneShotFromInputThread(AudioClip? clip, double timestamp, float gain)
    {
        if (clip == null || clip.Frames == 0 || clip.Stream != null || !(gain > 0)) return;
        double stamp = System.PlaceHitsByTimestamp ? timestamp : 0;
        _ = _inputThreadShots.TryWrite(new VoiceCommand(VoiceCommandKind.Hit, clip, stamp, Math.Min(gain, 1f), -1, -1, PadVoice.Default));
    }

    /// <summary>Stereo pan law: balance. At 0 both sides pass at full level; towards −1 the right side fades out, towards 1 the left.</summary>
    public float PanStereo
    {
        get => _pan;
        set => _pan = float.IsNaN(value) ? 0 : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Gain 0..1 applied to everything the source plays.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate of the current clip, 1 = normal; 0 .. <see cref="MaxPitch"/> (0 holds the position).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, MaxPitch);
    }

    public const float MaxPitch = 4f;

    /// <summary>Whether the current clip starts again from its beginning when it ends.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    private volatile float _volume = 1f;
    private volatile float _pitch = 1f;
    private volatile float _pan;
    private volatile bool _loop;
}
