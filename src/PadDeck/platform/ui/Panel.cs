namespace PadDeck.Platform.UI;

/// <summary>
/// A panel: a container with an optional rounded background. A modal panel dims the canvas
/// behind it and takes every pointer press that misses its own controls.
/// </summary>
public class Panel : Widget
{
    public Panel(string name, RectF rect) : base(name, rect) { }

    public Color Background { get; set; } = Color.Transparent;

    public Color Border { get; set; } = Color.Transparent;

    public float BorderWidth { get; set; }

    public float CornerRadius { get; set; } = 12;

    /// <summary>Colour laid over the whole canvas behind a modal panel; transparent when not modal.</summary>
    public Color Dim { get; set; } = Color.Transparent;

    public bool IsModal => Dim.A > 0;

    public override bool BlocksPointer => Background.A > 0 || IsModal;
}
