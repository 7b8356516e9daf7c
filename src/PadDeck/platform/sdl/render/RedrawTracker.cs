using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PadDeck.Platform.UI;

namespace PadDeck.Platform.Sdl.Render;

/// <summary>
/// Remembers, per shown widget, what it looked like when last drawn (its look at the drawing
/// scale, where it sits among its siblings) and which pixels it covered. A scan of the tree then
/// says which widgets changed, came or went since, which is what a partial redraw repaints: their
/// old pixels and their new ones. Any widget kind is covered as it is, with nothing to report by
/// itself. Allocates nothing once the tree's size has been seen. Main thread only.
/// </summary>
internal sealed class RedrawTracker
{
    private struct Record
    {
        public int Drawn;      // the look when last drawn
        public int Current;    // the look at the last scan
        public bool HasDrawn;
        public PixelRect Bounds;
        public RectF Canvas;   // where the last scan found it, on the canvas
        public int Seen;
    }

    private readonly Dictionary<Widget, Record> _records = new(ReferenceEqualityComparer.Instance);
    private readonly List<Widget> _changed = new(64);
    private int _scan;
    private int _shown;
    private float _scale;
    private bool _displaysOnly;

    /// <summary>Widgets that are new or look different since they were last drawn, in drawing order (as of the last scan).</summary>
    public IReadOnlyList<Widget> Changed => _changed;

    /// <summary>Whether the last scan found widgets drawn before that are no longer shown.</summary>
    public bool HasRemoved => _records.Count > _shown;

    public bool AnyChange => _changed.Count > 0 || HasRemoved;

    /// <summary>
    /// Whether everything the last scan found changed is a display that moves on its own: a
    /// level or progress fill (an image), a bar without a handle (spectrum, meters). Nothing
    /// came or went and nothing the player touches changed.
    /// </summary>
    public bool OnlyDisplaysChanged { get; private set; }

    /// <summary>Walks the shown tree and compares it with what was drawn. True when anything differs.</summary>
    public bool Scan(UiRoot root, float pixelsPerUnit)
    {
        _scan++;
        _shown = 0;
        _changed.Clear();
        _scale = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        _displaysOnly = true;
        Walk(root, root.Rect.X, root.Rect.Y);
        OnlyDisplaysChanged = _displaysOnly && !HasRemoved;
        return AnyChange;
    }

    private void Walk(Widget parent, float ox, float oy)
    {
        var children = parent.Children;
        Widget? previous = null;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Active) continue;
            var r = c.Rect.Offset(ox, oy);
            // Parent and previous sibling: a widget brought to the front or moved elsewhere counts as changed.
            int look = HashCode.Combine(TreeFingerprint.OfWidget(c, r, _scale),
                RuntimeHelpers.GetHashCode(parent), previous == null ? 0 : RuntimeHelpers.GetHashCode(previous));
            ref var rec = ref CollectionsMarshal.GetValueRefOrAddDefault(_records, c, out _);
            _shown++;
            rec.Seen = _scan;
            rec.Current = look;
            rec.Canvas = r;
            if (!rec.HasDrawn || rec.Drawn != look)
            {
                _changed.Add(c);
                if (!rec.HasDrawn || c is not (Image or Slider { ShowHandle: false })) _displaysOnly = false;
            }
            previous = c;
            Walk(c, r.X, r.Y);
        }
    }

    /// <summary>Where the last scan found a widget, on the canvas.</summary>
    public RectF CanvasOf(Widget w) => _records.TryGetValue(w, out var r) ? r.Canvas : w.CanvasRect;

    /// <summary>The pixels a widget covered when last drawn (empty when never drawn).</summary>
    public PixelRect BoundsOf(Widget w) => _records.TryGetValue(w, out var r) && r.HasDrawn ? r.Bounds : default;

    /// <summary>Adds to <paramref name="region"/> the pixels of every widget drawn before that the last scan did not find, and forgets them.</summary>
    public void TakeRemoved(DirtyRegion region)
    {
        if (!HasRemoved) return;
        // Removing while enumerating is allowed for Dictionary, and allocates nothing.
        foreach (var (w, rec) in _records)
        {
            if (rec.Seen == _scan) continue;
            if (rec.HasDrawn) region.Add(rec.Bounds);
            _records.Remove(w);
        }
        _shown = _records.Count;
    }

    /// <summary>A widget has been drawn (or measured) as the last scan found it, covering <paramref name="bounds"/>.</summary>
    public void Drawn(Widget w, PixelRect bounds)
    {
        ref var rec = ref CollectionsMarshal.GetValueRefOrNullRef(_records, w);
        if (Unsafe.IsNullRef(ref rec)) return;
        rec.Drawn = rec.Current;
        rec.HasDrawn = true;
        rec.Bounds = bounds;
    }

    /// <summary>Widens what a widget covers (an open dropdown's list, drawn after everything else).</summary>
    public void Widen(Widget w, PixelRect bounds)
    {
        ref var rec = ref CollectionsMarshal.GetValueRefOrNullRef(_records, w);
        if (!Unsafe.IsNullRef(ref rec)) rec.Bounds = rec.Bounds.Union(bounds);
    }

    /// <summary>Forgets everything: the next draw is a whole one.</summary>
    public void Reset()
    {
        _records.Clear();
        _changed.Clear();
        _shown = 0;
    }
}
