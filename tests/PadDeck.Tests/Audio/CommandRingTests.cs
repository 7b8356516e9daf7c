/*
 * Checks CommandRing, a bounded queue that drops a new command when full, first with many producer
 * threads and one consumer, then step by step on a single thread. Commands are Stamped values
 * whose fields can be checked against each other, so a damaged slot shows up on reading. The
 * threaded test compares what TryWrite accepted with what TryRead delivered; the others pin down
 * full and empty behaviour, the allowed capacities and the release of references.
 */
using System.Runtime.CompilerServices;
using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Audio;

public class CommandRingTests
{
    // Wider than a machine word, with a reference, so a torn or half-published slot shows as a
    // command whose fields disagree.
    private readonly record struct Stamped(int Producer, long Sequence, long Check, object Tag, long Tail)
    {
        /// <summary>
        /// Check and Tail both derive from producer and sequence: producer 1, sequence 2 gives
        /// Check ~1000005 = -1000006 and Tail 63. A Tail left from sequence 3 would be 94 and give
        /// the mix away.
        /// </summary>
        public static Stamped Make(int producer, long sequence, object tag) =>
            new(producer, sequence, ~(producer * 1_000_003L + sequence), tag, sequence * 31 + producer);

        /// <summary>
        /// The range test must come first, as a torn Producer could index outside tags. A default
        /// command fails as well: its Check is 0 where ~0 = -1 is expected.
        /// </summary>
        public bool Whole(object[] tags) =>
            Producer >= 0 && Producer < tags.Length && ReferenceEquals(Tag, tags[Producer])
            && Check == ~(Producer * 1_000_003L + Sequence) && Tail == Sequence * 31 + Producer;
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(4, 8, false)]
    [InlineData(8, 1024, false)]
    [InlineData(3, 2, false)]   // two slots: writes wait on reads all the time
    [InlineData(4, 8, true)]    // producers don't retry: the ring is full often, drops must be exact
    [InlineData(8, 64, true)]
    public void Every_command_from_many_producers_arrives_once_whole_and_in_each_producers_order(
        int producers, int capacity, bool dropWhenFull)
    {
        const int PerProducer = 40_000;
        var ring = new CommandRing<Stamped>(capacity);
        var tags = Enumerable.Range(0, producers).Select(p => new object()).ToArray();
        // Each producer writes only its own row of accepted; delivered, lastSeen and faults belong
        // to the consumer. The test reads them after joining the threads, so they need no lock.
        var accepted = new bool[producers][];
        var delivered = new int[producers][];
        for (int p = 0; p < producers; p++)
        {
            accepted[p] = new bool[PerProducer];
            delivered[p] = new int[PerProducer];
        }
        var lastSeen = Enumerable.Repeat(-1L, producers).ToArray();
        var faults = new List<string>();
        int producing = producers;
        using var start = new Barrier(producers + 1);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60); // a correct run takes well under a second, even loaded

