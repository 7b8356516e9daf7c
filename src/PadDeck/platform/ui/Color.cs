/*
 * Holds an immutable colour value; WithAlpha and Lerp return a new one.
 */
namespace PadDeck.Platform.UI;

/// <summary>An RGBA colour, 0..255 per component.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>
    /// Reads red, green and blue from the low 24 bits, so 0x3C3C50 gives 60, 60, 80; higher bits
    /// are dropped.
    /// </summary>
    public static Color Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Color WithAlpha(byte a) => this with { A = a };

    /// <summary>Mixes towards <paramref name="other"/> by <paramref name="t"/> (0..1).</summary>
    public Color Lerp(Color other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Each cast cuts off the fraction: 0 towards 255 at 0.5 gives 127.
        return new Color(
            (byte)(R + (other.R - R) * t),
            (byte)(G + (other.G - G) * t),
            (byte)(B + (other.B - B) * t),
            (byte)(A + (other.A - A) * t));
    }
}
