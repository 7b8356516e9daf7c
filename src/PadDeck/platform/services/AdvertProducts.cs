namespace PadDeck.Platform.Services;

/// <summary>One of the maker's other products, as the local advert card presents it.</summary>
public sealed record AdvertProduct(string Name, string Line);

/// <summary>What the local advert service advertises: the maker's own catalogue, nothing from outside.</summary>
public static class AdvertProducts
{
    public static readonly IReadOnlyList<AdvertProduct> All =
    [
        new("Chord Garden", "Grow chord progressions from a single note."),
        new("Tempo Coach", "A practice metronome that listens back."),
        new("Loop Sketchbook", "Hum an idea, keep it as a loop."),
    ];
}
