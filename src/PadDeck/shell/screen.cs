using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>Holds the scene's canvas; has no behaviour of its own.</summary>
public class screen : Component
{
    public UiRoot? can;
}
