namespace PadDeck.Platform.UI;

/// <summary>What pressed: the main mouse button (or a pen), the secondary mouse button, or a finger on a touch screen.</summary>
public enum PointerKind { Primary, Secondary, Touch }

/// <summary>
/// A press on a button: the pointer, its kind, and where it landed as a fraction of the
/// button's width and height (0,0 top-left, 0.5,0.5 the centre).
/// </summary>
public readonly record struct PointerPress(long Pointer, PointerKind Kind, float X, float Y)
{
    /// <summary>How far from the centre the press landed: 0 at the centre, 1 on the edge (and beyond, clamped).</summary>
    public float DistanceFromCentre
    {
        get
        {
            float dx = (X - 0.5f) * 2, dy = (Y - 0.5f) * 2;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            return float.IsNaN(d) ? 1f : Math.Min(d, 1f);
        }
    }
}
