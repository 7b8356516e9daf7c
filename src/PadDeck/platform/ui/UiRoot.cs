namespace PadDeck.Platform.UI;

/// <summary>
/// The root of a scene's widget tree and its pointer routing. Scenes lay out for the 1280×720
/// reference canvas; the host then sizes the canvas to the window's shape (never smaller than
/// the reference on either side) and the widgets follow through their anchors. Pointer routing:
/// each pointer (mouse or touch finger) is captured by the widget it pressed, so several
/// buttons can be held at once; the lift goes to the same widget, with a flag saying whether
/// it came inside it (which makes a click).
/// </summary>
public sealed class UiRoot : Widget
{
    public const float CanvasWidth = 1280;
    public const float CanvasHeight = 720;

    private readonly Dictionary<long, Widget> _captured = new();

    public UiRoot(string name = "canvas") : base(name, new RectF(0, 0, CanvasWidth, CanvasHeight)) { }

    public Color Background { get; set; } = new(16, 18, 28);

    /// <summary>The scene's theme for panels put on it from outside; null: they use their own colours.</summary>
    public UiLook? Look { get; set; }

    /// <summary>Gives the canvas a new size in canvas units; the widgets follow their anchors.</summary>
    public void Resize(float width, float height)
    {
        if (width == Rect.W && height == Rect.H) return;
        ArrangeTo(new RectF(0, 0, width, height));
    }

    private Dropdown? _open;

    /// <summary>The dropdown whose list is open, drawn and hit first; a list whose dropdown was hidden closes.</summary>
    public Dropdown? OpenDropdown
    {
        get
        {
            if (_open is { } d && (!d.IsOpen || !d.ActiveInHierarchy))
            {
                d.IsOpen = false;
                _open = null;
            }
            return _open;
        }
    }

    /// <summary>The top-most shown widget under the point that takes pointer presses, or null.</summary>
    public Widget? HitTest(float x, float y) => HitTest(this, x, y, 0, 0);

    private static Widget? HitTest(Widget w, float x, float y, float ox, float oy)
    {
        if (!w.Active) return null;
        var r = w.Rect.Offset(ox, oy);
        for (int i = w.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(w.Children[i], x, y, r.X, r.Y);
            if (hit != null) return hit;
        }
        if (w is Panel { IsModal: true }) return w;
        if (w.BlocksPointer && w.HitArea(r).Contains(x, y)) return w;
        return null;
    }

    public void PointerDown(long id, float x, float y) => PointerDown(id, x, y, PointerKind.Primary);

    /// <summary>A press by a pointer of a known kind (a right-click, a finger), which buttons pass on to their handlers.</summary>
    public void PointerDown(long id, float x, float y, PointerKind kind)
    {
        var open = OpenDropdown;
        if (open != null)
        {
            var list = open.ListRect(Rect.H);
            if (list.Contains(x, y))
                open.Choose(open.ScrollOffset + (int)((y - list.Y) / open.RowHeight));
            else
                open.IsOpen = false;
            return;
        }
        var target = HitTest(x, y);
        if (target == null) return;
        _captured[id] = target;
        target.OnPointerDown(id, x, y, kind);
    }

    public void PointerMove(long id, float x, float y)
    {
        if (_captured.TryGetValue(id, out var w)) w.OnPointerMove(id, x, y);
    }

    public void PointerUp(long id, float x, float y)
    {
        if (!_captured.Remove(id, out var w)) return;
        bool inside = w.ActiveInHierarchy && w.CanvasRect.Contains(x, y);
        w.OnPointerUp(id, x, y, inside);
        if (w is Dropdown { IsOpen: true } opened) _open = opened;
    }

    public void Wheel(float x, float y, float delta)
    {
        var open = OpenDropdown;
        if (open != null)
        {
            open.Scroll(delta > 0 ? -1 : 1);
            return;
        }
        for (var w = HitTest(x, y); w != null; w = w.Parent)
            if (w.OnWheel(delta)) return;
    }
}
