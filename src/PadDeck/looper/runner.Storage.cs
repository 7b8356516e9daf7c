using PadDeck.Looper;

namespace PadDeck.Components;

// Keeps the pooled storage of the loop layers ahead of
// the audio thread, once per frame, so that appending there never allocates.
public partial class runner
{
    private void KeepStorageAhead()
    {
        ChunkPool<float>.Shared.TopUp();
        arr.PrepareGrowth(LooperGate);
        arr1.PrepareGrowth(LooperGate);
        arr2.PrepareGrowth(LooperGate);
    }
}
