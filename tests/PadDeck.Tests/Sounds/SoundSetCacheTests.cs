/*
 * Checks the sound cache at two levels: SoundSetFile, which writes a set to a stream and reads it
 * back with a builder identity, and SoundSetCache, which decides between reading and building and
 * writes the file on a thread of its own. One class sends the whole rendered set through the file.
 * The other uses a tiny set and a counting builder, so a test can tell a read from a build, and
 * spoils the file between loads. Sets are compared through SameSet, and each test works in its own
 * temporary folder, deleted on disposal.
 */
using System.Buffers.Binary;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Sounds;
using PadDeck.Sounds.Cache;

namespace PadDeck.Tests.Sounds;

/// <summary>The whole built set through the cache file: what comes back is what was built.</summary>
[Collection(SoundSetCollection.Name)]
public sealed class CachedSoundSetTests(SoundSetFixture fixture) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("paddeck-sound-cache-").FullName;

    [Fact]
    public void The_set_read_back_is_the_built_set_to_the_sample_and_the_file_holds_little_else()
    {
        var path = Path.Combine(_dir, SoundSetCache.FileName);
        // The block closes the stream before the file is read back and its length taken, so
        // nothing is left in a buffer.
        using (var file = File.Create(path)) SoundSetFile.Write(fixture.Set, file, BuilderIdentity.Current);

        var read = SoundSetFile.Read(path, BuilderIdentity.Current);

        Assert.Null(read.Problem);
        SameSet.Assert(fixture.Set, read.Set!);
        // Stores that clips share are written once: the file is the samples and a small catalogue.
        long overhead = new FileInfo(path).Length - fixture.Set.SampleBytes;
        Assert.InRange(overhead, 0, 200_000);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}

/// <summary>
/// Reading, refusing and rewriting the cache, on a small set: two kit pads with alternates and a
/// library clip that plays the kit's first store at another gain.
/// </summary>
public sealed class SoundSetCacheTests : IDisposable
{
    /// <summary>
    /// A fixed identity ties the files to these tests and not to the real builder; a file carrying
    /// any other identity counts as stale.
    /// </summary>
    private static readonly byte[] Identity = BuilderIdentity.Of("this build");
    private readonly string _dir = Directory.CreateTempSubdirectory("paddeck-sound-cache-").FullName;
    private Logs _log = new();
    /// <summary>
    /// Counts builds across all the caches a test creates. The builder may run on a pool thread,
    /// hence the interlocked increment. xUnit makes a new instance for each test case, so the count
    /// starts at 0.
    /// </summary>
    private int _builds;

    private string FilePath => Path.Combine(_dir, SoundSetCache.FileName);

    /// <summary>
    /// Each call makes a new cache object, as a new start of the app would, so only the file
    /// carries anything over. It takes the log held in the field at that moment.
    /// </summary>
    private SoundSetCache Cache(byte[]? identity = null, string? folder = null) =>
        new(folder ?? _dir, _log, _ => { Interlocked.Increment(ref _builds); return Small(); }, identity ?? Identity);

    private static SoundSet Small()
    {
        // Repeatable values between -30000 and 30000, which fit a short. With seed 1 the first is
        // 104729 % 60001 - 30000 = 14728 and the second 22647.
        static short[] Wave(int n, int seed) => Enumerable.Range(0, n).Select(i => (short)((i * 7919 + seed * 104729) % 60001 - 30000)).ToArray();
        var kick = Wave(9_000, 1);
        var kickStarts = new[] { Wave(2_400, 2), Wave(2_400, 3), Wave(2_400, 4) };
        var kit = new[] { new AudioClip("Kick", kick, 1f, kickStarts), new AudioClip("Snare", Wave(7_001, 5), 0.8f, [Wave(2_400, 6)]) };
        // Passes the same kick array as the kit does, not an equal copy, because SameSet compares
        // which clips share a store by reference.
        var library = new[] { new AudioClip("Kick", kick, 0.5f, kickStarts), new AudioClip("Shaker", Wave(3_333, 7)) };
        return new SoundSet([kit], [library], ["Drums"]);
    }

