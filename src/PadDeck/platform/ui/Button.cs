namespace PadDeck.Platform.UI;

/// <summary>How a button shows that it is held: an image swap to its pressed look, or no change.</summary>
public enum ButtonTransition { None, SpriteSwap }

/// <summary>
/// A button: press-down at the press, release at the lift, then click when the lift is inside.
/// Each pointer (mouse or touch) is tracked on its own, so several buttons can be held at once.
/// </summary>
public class Button : Widget
{
    private int _held;

    public Button(string name, RectF rect, string text = "") : base(name, rect) => Text = text;

    public event Action? Click;

    public event Action? PressDown;

    /// <summary>Raised with each press-down, before <see cref="PressDown"/>: which pointer, what kind, and where on the button.</summary>
    public event Action<PointerPress>? Pressed;

    public event Action? Release;

    public string Text { get; set; }

    public float FontSize { get; set; } = 22;

    public bool Interactable { get; set; } = true;

    public ButtonTransition Transition { get; set; } = ButtonTransition.SpriteSwap;

    public Color Color { get; set; } = new(60, 60, 80);

    public Color PressedColor { get; set; } = new(120, 120, 160);

    public Color TextColor { get; set; } = Color.White;

    public Color DisabledColor { get; set; } = new(70, 70, 70, 160);

    public float CornerRadius { get; set; } = 12;

    /// <summary>Optional smaller second line under the text.</summary>
    public string SubText { get; set; } = "";

    /// <summary>True while at least one pointer holds the button down.</summary>
    public bool IsHeld => _held > 0;

    /// <summary>Set by code to show the pressed look without a pointer (a pad played from a key or a controller).</summary>
    public bool Lit { get; set; }

    /// <summary>True when the pressed look is shown: held or lit, and the transition swaps.</summary>
    public bool ShowsPressed => (IsHeld || Lit) && Transition == ButtonTransition.SpriteSwap;

    public override bool BlocksPointer => true;

    internal override void OnPointerDown(long id, float x, float y) => OnPointerDown(id, x, y, PointerKind.Primary);

    internal override void OnPointerDown(long id, float x, float y, PointerKind kind)
    {
        if (!Interactable) return;
        _held++;
        if (Pressed is { } pressed)
        {
            var r = CanvasRect;
            pressed(new PointerPress(id, kind, r.W > 0 ? (x - r.X) / r.W : 0.5f, r.H > 0 ? (y - r.Y) / r.H : 0.5f));
        }
        PressDown?.Invoke();
    }

    internal override void OnPointerUp(long id, float x, float y, bool inside)
    {
        if (_held == 0) return;
        _held--;
        Release?.Invoke();
        if (inside && Interactable) Click?.Invoke();
    }

    /// <summary>Raises the click as a tap would (press-down, release, click), for code and tests.</summary>
    public void SimulateTap()
    {
        var r = CanvasRect;
        OnPointerDown(-1, r.CenterX, r.CenterY);
        OnPointerUp(-1, r.CenterX, r.CenterY, true);
    }
}
