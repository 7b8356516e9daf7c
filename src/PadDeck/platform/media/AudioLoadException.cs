namespace PadDeck.Platform.Media;

/// <summary>A reason a file cannot become a clip, worded for the player; the loader turns it into the request's error text.</summary>
internal sealed class AudioLoadException(string reason) : Exception(reason);
