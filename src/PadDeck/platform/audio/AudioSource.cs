namespace PadDeck.Platform.Audio;

/// <summary>
/// An audio source: polyphonic one-shots plus one current clip, with volume, pitch (playback
/// rate), stereo pan, position, a playing flag and a spectrum query. Per block it renders its
/// voices, then runs its hooks and filters in the order they were attached, then the mixer adds
/// the block to the output. Properties and methods are called on the main thread; commands reach
/// the audio thread through a preallocated ring.
/// </summary>
public sealed class AudioSource
{
    internal AudioSource(AudioSystem system, string name)
    {
        System = system;
        Name = name;
    }

    public AudioSystem System { get; }

    public string Name { get; }

    /// <summary>Fire-and-forget playback: never cuts or shortens what is already sounding.</summary>
    public void PlayOneShot(AudioClip? clip) => throw new NotImplementedException();

    /// <summary>The current clip; setting it stops the current clip's playback.</summary>
    public AudioClip? Clip { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    /// <summary>Starts the current clip from its beginning.</summary>
    public void Play() => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();

    public bool IsPlaying => throw new NotImplementedException();

    /// <summary>Playback position of the current clip in seconds.</summary>
    public float Time => throw new NotImplementedException();

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Playback rate of the current clip (1 = normal).</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Stereo pan, −1 (left) .. 1 (right).</summary>
    public float PanStereo { get; set; }

    /// <summary>Fills <paramref name="samples"/> with magnitude bins of the latest output, lowest frequency first.</summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window) => throw new NotImplementedException();

    /// <summary>Attaches a hook or filter; they run in the order attached. Main thread, before or while playing.</summary>
    public void AddBlockHook(IAudioBlockHook hook) => throw new NotImplementedException();
}
