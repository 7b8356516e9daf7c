using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>Applies the stored press-feedback setting to the eight pad buttons when their scene starts.</summary>
public class save_setting_loder : Component
{
    public const string ANIMATION_ACTIVE = "ANAMI";

    /// <summary>The buttons of pads 1 to 8.</summary>
    public Button? b1, b2, b3, b4, b5, b6, b7, b8;

    protected internal override void Start() => Animation_Setter();

    /// <summary>0 turns the pressed look off, 1 turns it on; any other value leaves the scene's look.</summary>
    public void Animation_Setter()
    {
        if (Engine.Settings.GetInt(ANIMATION_ACTIVE) == 0) SetAll(ButtonTransition.None);
        if (Engine.Settings.GetInt(ANIMATION_ACTIVE) == 1) SetAll(ButtonTransition.SpriteSwap);
    }

    private void SetAll(ButtonTransition transition)
    {
        Set(b1, transition); Set(b2, transition); Set(b3, transition); Set(b4, transition);
        Set(b5, transition); Set(b6, transition); Set(b7, transition); Set(b8, transition);
    }

    private static void Set(Button? b, ButtonTransition transition)
    {
        if (b != null) b.Transition = transition;
    }
}
