/*
 * Describes a rectangle by its top-left corner and size, with derived edges and copies.
 */
namespace PadDeck.Platform.UI;

/// <summary>A rectangle in reference-canvas units (the canvas is 1280×720).</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public float CenterX => X + W / 2;
    public float CenterY => Y + H / 2;

    /// <summary>
    /// Right and bottom edges are outside, so rectangles sharing an edge never both match.
    /// </summary>
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + W && y < Y + H;

    public RectF Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);

    public RectF Inset(float d) => new(X + d, Y + d, Math.Max(0, W - 2 * d), Math.Max(0, H - 2 * d));
}
