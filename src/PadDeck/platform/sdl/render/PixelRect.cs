using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

/// <summary>A rectangle of whole pixels; empty when it has no area.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;
    public bool IsEmpty => W <= 0 || H <= 0;
    public long Area => IsEmpty ? 0 : (long)W * H;

    /// <summary>The whole pixels touched by a span of coordinates.</summary>
    public static PixelRect Covering(float left, float top, float right, float bottom)
    {
        int x = (int)MathF.Floor(left), y = (int)MathF.Floor(top);
        return new PixelRect(x, y, Math.Max(0, (int)MathF.Ceiling(right) - x), Math.Max(0, (int)MathF.Ceiling(bottom) - y));
    }

    /// <summary>As <see cref="Covering"/>, one pixel more on each side: what a rasteriser may touch at the edges.</summary>
    public static PixelRect Around(float left, float top, float right, float bottom)
    {
        var r = Covering(left, top, right, bottom);
        return new PixelRect(r.X - 1, r.Y - 1, r.W + 2, r.H + 2);
    }

    public bool Intersects(PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public PixelRect Intersect(PixelRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        return new PixelRect(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
    }

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new PixelRect(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    public RectF ToRectF() => new(X, Y, W, H);
}
