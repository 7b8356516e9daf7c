using PadDeck.Platform.UI;
using SDL;

namespace PadDeck.Platform.Sdl.Render;

/// <summary>
/// Flat shapes in pixel coordinates: rounded rectangles, circles, rings and triangles. On a GPU
/// edges get a one-pixel feather (a strip fading to transparent), which is anti-aliasing for the
/// price of a few extra vertices; in software only curves fade, over the pixel outside them. Rectangles and borders are put on whole pixels first: a straight edge at
/// a half pixel (any odd canvas coordinate at 1.5×) would spread its feather over two
/// half-covered pixels and read as blur.
/// </summary>
internal static class Shapes
{
    private const int MaxSegments = 24;

    // Unit directions of a quarter arc for every segment count, reused for all four corners.
    private static readonly float[][] ArcCos = BuildArcs(Math.Cos);
    private static readonly float[][] ArcSin = BuildArcs(Math.Sin);
    private static readonly int[] Inner = new int[4 * (MaxSegments + 1)];
    private static readonly int[] Outer = new int[4 * (MaxSegments + 1)];
    private static readonly int[] RingA = new int[4 * (MaxSegments + 1)];
    private static readonly int[] RingB = new int[4 * (MaxSegments + 1)];

    public static void FillRoundRect(GeometryBatch batch, RectF r, float radius, Color color) =>
        FillRounded(batch, OnPixels(r), radius, color);

    private static void FillRounded(GeometryBatch batch, RectF r, float radius, Color color)
    {
        if (color.A == 0 || r.W <= 0 || r.H <= 0) return;
        var c = GeometryBatch.ToF(color);
        var clear = c with { a = 0 };
        float feather = batch.Feather;
        float rad = EffectiveRadius(r, radius, feather);
        int n = Segments(rad);
        // In software, with whole-pixel vertices, only the curves fade, over the pixel outside them.
        bool curvesOnly = batch.Software;
        // Corner centres on whole pixels too: SDL fills the bands as rectangles, rounding their
        // edges otherwise than the corner fans' triangles, which left cracks at other scales.
        if (curvesOnly) rad = MathF.Floor(rad);
        int count = Perimeter(batch, r, rad, -feather, n, c, Inner);
        Perimeter(batch, r, rad, curvesOnly ? 1f : feather, n, clear, Outer, keepInside: curvesOnly);
        FillInside(batch, r, rad, n, c);
        if (curvesOnly && rad == 0f) return;
        for (int k = 0; k < count; k++)
        {
            if (curvesOnly && k % (n + 1) == n) continue; // a straight side
            int next = (k + 1) % count;
            batch.Quad(Inner[k], Outer[k], Outer[next], Inner[next]);
        }
    }

    /// <summary>
    /// The inside of the <see cref="Inner"/> outline as three bands and four corner fans, rather
    /// than one fan from the centre: a rasteriser then tests each pixel against a few triangles
    /// instead of dozens of long thin ones, and a software one fills the bands as rectangles.
    /// </summary>
    private static void FillInside(GeometryBatch batch, RectF r, float radius, int n, SDL_FColor c)
    {
        int arc = n + 1; // points per corner: top-left, top-right, bottom-right, bottom-left
        float l = r.X + radius, t = r.Y + radius, rt = r.Right - radius, b = r.Bottom - radius;
        int cTL = batch.Vertex(l, t, c), cTR = batch.Vertex(rt, t, c), cBR = batch.Vertex(rt, b, c), cBL = batch.Vertex(l, b, c);
        batch.Quad(Inner[0], Inner[2 * arc - 1], Inner[2 * arc], Inner[4 * arc - 1]);  // the middle, edge to edge
        batch.Quad(Inner[arc - 1], Inner[arc], cTR, cTL);                              // above it, between the corners
        batch.Quad(cBL, cBR, Inner[3 * arc - 1], Inner[3 * arc]);                      // below it
        Span<int> centres = [cTL, cTR, cBR, cBL];
        for (int corner = 0; corner < 4; corner++)
            for (int i = 0; i < n; i++)
                batch.Triangle(centres[corner], Inner[corner * arc + i], Inner[corner * arc + i + 1]);
    }

    /// <summary>A plain axis-aligned rectangle (dims, letterbox-wide fills).</summary>
    public static void FillRect(GeometryBatch batch, RectF r, Color color)
    {
        r = OnPixels(r);
        if (color.A == 0 || r.W <= 0 || r.H <= 0) return;
        var c = GeometryBatch.ToF(color);
        batch.Quad(batch.Vertex(r.X, r.Y, c), batch.Vertex(r.Right, r.Y, c), batch.Vertex(r.Right, r.Bottom, c), batch.Vertex(r.X, r.Bottom, c));
    }

    /// <summary>A circle keeps its centre: its edge is curved, so whole pixels would gain nothing.</summary>
    public static void FillCircle(GeometryBatch batch, float cx, float cy, float radius, Color color) =>
        FillRounded(batch, new RectF(cx - radius, cy - radius, radius * 2, radius * 2), radius, color);

