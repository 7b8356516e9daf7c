namespace PadDeck.Platform.UI;

/// <summary>A text label. Lines break at '\n' and, when <see cref="Wrap"/> is set, at the label's width.</summary>
public class Label : Widget
{
    private string _text;

    public Label(string name, RectF rect, string text = "") : base(name, rect) => _text = text;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 22;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Wrap { get; set; }

    /// <summary>A single line too long for the label ends in "…" instead of running out of it.</summary>
    public bool Ellipsis { get; set; }
}
