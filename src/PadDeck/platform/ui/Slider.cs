namespace PadDeck.Platform.UI;

public enum SliderDirection { Horizontal, Vertical }

/// <summary>
/// A slider with a float value in [MinValue, MaxValue], optionally whole numbers. Setting the
/// value raises the change event only when the (clamped, rounded) value actually changes.
/// </summary>
public class Slider : Widget
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private long _dragPointer = long.MinValue;

    public Slider(string name, RectF rect) : base(name, rect) { }

    public event Action<float>? ValueChanged;

    public bool Interactable { get; set; } = true;

    public SliderDirection Direction { get; set; } = SliderDirection.Horizontal;

    public Color TrackColor { get; set; } = new(50, 50, 60);

    public Color FillColor { get; set; } = new(90, 160, 255);

    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Draws no handle (display-only bars such as the spectrum).</summary>
    public bool ShowHandle { get; set; } = true;

    public bool WholeNumbers
    {
        get;
        set
        {
            field = value;
            Value = _value;
        }
    }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            if (_max < _min) _max = _min;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            if (_min > _max) _min = _max;
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            float v = Constrain(value);
            if (v.Equals(_value)) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public void SetValueWithoutNotify(float value) => _value = Constrain(value);

    private float Constrain(float v)
    {
        if (float.IsNaN(v)) v = _min;
        v = Math.Clamp(v, _min, _max);
        if (WholeNumbers) v = MathF.Round(v);
        return v;
    }

    public override bool BlocksPointer => true;

    /// <summary>
    /// The handle is centred on the value, so at either end half of it lies outside the track; a
    /// press there (on the handle's middle, at the maximum say) still takes the slider.
    /// </summary>
    internal override RectF HitArea(RectF canvas)
    {
        if (!ShowHandle) return canvas;
        float knob = Math.Min((Direction == SliderDirection.Horizontal ? canvas.H : canvas.W) / 2, 14);
        return Direction == SliderDirection.Horizontal
            ? canvas with { X = canvas.X - knob, W = canvas.W + 2 * knob }
            : canvas with { Y = canvas.Y - knob, H = canvas.H + 2 * knob };
    }

    internal override void OnPointerDown(long id, float x, float y)
    {
        if (!Interactable) return;
        _dragPointer = id;
        SetFromPointer(x, y);
    }

    internal override void OnPointerMove(long id, float x, float y)
    {
        if (id == _dragPointer && Interactable) SetFromPointer(x, y);
    }

    internal override void OnPointerUp(long id, float x, float y, bool inside)
    {
        if (id == _dragPointer) _dragPointer = long.MinValue;
    }

    private void SetFromPointer(float x, float y)
    {
        var r = CanvasRect;
        float t = Direction == SliderDirection.Horizontal
            ? (r.W > 0 ? (x - r.X) / r.W : 0)
            : (r.H > 0 ? 1f - (y - r.Y) / r.H : 0);
        Value = _min + Math.Clamp(t, 0f, 1f) * (_max - _min);
    }
}
