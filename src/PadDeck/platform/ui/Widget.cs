namespace PadDeck.Platform.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A retained UI object: a name, an active flag (shown or hidden), a rectangle relative to its
/// parent, and children drawn in order (later ones on top). Holds no platform type: the
/// renderer draws the tree and the <see cref="UiRoot"/> routes pointer input through it.
/// </summary>
public class Widget
{
    private readonly List<Widget> _children = new();

    public Widget(string name, RectF rect)
    {
        Name = name;
        Rect = rect;
    }

    public string Name { get; set; }

    /// <summary>Shown (true) or hidden; a hidden widget hides its children too.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Position and size relative to the parent's top-left corner.</summary>
    public RectF Rect { get; set; }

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

    // Pointer hooks, called by UiRoot with canvas coordinates.
    internal virtual void OnPointerDown(long id, float x, float y, double time) { }
    internal virtual void OnPointerMove(long id, float x, float y) { }
    internal virtual void OnPointerUp(long id, float x, float y, bool inside) { }
    internal virtual bool OnWheel(float delta) => false;
}
