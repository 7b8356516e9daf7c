namespace PadDeck.Platform.Media;

/// <summary>
/// Lets the player choose one audio file. The completion gets the path, or null when the
/// player cancelled; it always runs on the main thread, never inside the call.
/// </summary>
public interface IMediaPicker
{
    void PickAudio(string title, string typeFilter, Action<string?> completion);
}
