/*
 * Builds the recipes for small hand percussion as single noise, metal or struck voices, or as
 * layers and repeats of them. Each call returns a new voice and shares no state. The Voicing
 * ratios scale pitch (T), decay (D) and filter brightness (B) only where a recipe multiplies by
 * them, and a default Voicing gives 1 for each. Castanets start from Woodblock, and Tambourine
 * borrows the frame drum's rim stroke, so edits there carry over.
 */
using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds.Voices;

/// <summary>Small percussion: shakers, jingles, wood and scrapers.</summary>
internal static class Percussion
{
    /// <summary>
    /// Length follows the attack and eight scaled decays, so a longer decay also gets more room:
    /// the defaults give 0.02 + 0.05 × 8 = 0.42.
    /// </summary>
    public static NoiseHit Shaker(float attack = 0.02f, float decay = 0.05f, Voicing v = default) => new()
    {
        Hz = 5_200f * v.B, Q = 0.9f, BurstAttack = attack, BurstDecay = decay * v.D,
        Length = attack + decay * v.D * 8f,
    };

    /// <summary>A cabasa: beads on a metal sheet, grainier than a shaker.</summary>
    public static NoiseHit Cabasa(Voicing v = default) => new()
    {
        Hz = 6_000f * v.B, Q = 1.5f, Bursts = 5, Spacing = 0.008f, Jitter = 0.5f, BurstAttack = 0.004f, BurstDecay = 0.012f,
        TailLevel = 0.5f, TailDecay = 0.04f * v.D, Length = 0.35f,
    };

    /// <summary>
    /// The partials are absolute frequencies, so v.T retunes only the quiet rim stroke, 420 × 1.4 =
    /// 588 Hz by default. That stroke's decay is fixed at 0.02, which leaves v.D acting on the
    /// metal layer alone.
    /// </summary>
    public static IVoice Tambourine(float decay = 0.18f, Voicing v = default) => new Layered(
        (new Metal
        {
            PartialsHz = [5_120f, 6_930f, 7_410f, 8_760f, 9_850f, 11_300f], Square = false, Noise = 0.6f,
            BandHz = 8_000f * v.B, BandQ = 0.5f, HighPassHz = 4_500f, HitDecay = 0.02f, HitLevel = 0.4f,
            Decay = decay * v.D, Length = Signal.Ring(decay * v.D),
        }, 1f, 0f),
        (new NoiseHit { Hz = 7_000f, Q = 2f, Bursts = 6, Spacing = 0.006f, Jitter = 0.6f, BurstDecay = 0.005f, Length = 0.2f }, 0.5f, 0f),
        (FolkDrums.FrameTek(v, 1.4f) with { Decay = 0.02f }, 0.25f, 0f));

    public static Strike Clave(float hz = 2_500f, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = ModeSets.Bar, Amps = [1f, 0.2f, 0.05f], Decay = 0.05f * v.D, DecayTilt = 0.6f,
        Noise = 0.15f, NoiseHz = 5_000f, NoiseDecay = 0.001f, Length = 0.35f,
    };

    /// <summary>
    /// The second and third modes are not whole multiples of the first, which keeps the tone woody.
    /// </summary>
    public static Strike Woodblock(float hz = 900f, Voicing v = default) => new()
    {
        Hz = hz * v.T, Modes = [1f, 2.21f, 3.6f], Amps = [1f, 0.5f, 0.2f], Decay = 0.05f * v.D, DecayTilt = 0.8f,
        Noise = 0.4f, NoiseHz = 2_500f * v.B, NoiseDecay = 0.003f, Length = 0.35f,
    };

    /// <summary>A guiro: a stick drawn across ridges, the ticks speeding up.</summary>
    public static NoiseHit Guiro(float seconds = 0.3f, Voicing v = default) => new()
    {
        Hz = 2_600f * v.B, Q = 2.5f, Bursts = (int)(seconds / 0.018f), Spacing = 0.02f, SpacingGrowth = 0.97f, Jitter = 0.1f,
        BurstAttack = 0.001f, BurstDecay = 0.003f, Length = seconds + 0.08f,
    };

    public static NoiseHit Snap(Voicing v = default) => new()
    {
        Hz = 2_200f * v.B, Q = 1.6f, BurstAttack = 0.0003f, BurstDecay = 0.006f, TailLevel = 0.25f, TailDecay = 0.03f, Length = 0.25f,
    };

    /// <summary>
    /// The fixed decay replaces the one Woodblock scaled by v.D, so v changes only tuning and
    /// brightness here.
    /// </summary>
    public static IVoice Castanets(Voicing v = default) => new Repeated(Woodblock(1_900f, v) with { Decay = 0.02f }, 2, 0.018f, 0.7f);

    /// <summary>Sleigh-bell style jingle ring.</summary>
    public static Metal Bells(Voicing v = default) => new()
    {
        PartialsHz = [2_840f, 3_960f, 4_620f, 5_790f, 6_350f, 7_180f], Square = false, Noise = 0.4f, BandHz = 6_000f, BandQ = 0.5f,
        HighPassHz = 2_500f, Attack = 0.003f, HitDecay = 0.05f, HitLevel = 0.4f, Decay = 0.3f * v.D, Length = 1.2f,
    };
}