    private static SoundSet LoadAndWrite(SoundSetCache cache)
    {
        // A load that waits on something (a pipe in the file's place) fails here instead of hanging the run.
        var load = Task.Run(() => cache.LoadOrBuild());
        Assert.True(load.Wait(TimeSpan.FromSeconds(60)), "the load hung");
        // Writing is null when there is no write to wait for, which counts as done. Without the
        // join a test could inspect or spoil the file while it is still being written.
        Assert.True(cache.Writing?.Join(TimeSpan.FromSeconds(60)) ?? true, "the write hung");
        return load.Result;
    }

    [Fact]
    public void The_first_start_builds_and_writes_and_the_next_reads_without_building()
    {
        var first = LoadAndWrite(Cache());
        Assert.Equal(1, _builds);
        Assert.Contains(_log.DebugLines, l => l.StartsWith("no sound cache at ", StringComparison.Ordinal));
        Assert.True(File.Exists(FilePath));
        // The temporary files start with a dot, which .NET treats as hidden on Unix and skips by
        // default; clearing the attributes to skip makes a leftover visible.
        Assert.Empty(Directory.EnumerateFiles(_dir, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));

        // No join is needed here: a load that reads the file has nothing to write.
        var again = Cache().LoadOrBuild();

        Assert.Equal(1, _builds);
        Assert.Contains(_log.DebugLines, l => l.StartsWith($"sound set read from {FilePath}", StringComparison.Ordinal));
        SameSet.Assert(first, again);
        Assert.Empty(_log.ErrorLines);
    }

    /// <summary>
    /// A negative offset counts from the end, so -20 is the twentieth byte from the last. The
    /// length stays the same, which leaves the damage to be found by content and not by size.
    /// </summary>
    private static void Patch(string path, int offset, Action<byte[], int> change)
    {
        var bytes = File.ReadAllBytes(path);
        change(bytes, offset < 0 ? bytes.Length + offset : offset);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// A negative length is the number of bytes to drop, so -100 takes the last hundred off. A
    /// length of 20 stops inside the 60-byte header, and 0 empties the file.
    /// </summary>
    private static void Cut(string path, long length)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(length < 0 ? f.Length + length : length);
    }

