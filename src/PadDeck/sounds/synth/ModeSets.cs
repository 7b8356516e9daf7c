namespace PadDeck.Sounds.Synth;

/// <summary>
/// Frequency ratios of vibrating bodies, fundamental first. Amplitudes fall with mode number
/// unless a recipe gives its own.
/// </summary>
internal static class ModeSets
{
    /// <summary>An ideal circular membrane (zeros of the Bessel functions): toms, congas, frame drums.</summary>
    public static readonly float[] Membrane = [1f, 1.594f, 2.136f, 2.296f, 2.653f, 2.918f];

    /// <summary>A loaded head (the paste patch of a tabla or a tuned dholak treble): near-harmonic.</summary>
    public static readonly float[] Loaded = [1f, 2f, 3.01f, 4.02f, 5.03f];

    /// <summary>A barrel drum head, between ideal and loaded.</summary>
    public static readonly float[] Barrel = [1f, 1.52f, 1.98f, 2.49f, 3.02f];

    /// <summary>A free bar (claves, woodblocks, triangles).</summary>
    public static readonly float[] Bar = [1f, 2.756f, 5.404f, 8.933f];

    /// <summary>A bell or agogo: a strong minor-third partial and a spread top.</summary>
    public static readonly float[] Bell = [1f, 1.19f, 2f, 2.51f, 3.01f, 4.1f];

    /// <summary>A bass drum: the batter head's fundamental and the shell's body resonances above it.</summary>
    public static readonly float[] KickBody = [1f, 2.4f, 3.7f, 5.6f];

    /// <summary>Just the fundamental: sub drops and syn-drums.</summary>
    public static readonly float[] Single = [1f];

    /// <summary>A ride's bow: more, closer partials than a hat, for a dense wash.</summary>
    public static readonly float[] RideHz = [205.3f, 261.7f, 304.4f, 369.6f, 417.2f, 522.7f, 540f, 633.9f, 800f, 951.4f];

    /// <summary>A china's upturned edge: clustered partials that beat against each other under the drive.</summary>
    public static readonly float[] ChinaHz = [231.4f, 244.9f, 338.2f, 356.1f, 497.5f, 512.8f, 703.6f];

    /// <summary>Six inharmonic square-wave partials (Hz at scale 1) that give hats and cymbals their metal.</summary>
    public static readonly float[] MetalHz = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];
}
