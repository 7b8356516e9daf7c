/*
 * Flips an on/off value when a press that began while interactable is lifted inside. The press
 * arms a flag, the lift checks and clears it, and the flip goes through IsOn so that listeners
 * hear of it.
 */
namespace PadDeck.Platform.UI;

/// <summary>An on/off switch. Setting <see cref="IsOn"/> raises the change event only when the value changes.</summary>
public class Toggle : Widget
{
    private bool _on;
    private bool _held;

    public Toggle(string name, RectF rect, string text = "") : base(name, rect) => Text = text;

    public event Action<bool>? ValueChanged;

    public string Text { get; set; }

    public float FontSize { get; set; } = 20;

    public bool Interactable { get; set; } = true;

    public Color OnColor { get; set; } = new(96, 200, 120);

    public Color OffColor { get; set; } = new(90, 90, 100);

    public Color TextColor { get; set; } = Color.White;

    public bool IsOn
    {
        get => _on;
        set
        {
            if (_on == value) return;
            // Stored before the event, so a handler that reads IsOn sees the new value.
            _on = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetIsOnWithoutNotify(bool value) => _on = value;

    public override bool BlocksPointer => true;

    /// <summary>
    /// A press made while disabled stays unarmed, even if the toggle is enabled before the lift.
    /// </summary>
    internal override void OnPointerDown(long id, float x, float y) => _held = Interactable;

    internal override void OnPointerUp(long id, float x, float y, bool inside)
    {
        if (_held && inside && Interactable) IsOn = !IsOn;
        _held = false;
    }
}
