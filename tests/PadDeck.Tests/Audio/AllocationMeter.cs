namespace PadDeck.Tests.Audio;

/// <summary>
/// Counts what the calling thread allocates in pieces of work, window by window. A collection
/// that stops the thread inside a window (started by any other thread of the test run) hands
/// back the rest of the thread's allocation buffer, and the thread's count then shows it as
/// allocated: such windows say nothing about the work and are left out.
/// </summary>
internal sealed class AllocationMeter
{
    public long Bytes { get; private set; }
    public int Windows { get; private set; }
    public int Counted { get; private set; }

    /// <summary>Runs <paramref name="work"/> as one window; create the delegate once, outside the loop.</summary>
    public void Measure(Action work)
    {
        var paused = GC.GetTotalPauseDuration();
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Windows++;
        if (GC.GetTotalPauseDuration() != paused) return;
        Counted++;
        Bytes += bytes;
    }

    public void Reset() => (Bytes, Windows, Counted) = (0, 0, 0);

    /// <summary>Nothing allocated, over enough windows free of collections to say so.</summary>
    public void AssertNothingAllocated()
    {
        AssertEnoughCounted();
        Assert.Equal(0, Bytes);
    }

    /// <summary>Most windows ran without a collection, so <see cref="Bytes"/> speaks for the work.</summary>
    public void AssertEnoughCounted() =>
        Assert.True(Counted >= Windows * 0.8, $"only {Counted} of {Windows} windows ran without a collection");
}
