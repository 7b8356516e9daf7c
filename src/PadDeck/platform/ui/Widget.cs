namespace PadDeck.Platform.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// How a widget follows its parent when the parent is larger or smaller than it was laid out
/// for, along one axis: keep its distance to the start, the end or the centre, or stretch
/// with it. <see cref="Auto"/> stretches a widget that spans its parent and centres any other.
/// </summary>
public enum Anchor { Auto, Start, Center, End, Stretch }

/// <summary>
/// A retained UI object: a name, an active flag (shown or hidden), a rectangle relative to its
/// parent, and children drawn in order (later ones on top). Holds no platform type: the
/// renderer draws the tree and the <see cref="UiRoot"/> routes pointer input through it.
/// </summary>
public class Widget
{
    private readonly List<Widget> _children = new();

    private RectF _design;
    private RectF _rect;
    private Anchor _anchorX, _anchorY;

    public Widget(string name, RectF rect)
    {
        Name = name;
        Rect = rect;
    }

    public string Name { get; set; }

    /// <summary>Shown (true) or hidden; a hidden widget hides its children too.</summary>
    public bool Active { get; set; } = true;

    /// <summary>
    /// Position and size relative to the parent's top-left corner, as laid out now. Setting it
    /// places the widget for the parent's laid-out-for size; the anchors then follow the parent.
    /// </summary>
    public RectF Rect
    {
        get => _rect;
        set
        {
            _design = value;
            Arrange();
        }
    }

    /// <summary>The rectangle as it was set, for the parent's original size.</summary>
    public RectF DesignRect => _design;

    public Anchor AnchorX
    {
        get => _anchorX;
        set { _anchorX = value; Arrange(); }
    }

    public Anchor AnchorY
    {
        get => _anchorY;
        set { _anchorY = value; Arrange(); }
    }

    /// <summary>Sets both anchors at once.</summary>
    public Widget Anchored(Anchor x, Anchor y)
    {
        _anchorX = x;
        _anchorY = y;
        Arrange();
        return this;
    }

    public Widget? Parent { get; private set; }

    public IReadOnlyList<Widget> Children => _children;

    /// <summary>True when this widget and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var w = this; w != null; w = w.Parent)
                if (!w.Active) return false;
            return true;
        }
    }

    /// <summary>The rectangle in canvas coordinates.</summary>
    public RectF CanvasRect
    {
        get
        {
            float x = Rect.X, y = Rect.Y;
            for (var p = Parent; p != null; p = p.Parent)
            {
                x += p.Rect.X;
                y += p.Rect.Y;
            }
            return new RectF(x, y, Rect.W, Rect.H);
        }
    }

    /// <summary>Whether a pointer press on this widget stops at it (buttons, panels with a background).</summary>
    public virtual bool BlocksPointer => false;

    public void SetActive(bool active) => Active = active;

    public T Add<T>(T child) where T : Widget
    {
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        child.Arrange();
        return child;
    }

    public void Remove(Widget child)
    {
        if (_children.Remove(child)) child.Parent = null;
    }

    /// <summary>Moves this widget to the end of its parent's children, so it draws on top.</summary>
    public void BringToFront()
    {
        if (Parent == null) return;
        var p = Parent;
        p._children.Remove(this);
        p._children.Add(this);
    }

    /// <summary>Finds a widget by name in this subtree (depth first), or null.</summary>
    public Widget? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var f = c.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    public T? Find<T>(string name) where T : Widget => Find(name) as T;

    public IEnumerable<Widget> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    /// <summary>Lays this widget out anew (a root, whose size the host sets).</summary>
    protected void ArrangeTo(RectF rect)
    {
        bool resized = rect.W != _rect.W || rect.H != _rect.H;
        _rect = rect;
        if (resized)
            foreach (var c in _children) c.Arrange();
    }

    /// <summary>Places the widget from its set rectangle and the parent's growth since it was set.</summary>
    private void Arrange()
    {
        var r = _design;
        if (Parent is { } p)
        {
            float dw = p._rect.W - p._design.W, dh = p._rect.H - p._design.H;
            var (x, w) = Follow(_anchorX, _design.X, _design.W, p._design.W, dw);
            var (y, h) = Follow(_anchorY, _design.Y, _design.H, p._design.H, dh);
            r = new RectF(x, y, w, h);
        }
        ArrangeTo(r);
    }

    private static (float Pos, float Size) Follow(Anchor a, float pos, float size, float parentSize, float grown)
    {
        if (grown == 0) return (pos, size);
        if (a == Anchor.Auto) a = pos <= 0 && pos + size >= parentSize ? Anchor.Stretch : Anchor.Center;
        return a switch
        {
            Anchor.Start => (pos, size),
            Anchor.End => (pos + grown, size),
            Anchor.Stretch => (pos, Math.Max(0, size + grown)),
            // Whole units, so text and edges stay on the pixel grid at 1:1.
            _ => (pos + MathF.Floor(grown / 2), size),
        };
    }

    /// <summary>Where a press counts as on this widget, given its canvas rectangle (a slider's handle reaches past its ends).</summary>
    internal virtual RectF HitArea(RectF canvas) => canvas;

    // Pointer hooks, called by UiRoot with canvas coordinates.
    internal virtual void OnPointerDown(long id, float x, float y) { }
    internal virtual void OnPointerDown(long id, float x, float y, PointerKind kind) => OnPointerDown(id, x, y);
    internal virtual void OnPointerMove(long id, float x, float y) { }
    internal virtual void OnPointerUp(long id, float x, float y, bool inside) { }
    internal virtual bool OnWheel(float delta) => false;
}
