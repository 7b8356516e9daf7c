using PadDeck.Platform.Engine;

namespace PadDeck.Components;

/// <summary>A placeholder component of the play screen's canvas; it does nothing at start or per frame.</summary>
public class custerm_ui : Component
{
}
