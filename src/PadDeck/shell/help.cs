/*
 * Switches one panel on and off through its active state.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>Opens and closes the help panel.</summary>
public class help : Component
{
    /// <summary>
    /// Must be assigned before either method runs; null! only quiets the compiler.
    /// </summary>
    public Panel HelpPannel_1 = null!;

    public void startHelping_1() => HelpPannel_1.SetActive(true);

    public void CloseHelppannel() => HelpPannel_1.SetActive(false);
}
