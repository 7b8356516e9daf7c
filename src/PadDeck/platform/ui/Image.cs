namespace PadDeck.Platform.UI;

public enum FillDirection { Horizontal, Vertical }

/// <summary>A coloured shape with a fill amount (0..1), used for indicators and progress bars.</summary>
public class Image : Widget
{
    private float _fill = 1f;

    public Image(string name, RectF rect) : base(name, rect) { }

    public Color Color { get; set; } = Color.White;

    /// <summary>Part of the shape drawn, 0..1, from the left (or bottom).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillDirection Fill { get; set; } = FillDirection.Horizontal;

    /// <summary>Colour of the part not filled; transparent draws nothing there.</summary>
    public Color Track { get; set; } = Color.Transparent;

    public float CornerRadius { get; set; } = 8;

    /// <summary>Draws as a circle (indicator dots) instead of a rounded rectangle.</summary>
    public bool Round { get; set; }

    /// <summary>Optional text drawn centred on the image (a glyph or a short caption).</summary>
    public string Caption { get; set; } = "";

    public Color CaptionColor { get; set; } = Color.White;

    public float CaptionSize { get; set; } = 20;
}
