namespace PadDeck.Platform.UI;

/// <summary>
/// The colours a scene gives to panels that others put on its canvas (an advert card, a review
/// prompt), so they wear the scene's theme: a card, raised and pressed surfaces, text, dim text,
/// the main action's colour and its text, a highlight, and the dim behind a modal.
/// </summary>
public sealed record UiLook(Color Card, Color Raised, Color Pressed, Color Ink, Color InkDim, Color Accent, Color AccentInk,
    Color Highlight, Color Dim);