    // Header: magic 0-7, format 8-11, rate 12-15, builder 16-47, catalogue length 48-51, sample bytes 52-59.
    private static readonly Dictionary<string, (Action<string> Spoil, bool Damaged, string Says)> Spoilt = new()
    {
        ["cut in the samples"] = (p => Cut(p, -100), true, "is truncated"),
        ["cut in the header"] = (p => Cut(p, 20), true, "is truncated"),
        ["empty"] = (p => Cut(p, 0), true, "is empty"),
        ["a sample changed"] = (p => Patch(p, -20, (b, i) => b[i] ^= 0x10), true, "checksum does not match"),
        ["a name changed"] = (p => Patch(p, 0, (b, _) => b[b.AsSpan().IndexOf("Snare"u8)] = (byte)'s'), true, "checksum does not match"),
        ["a byte more"] = (p => File.AppendAllText(p, "x"), true, "longer than it says"),
        ["lengths beyond the file"] = (p => Patch(p, 52, (b, i) => BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(i), 1L << 40)), true, "is truncated"),
        ["a negative length"] = (p => Patch(p, 48, (b, i) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(i), -5)), true, "impossible lengths"),
        ["a pipe in its place"] = (p => { File.Delete(p); MakePipe(p); }, true, "it is a pipe"),
        ["another kind of file"] = (p => File.WriteAllText(p, string.Concat(Enumerable.Repeat("not a sound set at all\n", 50))), true, "is not a sound cache"),
        ["another format"] = (p => Patch(p, 8, (b, i) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(i), 99)), false, "is in format 99"),
        ["another sample rate"] = (p => Patch(p, 12, (b, i) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(i), 44_100)), false, "is at 44100 Hz"),
        ["another build"] = (p => Patch(p, 16, (b, i) => BuilderIdentity.Of("an older build").CopyTo(b, i)), false, "was made by another build"),
    };

    /// <summary>
    /// Opening a named pipe for reading normally blocks until a writer appears, so a load that
    /// opens it blindly would hang. Needs the mkfifo command on the machine.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Hands over just the names, which also label the cases in the test output; the test looks up
    /// the delegate and the expected message itself.
    /// </summary>
    public static TheoryData<string> SpoiltCaches => new(Spoilt.Keys);

    [Theory]
    [MemberData(nameof(SpoiltCaches))]
    public void A_spoilt_or_stale_cache_is_told_once_built_again_and_rewritten(string how)
    {
        var (spoil, damaged, says) = Spoilt[how];
        LoadAndWrite(Cache());
        spoil(FilePath);
        // Drops the lines of the first load, so that the counts below cover the spoilt file alone.
        // It has to happen before Cache() is called, since the cache keeps the log it is given.
        _log = new Logs();

        var set = LoadAndWrite(Cache());

        // One build for the first write and one for the spoilt file.
        Assert.Equal(2, _builds);
        SameSet.Assert(Small(), set);
        string told = $"the sound cache {FilePath} ";
        // Damage is an error worth seeing; a cache left by an update is expected, and only noted.
        var lines = damaged ? _log.ErrorLines : _log.DebugLines;
        var line = Assert.Single(lines, l => l.StartsWith(told, StringComparison.Ordinal));
        Assert.Contains(says, line);
        Assert.EndsWith("building the sounds again", line);
        if (!damaged) Assert.Empty(_log.ErrorLines);

        // A third start must find a good file again; if the rewrite had failed, the count would
        // rise to 3.
        LoadAndWrite(Cache());
        Assert.Equal(2, _builds);
    }

    [Fact]
    public void No_changed_byte_gets_through_or_throws()
    {
        var path = Path.Combine(_dir, "whole");
        using (var file = File.Create(path)) SoundSetFile.Write(Small(), file, Identity);
        var whole = File.ReadAllBytes(path);
        // The header takes 60 bytes, and the catalogue's length is stored in it at offset 48, so
        // the samples begin at 60 plus that length.
        int catalogueEnd = 60 + BinaryPrimitives.ReadInt32LittleEndian(whole.AsSpan(48));
        // Every byte of the header and the catalogue, where lengths and counts are; every 97th of the samples.
        var positions = Enumerable.Range(0, catalogueEnd).Concat(Enumerable.Range(0, (whole.Length - catalogueEnd) / 97).Select(i => catalogueEnd + i * 97));
        foreach (int at in positions)
            foreach (byte flip in new byte[] { 0x01, 0x80, 0xFF })
            {
                var spoilt = (byte[])whole.Clone();
                // XOR with a non-zero value is certain to change the byte: its lowest bit, its
                // highest bit, or all eight. The fresh clone keeps the damage to one byte at a
                // time.
                spoilt[at] ^= flip;
                File.WriteAllBytes(path, spoilt);
                var read = SoundSetFile.Read(path, Identity);
                // Asks for both a missing set and a stated problem; an exception from Read would
                // fail the test as well.
                Assert.True(read.Set == null && read.Problem != null, $"byte {at} ^ {flip:X2} got through");
            }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_means_no_cache_not_a_failure()
    {
        // A regular file stands where a parent folder would have to be, so creating the cache
        // folder below it fails.
        var blocker = Path.Combine(_dir, "a file");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "cache");

        var first = LoadAndWrite(Cache(folder: folder));
        LoadAndWrite(Cache(folder: folder));

        // Nothing could be stored, so the second start has to build as well.
        Assert.Equal(2, _builds);
        SameSet.Assert(Small(), first);
        Assert.Equal(2, _log.ErrorLines.Count(l => l.StartsWith($"the sound set cannot be kept in {folder}", StringComparison.Ordinal)));
        // The total equals the count above, so no other error may be logged on the way.
        Assert.Equal(2, _log.ErrorLines.Count);
    }

    [Fact]
    public void A_write_that_died_is_cleared_away_and_one_under_way_elsewhere_is_left_alone()
    {
        // Both names carry the running process's id, so the id cannot mark one as abandoned; the
        // age set below does. The file last written an hour ago must go, and the one just written
        // must stay.
        var died = Path.Combine(_dir, $".{SoundSetCache.FileName}.{Environment.ProcessId}.dead.tmp");
        var running = Path.Combine(_dir, $".{SoundSetCache.FileName}.{Environment.ProcessId}.live.tmp");
        File.WriteAllText(died, "half");
        File.WriteAllText(running, "half");
        File.SetLastWriteTimeUtc(died, DateTime.UtcNow.AddHours(-1));

        LoadAndWrite(Cache());

        Assert.False(File.Exists(died));
        Assert.True(File.Exists(running));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
