using PadDeck.Platform.UI;

namespace PadDeck.Tests.Sdl;

/// <summary>An RGBA picture read back from the renderer or a PNG, with the few questions the tests ask of it.</summary>
internal sealed class Pixels
{
    public Pixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Color At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public Color At(float x, float y) => At((int)x, (int)y);

    /// <summary>Distinct colours inside a rectangle of pixels.</summary>
    public int DistinctColours(RectF r)
    {
        var seen = new HashSet<int>();
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
            for (int x = (int)r.X; x < (int)r.Right; x++)
            {
                int i = (y * Width + x) * 4;
                seen.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
            }
        return seen.Count;
    }

    /// <summary>Pixels inside a rectangle that differ from a colour by more than a little.</summary>
    public int CountDiffering(RectF r, Color from)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
            for (int x = (int)r.X; x < (int)r.Right; x++)
                if (Distance(At(x, y), from) > 24) n++;
        return n;
    }

    /// <summary>The horizontal extent of pixels differing from the background in a rectangle (ink width).</summary>
    public int InkWidth(RectF r, Color background)
    {
        int min = int.MaxValue, max = int.MinValue;
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
            for (int x = (int)r.X; x < (int)r.Right; x++)
                if (Distance(At(x, y), background) > 60)
                {
                    min = Math.Min(min, x);
                    max = Math.Max(max, x);
                }
        return max < min ? 0 : max - min + 1;
    }

    public static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    public static void Near(Color expected, Color actual, int tolerance = 12)
    {
        Assert.True(Distance(expected, actual) <= tolerance, $"expected about {expected}, got {actual}");
    }
}
