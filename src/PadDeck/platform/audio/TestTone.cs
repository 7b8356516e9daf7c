namespace PadDeck.Platform.Audio;

/// <summary>
/// A steady sine on a source of its own, looped without a seam (whole hertz: one second holds a whole
/// number of cycles), so any gap or jump at the output shows as a break in its phase. For measurements.
/// </summary>
public static class TestTone
{
    public const float Amplitude = 0.25f;

    public static AudioSource Start(AudioSystem audio, double hertz)
    {
        // A whole number of cycles in one second: the loop closes on itself.
        int rate = audio.SampleRate;
        int cycles = Math.Max(1, (int)Math.Round(hertz));
        var samples = new float[rate * 2];
        for (int f = 0; f < rate; f++)
            samples[2 * f] = samples[2 * f + 1] = (float)(Amplitude * Math.Sin(2 * Math.PI * cycles * f / rate));
        var source = audio.CreateSource("test tone");
        source.Clip = new AudioClip($"tone {cycles} Hz", samples);
        source.Loop = true;
        source.Play();
        return source;
    }
}
