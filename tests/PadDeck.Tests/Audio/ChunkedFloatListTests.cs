/*
 * Checks ChunkedFloatList, a float list whose storage comes in fixed-size chunks from a ChunkPool,
 * against List<float> and against the pool's own counts. Each test builds its own pool, so
 * SpareCount and Misses reflect that test's appends alone. The last test also brings in
 * AudioHandOver and AllocationMeter, to show that appends stay free of allocation when growth is
 * prepared first.
 */
using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Audio;

public class ChunkedFloatListTests
{
    // Tiny chunks so that every test crosses several chunk edges.
    private static ChunkPool<float> SmallPool() => new(chunkLength: 8, reserve: 4);

    [Fact]
    public void Keeps_list_semantics_across_chunk_edges()
    {
        var pool = SmallPool();
        var list = new ChunkedFloatList(pool, initialTable: 2);
        var reference = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            list.Add(i);
            reference.Add(i);
        }
        // The list holds 100 values, which end four into the thirteenth chunk, so this one call
        // fills that chunk and puts six values in the next.
        list.AddRange([1000f, 1001f, 1002f, 1003f, 1004f, 1005f, 1006f, 1007f, 1008f, 1009f]);
        reference.AddRange([1000f, 1001f, 1002f, 1003f, 1004f, 1005f, 1006f, 1007f, 1008f, 1009f]);

        Assert.Equal(reference.Count, list.Count);
        Assert.Equal(reference, list.ToArray());
        for (int i = 0; i < reference.Count; i++) Assert.Equal(reference[i], list[i]);

        // 37 is four full chunks and five values, so the cut lands inside a chunk.
        list.RemoveRange(37, list.Count - 37);
        reference.RemoveRange(37, reference.Count - 37);
        Assert.Equal(reference, list.ToArray());

        // Appending after a cut continues exactly at the cut, also mid-chunk.
        list.Add(-1);
        reference.Add(-1);
        Assert.Equal(reference, list.ToArray());
    }

    // A decoded clip takes the length its frames give: cut short, or filled with silence past
    // what the resampler has produced.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(13, 13)]
    [InlineData(21, 21)]
    [InlineData(30, 21)]
    public void Exports_a_length_of_its_own_with_zeros_past_the_end(int length, int kept)
    {
        var list = new ChunkedFloatList(SmallPool());
        for (int i = 1; i <= 21; i++) list.Add(i);
        var expected = Enumerable.Range(1, kept).Select(i => (float)i).Concat(Enumerable.Repeat(0f, length - kept));
        // The 21 values fill two chunks and five places of a third: 13 stops inside the second
        // chunk, while 30 takes all 21 and adds nine zeros. The export leaves the list as it was.
        Assert.Equal(expected, list.ToArray(length));
        Assert.Equal(21, list.Count);
    }

    /// <summary>
    /// A negative start, a start at the end with a count running past it, and a start inside whose
    /// end (4 + 2 = 6) passes the five values.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(5, 6)]
    [InlineData(4, 2)]
    public void Rejects_ranges_outside_the_list(int index, int count)
    {
        var list = new ChunkedFloatList(SmallPool());
        list.AddRange([1f, 2f, 3f, 4f, 5f]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveRange(index, count));
        Assert.Equal(5, list.Count);
    }

    [Fact]
    public void Removing_a_middle_range_is_refused_rather_than_silently_shifting()
    {
        var list = new ChunkedFloatList(SmallPool());
        list.AddRange([1f, 2f, 3f, 4f, 5f]);
        // The range lies inside the list but has values after it; RemoveRange only cuts off the
        // tail.
        Assert.Throws<NotSupportedException>(() => list.RemoveRange(1, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[5]);
    }

    [Fact]
    public void Cleared_chunks_go_back_to_the_pool_and_are_reused_without_misses()
    {
        var pool = SmallPool();
        pool.TopUp();
        var list = new ChunkedFloatList(pool);
        // 32 values take exactly the four spare chunks of eight, so the 33rd value below is the
        // first to need a chunk beyond the reserve.
        for (int i = 0; i < 32; i++) list.Add(i);
        Assert.Equal(0, pool.SpareCount);
        list.Clear();
        Assert.Equal(4, pool.SpareCount);
        for (int i = 0; i < 32; i++) list.Add(i);
        Assert.Equal(0, pool.Misses);

        // Past the reserve the pool still serves, and counts the shortfall.
        list.Add(99);
        Assert.Equal(1, pool.Misses);
        Assert.Equal(99, list[32]);
    }

    [Fact]
    public void Chunk_table_grows_ahead_of_need_in_an_edit_of_the_hand_over()
    {
        // Enough spare chunks for every append: only a table that grew in Add itself allocates there.
        var pool = new ChunkPool<float>(chunkLength: 2, reserve: 128, maxKept: 128);
        var list = new ChunkedFloatList(pool, initialTable: 16);
        var handOver = new AudioHandOver();
        list.Add(-1); // the first append's one-time costs
        var meter = new AllocationMeter();
        int next = 0;
        Action add = () => list.Add(next++);
        for (int i = 0; i < 200; i++)
        {
            // Growth happens here, outside the measured window. The 201 values need 101 chunks
            // against an initial table of 16, so the table must grow along the way.
            list.PrepareGrowth(handOver);
            meter.Measure(add);
        }
        meter.AssertNothingAllocated();
        Assert.Equal(0, pool.Misses);
        Assert.Equal(Enumerable.Range(0, 200).Select(i => (float)i), list.ToArray()[1..]);
    }
}
