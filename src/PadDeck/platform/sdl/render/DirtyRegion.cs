namespace PadDeck.Platform.Sdl.Render;

/// <summary>
/// The parts of the window a partial redraw repaints: a few rectangles, each redrawn from the
/// background up. Rectangles that overlap, or whose union wastes little, are merged, and past
/// <see cref="MaxRects"/> a new one joins the rectangle it enlarges least, so a frame never makes
/// more than a few passes. Allocates nothing.
/// </summary>
internal sealed class DirtyRegion
{
    public const int MaxRects = 6;

    private readonly PixelRect[] _rects = new PixelRect[MaxRects];
    private PixelRect _bounds;

    /// <summary>Only what lies inside this is kept (the window).</summary>
    public PixelRect Bounds
    {
        get => _bounds;
        set { _bounds = value; Count = 0; }
    }

    public int Count { get; private set; }

    public PixelRect this[int i] => _rects[i];

    public long Area
    {
        get
        {
            long a = 0;
            for (int i = 0; i < Count; i++) a += _rects[i].Area;
            return a;
        }
    }

    public void Clear() => Count = 0;

    public void Add(PixelRect r)
    {
        r = r.Intersect(_bounds);
        if (r.IsEmpty) return;
        // A merged rectangle may now be worth merging with another: keep going until none is.
        for (int i = 0; i < Count;)
        {
            var u = _rects[i].Union(r);
            if (_rects[i].Intersects(r) || WorthMerging(_rects[i], r, u))
            {
                r = u;
                _rects[i] = _rects[--Count];
                i = 0;
                continue;
            }
            i++;
        }
        if (Count < MaxRects)
        {
            _rects[Count++] = r;
            return;
        }
        int best = 0;
        long growth = long.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            long g = _rects[i].Union(r).Area - _rects[i].Area;
            if (g < growth) (best, growth) = (i, g);
        }
        var joined = _rects[best].Union(r);
        _rects[best] = _rects[--Count];
        Add(joined);
    }

    public bool Intersects(PixelRect r)
    {
        for (int i = 0; i < Count; i++)
            if (_rects[i].Intersects(r)) return true;
        return false;
    }

    // A pass costs a little on its own; two rectangles close together are cheaper as one.
    private static bool WorthMerging(PixelRect a, PixelRect b, PixelRect union) =>
        union.Area * 3 <= (a.Area + b.Area) * 4;
}