        var consumer = new Thread(() =>
        {
            start.SignalAndWait();
            while (true)
            {
                bool done = Volatile.Read(ref producing) == 0; // read before draining, so nothing is missed
                while (ring.TryRead(out var c))
                {
                    // A torn command is skipped after being noted, since its Producer and Sequence
                    // may not be valid indexes for the arrays below.
                    if (!c.Whole(tags)) { faults.Add($"torn: {c}"); continue; }
                    if (c.Sequence <= lastSeen[c.Producer]) faults.Add($"producer {c.Producer}: {c.Sequence} after {lastSeen[c.Producer]}");
                    lastSeen[c.Producer] = c.Sequence;
                    // A count rather than a flag, so a command delivered twice shows as 2.
                    delivered[c.Producer][c.Sequence]++;
                }
                if (done || DateTime.UtcNow > deadline) return;
                Thread.Yield();
            }
        }) { IsBackground = true };
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            start.SignalAndWait();
            for (long s = 0; s < PerProducer; s++)
            {
                var spin = new SpinWait();
                var command = Stamped.Make(p, s, tags[p]);
                if (dropWhenFull)
                    accepted[p][s] = ring.TryWrite(command);
                else
                {
                    while (!ring.TryWrite(command))
                    {
                        // Leaves without lowering producing, so the consumer stops by the deadline
                        // instead; the command stays marked as not accepted and fails the check at
                        // the end.
                        if (DateTime.UtcNow > deadline) return;
                        spin.SpinOnce();
                    }
                    accepted[p][s] = true;
                }
            }
            // Comes after the producer's last write, so a consumer that reads zero knows one more
            // drain will empty the ring.
            Interlocked.Decrement(ref producing);
        }) { IsBackground = true }).ToArray();

        consumer.Start();
        foreach (var t in threads) t.Start();
        // A broken ring can spin a producer inside TryWrite for good: give up at the deadline.
        foreach (var t in threads) Assert.True(t.Join(Remaining(deadline)), "a producer never finished");
        Assert.True(consumer.Join(Remaining(deadline)), "the consumer never finished");

        Assert.Empty(faults);
        for (int p = 0; p < producers; p++)
            for (int s = 0; s < PerProducer; s++)
                Assert.True(delivered[p][s] == (accepted[p][s] ? 1 : 0),
                    $"producer {p} command {s}: accepted {accepted[p][s]}, delivered {delivered[p][s]} times");
        if (!dropWhenFull) Assert.All(accepted, a => Assert.All(a, Assert.True));
        Assert.False(ring.TryRead(out _));
    }

    /// <summary>
    /// Adds five seconds of grace and never goes below one: 10 s before the deadline gives 15 s, 8
    /// s after it gives 1 s.
    /// </summary>
    private static TimeSpan Remaining(DateTime deadline) =>
        TimeSpan.FromSeconds(Math.Max(1, (deadline - DateTime.UtcNow).TotalSeconds + 5));

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_full_ring_drops_the_new_command_and_takes_one_again_after_a_read(int capacity)
    {
        var tag = new object();
        var tags = new[] { tag };
        var ring = new CommandRing<Stamped>(capacity);
        for (int lap = 0; lap < 3; lap++) // positions past the first lap reuse the slots
        {
            // Each lap passes capacity + 1 commands, one more than there are slots, so the next
            // lap starts one slot further on. With capacity 2 the laps start at sequences 0, 3 and
            // 6.
            long first = lap * (capacity + 1L);
            for (int i = 0; i < capacity; i++) Assert.True(ring.TryWrite(Stamped.Make(0, first + i, tag)));
            Assert.False(ring.TryWrite(Stamped.Make(0, -1, tag)));

            Assert.True(ring.TryRead(out var oldest));
            Assert.Equal(first, oldest.Sequence);
            Assert.True(ring.TryWrite(Stamped.Make(0, first + capacity, tag)));
            // One read frees exactly one place: the write above takes it and the ring is full
            // again.
            Assert.False(ring.TryWrite(Stamped.Make(0, -1, tag)));

            for (int i = 1; i <= capacity; i++)
            {
                Assert.True(ring.TryRead(out var next));
                Assert.True(next.Whole(tags));
                Assert.Equal(first + i, next.Sequence);
            }
            Assert.False(ring.TryRead(out var none));
            Assert.Equal(default, none);
        }
    }

    /// <summary>
    /// Covers zero, a negative number and an even number between powers. 1 is refused too, although
    /// it is two to the power zero.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-4)]
    [InlineData(6)]
    public void Refuses_a_capacity_that_is_not_a_power_of_two(int capacity)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new CommandRing<Stamped>(capacity));
    }

    [Fact]
    public void A_read_command_no_longer_keeps_its_reference_alive()
    {
        var ring = new CommandRing<Stamped>(4);
        var tag = WriteOne(ring);
        Assert.True(ring.TryRead(out var command));
        // Clears this method's own copy of the reference, so only the ring could still hold the
        // tag; KeepAlive uses the variable so that the assignment is not dropped as dead.
        command = default;
        GC.KeepAlive(command);

        for (int i = 0; i < 5 && tag.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(tag.IsAlive, "the ring still holds a command it handed out");
    }

    /// <summary>
    /// Kept out of line so that the strong reference lives in a frame that is gone on return.
    /// Inlined, the local could keep the object alive in the caller and fail the test without the
    /// ring's doing.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WriteOne(CommandRing<Stamped> ring)
    {
        var tag = new object();
        Assert.True(ring.TryWrite(Stamped.Make(0, 0, tag)));
        return new WeakReference(tag);
    }
}