    /// <summary>A border of <paramref name="width"/> pixels (rounded to whole ones) just inside the rectangle's edge.</summary>
    public static void StrokeRoundRect(GeometryBatch batch, RectF r, float radius, float width, Color color)
    {
        if (color.A == 0 || width <= 0) return;
        r = OnPixels(r);
        width = Math.Max(1f, Whole(width));
        if (r.W <= 0 || r.H <= 0) return;
        width = Math.Min(width, Math.Min(r.W, r.H) / 2);
        var c = GeometryBatch.ToF(color);
        var clear = c with { a = 0 };
        float feather = batch.Feather;
        float rad = EffectiveRadius(r, radius, width + feather);
        if (batch.Software) rad = MathF.Max(width, MathF.Floor(rad)); // whole pixels, as in FillRounded
        int n = Segments(rad);
        int count = Perimeter(batch, r, rad, -width - feather, n, clear, Inner);
        Perimeter(batch, r, rad, -width + feather, n, c, RingA);
        Perimeter(batch, r, rad, -feather, n, c, RingB);
        Perimeter(batch, r, rad, feather, n, clear, Outer);
        for (int k = 0; k < count; k++)
        {
            int next = (k + 1) % count;
            batch.Quad(Inner[k], RingA[k], RingA[next], Inner[next]);
            batch.Quad(RingA[k], RingB[k], RingB[next], RingA[next]);
            batch.Quad(RingB[k], Outer[k], Outer[next], RingB[next]);
        }
    }

    public static void FillTriangle(GeometryBatch batch, float x0, float y0, float x1, float y1, float x2, float y2, Color color)
    {
        var c = GeometryBatch.ToF(color);
        batch.Triangle(batch.Vertex(x0, y0, c), batch.Vertex(x1, y1, c), batch.Vertex(x2, y2, c));
    }

    /// <summary>A straight stroke with feathered long sides (chevrons, tick marks).</summary>
    public static void Line(GeometryBatch batch, float x0, float y0, float x1, float y1, float width, Color color)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        if (len < 1e-3f || color.A == 0) return;
        float nx = -dy / len, ny = dx / len;
        float h = width / 2;
        float feather = batch.Feather;
        var c = GeometryBatch.ToF(color);
        var clear = c with { a = 0 };
        int a0 = batch.Vertex(x0 + nx * (h + feather), y0 + ny * (h + feather), clear);
        int a1 = batch.Vertex(x0 + nx * (h - feather), y0 + ny * (h - feather), c);
        int a2 = batch.Vertex(x0 - nx * (h - feather), y0 - ny * (h - feather), c);
        int a3 = batch.Vertex(x0 - nx * (h + feather), y0 - ny * (h + feather), clear);
        int b0 = batch.Vertex(x1 + nx * (h + feather), y1 + ny * (h + feather), clear);
        int b1 = batch.Vertex(x1 + nx * (h - feather), y1 + ny * (h - feather), c);
        int b2 = batch.Vertex(x1 - nx * (h - feather), y1 - ny * (h - feather), c);
        int b3 = batch.Vertex(x1 - nx * (h + feather), y1 - ny * (h + feather), clear);
        batch.Quad(a0, b0, b1, a1);
        batch.Quad(a1, b1, b2, a2);
        batch.Quad(a2, b2, b3, a3);
    }

    /// <summary>The rectangle with each edge moved to the nearest pixel boundary (halves go right and down, alike for neighbours).</summary>
    private static RectF OnPixels(RectF r)
    {
        float x = Whole(r.X), y = Whole(r.Y);
        return new RectF(x, y, Whole(r.Right) - x, Whole(r.Bottom) - y);
    }

    private static float Whole(float v) => MathF.Floor(v + 0.5f);

    /// <summary>
    /// Corner radius actually used: at least <paramref name="minimum"/> so that inward offsets stay
    /// on the right side of the corner centres, at most half the short side.
    /// </summary>
    private static float EffectiveRadius(RectF r, float radius, float minimum)
    {
        float half = Math.Min(r.W, r.H) / 2;
        return Math.Min(Math.Max(radius, minimum), half);
    }

    private static float[][] BuildArcs(Func<double, double> f)
    {
        var arcs = new float[MaxSegments + 1][];
        for (int n = 1; n <= MaxSegments; n++)
        {
            arcs[n] = new float[n + 1];
            for (int i = 0; i <= n; i++) arcs[n][i] = (float)f(Math.PI / 2 * i / n);
        }
        arcs[0] = arcs[1];
        return arcs;
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2.5f) + 2, 2, MaxSegments);

    /// <summary>
    /// Emits the outline at <paramref name="offset"/> pixels outside the edge; returns the point
    /// count. <paramref name="keepInside"/> pulls points back into the rectangle, so an outline
    /// outside the curves adds nothing beyond the straight sides.
    /// </summary>
    private static int Perimeter(GeometryBatch batch, RectF r, float radius, float offset, int n, SDL_FColor c, int[] into, bool keepInside = false)
    {
        var cos = ArcCos[n];
        var sin = ArcSin[n];
        float d = Math.Max(0, radius + offset);
        float l = r.X + radius, t = r.Y + radius, rt = r.Right - radius, b = r.Bottom - radius;
        int k = 0;
        int At(float x, float y) => keepInside
            ? batch.Vertex(Math.Clamp(x, r.X, r.Right), Math.Clamp(y, r.Y, r.Bottom), c)
            : batch.Vertex(x, y, c);
        // Clockwise on screen (y down): top-left, top-right, bottom-right, bottom-left.
        for (int i = 0; i <= n; i++) into[k++] = At(l - cos[i] * d, t - sin[i] * d);
        for (int i = 0; i <= n; i++) into[k++] = At(rt + sin[i] * d, t - cos[i] * d);
        for (int i = 0; i <= n; i++) into[k++] = At(rt + cos[i] * d, b + sin[i] * d);
        for (int i = 0; i <= n; i++) into[k++] = At(l - sin[i] * d, b + cos[i] * d);
        return k;
    }
}
