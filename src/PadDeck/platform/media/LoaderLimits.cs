namespace PadDeck.Platform.Media;

/// <summary>Bounds that keep a hostile or broken file from taking the machine's memory.</summary>
internal static class LoaderLimits
{
    public const long MaxFileBytes = 512L * 1024 * 1024;
    public const int MaxSeconds = 30 * 60;

    /// <summary>Most frames a decoder may produce at <paramref name="sampleRate"/>.</summary>
    public static long MaxFrames(int sampleRate) => (long)MaxSeconds * sampleRate;

    public static AudioLoadException TooLong() => new("it is longer than 30 minutes");
}
