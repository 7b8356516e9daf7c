using PadDeck.Platform.Audio;

namespace PadDeck.Components;

// Keeps the pooled storage of the loop layers ahead of the audio thread: the engine's
// upkeep step of every frame, so that appending there never allocates.
public partial class runner
{
    protected internal override void KeepAudioStorageAhead()
    {
        ChunkPool<float>.Shared.TopUp();
        arr.PrepareGrowth(HandOver);
        arr1.PrepareGrowth(HandOver);
        arr2.PrepareGrowth(HandOver);
    }
}
