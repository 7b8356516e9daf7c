namespace PadDeck.Platform.UI;

/// <summary>
/// A dropdown: a list of option texts and the index of the chosen one. A tap opens a scrollable
/// list over everything else; choosing an option sets <see cref="Value"/>, which raises the
/// change event only when the index changes. Clearing or adding options raises no event.
/// </summary>
public class Dropdown : Widget
{
    private readonly List<string> _options = new();
    private int _value;

    public Dropdown(string name, RectF rect, string caption = "") : base(name, rect) => Caption = caption;

    public event Action<int>? ValueChanged;

    /// <summary>Heading shown above the chosen option (the library's name).</summary>
    public string Caption { get; set; }

    public IReadOnlyList<string> Options => _options;

    public bool Interactable { get; set; } = true;

    public float FontSize { get; set; } = 18;

    public Color Color { get; set; } = new(50, 50, 70);

    public Color TextColor { get; set; } = Color.White;

    public Color ListColor { get; set; } = new(30, 30, 44);

    public Color HighlightColor { get; set; } = new(90, 160, 255);

    /// <summary>Rows the open list shows before it scrolls.</summary>
    public int VisibleRows { get; set; } = 8;

    public float RowHeight { get; set; } = 36;

    public bool IsOpen { get; internal set; }

    /// <summary>First row shown in the open list.</summary>
    public int ScrollOffset { get; internal set; }

    public int Value
    {
        get => _value;
        set
        {
            if (value == _value) return;
            _value = value;
            ValueChanged?.Invoke(value);
        }
    }

    public string? SelectedText => _value >= 0 && _value < _options.Count ? _options[_value] : null;

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
    }

    public void AddOptions(IEnumerable<string> options) => _options.AddRange(options);

    public void SetValueWithoutNotify(int value) => _value = value;

    /// <summary>The open list's rectangle in canvas coordinates: below the dropdown, or above it near the bottom.</summary>
    public RectF ListRect(float canvasHeight)
    {
        var r = CanvasRect;
        int rows = Math.Min(VisibleRows, Math.Max(1, _options.Count));
        float h = rows * RowHeight;
        float y = r.Bottom + 4;
        if (y + h > canvasHeight - 4) y = Math.Max(4, r.Y - 4 - h);
        return new RectF(r.X, y, Math.Max(r.W, 240), h);
    }

    public override bool BlocksPointer => true;

    internal override void OnPointerUp(long id, float x, float y, bool inside)
    {
        if (inside && Interactable && _options.Count > 0)
        {
            IsOpen = true;
            ScrollOffset = Math.Clamp(_value - VisibleRows / 2, 0, Math.Max(0, _options.Count - VisibleRows));
        }
    }

    internal void Scroll(int rows) =>
        ScrollOffset = Math.Clamp(ScrollOffset + rows, 0, Math.Max(0, _options.Count - VisibleRows));

    /// <summary>Picks option <paramref name="index"/> as a tap in the open list would, and closes the list.</summary>
    public void Choose(int index)
    {
        IsOpen = false;
        if (index >= 0 && index < _options.Count) Value = index;
    }
}
