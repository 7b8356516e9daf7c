namespace PadDeck.Platform.Audio;

/// <summary>How a pad's voice ends, besides running out of clip.</summary>
public enum VoiceMode : byte
{
    /// <summary>Rings out in full, over the pad's earlier hits.</summary>
    OneShot,
    /// <summary>A new hit of the same pad fades the pad's earlier voices.</summary>
    Retrigger,
    /// <summary>Sounds until its hold is released, then fades.</summary>
    Gate,
}

/// <summary>
/// How one pad plays: linear level (0..2, 1 = as recorded), pan −1 (left) .. 1 (right),
/// playback rate (1 = as recorded), mode, and choke group (0 none; any other number: a hit fades
/// the voices of every other pad with the same number). The default plays the clip as recorded.
/// </summary>
public readonly record struct PadVoice(float Level, float Pan, double Rate, VoiceMode Mode, int ChokeGroup)
{
    public static PadVoice Default => new(1f, 0f, 1.0, VoiceMode.OneShot, 0);

    /// <summary>Lowest and highest playback rate a voice takes (a little over an octave each way).</summary>
    public const double MinRate = 0.25, MaxRate = 2.5;

    /// <summary>
    /// Constant-power pan, scaled so the centre passes both sides at full level: a pad in the
    /// centre sounds exactly as it did before pads had a pan, and a hard-panned pad gets the same
    /// power on one side (+3 dB there, so the centre is −3 dB each side relative to it).
    /// </summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        if (!(pan != 0f)) return (1f, 1f); // centre and NaN: exactly unity
        double angle = (Math.Clamp(pan, -1f, 1f) + 1.0) * Math.PI / 4;
        var (sin, cos) = Math.SinCos(angle); // the same values as Sin and Cos, in one call
        return ((float)(Math.Sqrt(2) * cos), (float)(Math.Sqrt(2) * sin));
    }
}
