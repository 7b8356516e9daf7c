using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The press-feedback setting of the settings panel: the <see cref="anami"/> toggle turns the
/// pads' pressed look off. It takes effect when the pads' scene next starts.
/// </summary>
public class setting_save : Component
{
    public const string ANIMATION_ACTIVE = "ANAMI";

    /// <summary>The default: press feedback on.</summary>
    public const int animations = 1;

    /// <summary>On means press feedback off.</summary>
    public Toggle? anami;

    protected internal override void Start()
    {
        var store = Engine.Settings;
        if (!store.HasKey(ANIMATION_ACTIVE)) store.SetInt(ANIMATION_ACTIVE, animations);
        // The toggle shows what is stored, so the panel never claims the opposite of what the pads do.
        anami?.SetIsOnWithoutNotify(store.GetInt(ANIMATION_ACTIVE) == 0);
    }

    /// <summary>Clears the stored setting; the toggle shows the default (feedback on) that the next start stores.</summary>
    public void Reset_config()
    {
        Engine.Settings.DeleteKey(ANIMATION_ACTIVE);
        anami?.SetIsOnWithoutNotify(animations == 0);
    }

    public void Animation_Detecter()
    {
        if (anami == null) return;
        if (anami.IsOn) Engine.Settings.SetInt(ANIMATION_ACTIVE, 0);
        if (!anami.IsOn) Engine.Settings.SetInt(ANIMATION_ACTIVE, 1);
    }
}
