namespace PadDeck.Platform.Audio;

/// <summary>
/// The last stage before the device: every source summed by the mixer (pads, loops, music),
/// then master volume (ramped across a block, so a slider move does not click), the soft-knee
/// limiter and the level meter. Devices pull from this stage instead of the bare mixer, so
/// nothing leaves the app above −0.3 dBFS.
/// <para>Threading: <see cref="RenderBlock"/> is for the audio thread and allocates nothing;
/// <see cref="Volume"/> is set by the main thread through a volatile field.</para>
/// </summary>
public sealed class MasterStage : IAudioRenderer
{
    private readonly AudioSystem _mixer;
    private readonly SoftLimiter _limiter;
    private volatile float _volume = 1f;
    private float _appliedVolume = 1f;

    public MasterStage(AudioSystem mixer)
    {
        _mixer = mixer;
        _limiter = new SoftLimiter(mixer.SampleRate);
    }

    public int SampleRate => _mixer.SampleRate;
    public int Channels => _mixer.Channels;
    public int BlockFrames => _mixer.BlockFrames;

    public LevelMeter Meter { get; } = new();

    /// <summary>Master volume, 0..1, applied before the limiter.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public void NoteDeviceRead(long framesPlayed) => _mixer.NoteDeviceRead(framesPlayed);

    public void RenderBlock(float[] output)
    {
        _mixer.RenderBlock(output);
        int frames = Math.Min(BlockFrames, output.Length / Channels);
        var block = output.AsSpan(0, frames * Channels);
        ApplyVolume(block, frames);
        float inPeak = Peak(block);
        _limiter.Process(block, Channels);
        Meter.Note(inPeak, inPeak <= SoftLimiter.KneeStart ? inPeak : Peak(block));
    }

    private void ApplyVolume(Span<float> block, int frames)
    {
        float target = _volume, from = _appliedVolume;
        if (target == 1f && from == 1f) return;
        float step = (target - from) / frames;
        int ch = Channels;
        for (int f = 0; f < frames; f++)
        {
            float g = from + step * (f + 1);
            for (int c = 0; c < ch; c++) block[f * ch + c] *= g;
        }
        _appliedVolume = target;
    }

    private static float Peak(ReadOnlySpan<float> block)
    {
        float peak = 0f;
        foreach (float s in block)
        {
            float a = MathF.Abs(s);
            if (a > peak) peak = a; // NaN never compares greater: the limiter drops those
        }
        return peak;
    }
}
