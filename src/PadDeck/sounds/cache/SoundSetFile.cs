using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Storage;

namespace PadDeck.Sounds.Cache;

/// <summary>
/// A built sound set on disk, as its 16-bit stores are kept in memory, so reading it is one pass
/// straight into the clips' own arrays. Little-endian, in this order:
/// <list type="number">
/// <item>header: magic, format version, sample rate, the builder's identity, the lengths of what follows;</item>
/// <item>the catalogue: kits and libraries, each clip's name, store and gain, each store's length and its alternates' starts;</item>
/// <item>the samples: each store, then its alternates' starts;</item>
/// <item>a checksum of everything before it (<see cref="Checksum"/>).</item>
/// </list>
/// Clips that share a store in memory share it in the file. Every count and length is checked
/// against the file's size before anything is allocated, so a damaged or foreign file is refused,
/// never trusted.
/// </summary>
internal static class SoundSetFile
{
    public const int FormatVersion = 1;
    private static ReadOnlySpan<byte> Magic => "PDSOUND\x1A"u8;
    private const int HeaderLength = 8 + 4 + 4 + BuilderIdentity.Length + 4 + 8;
    private const int ChecksumLength = 8;
    // Far more than the set needs, and small enough that a damaged length cannot ask for much.
    private const int MaxCatalogueBytes = 16 << 20;
    // Ten times the set: a bound, not a budget.
    private const long MaxFileBytes = 1L << 30;

    /// <summary>Why a cache is not used.</summary>
    public enum Refusal { None, Missing, Stale, Damaged }

    /// <summary>What reading found: the set, or why there is none (<see cref="Problem"/> completes "the sound cache ...").</summary>
    public readonly record struct Outcome(SoundSet? Set, Refusal Refusal, string? Problem = null);

    /// <summary>Writes <paramref name="set"/> made by the builder <paramref name="identity"/> at the mixer's rate.</summary>
    /// <exception cref="NotSupportedException">A clip that is not a 16-bit mono store (the built set has none).</exception>
    public static void Write(SoundSet set, Stream output, byte[] identity)
    {
        if (!BitConverter.IsLittleEndian) throw new NotSupportedException("the sound cache is kept little-endian, and this machine is not");
        var (catalogue, stores) = Catalogue(set);
        long sampleBytes = stores.Sum(s => s.Samples.LongLength * sizeof(short) + s.Starts.Sum(h => h.LongLength * sizeof(short)));

        Span<byte> header = stackalloc byte[HeaderLength];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], AudioFormat.SampleRate);
        identity.CopyTo(header[16..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[(16 + BuilderIdentity.Length)..], catalogue.Length);
        BinaryPrimitives.WriteInt64LittleEndian(header[(20 + BuilderIdentity.Length)..], sampleBytes);

        var hash = new Checksum();
        void Put(ReadOnlySpan<byte> bytes)
        {
            hash.Append(bytes);
            output.Write(bytes);
        }
        Put(header);
        Put(catalogue);
        foreach (var (samples, starts) in stores)
        {
            Put(MemoryMarshal.AsBytes(samples.AsSpan()));
            foreach (var start in starts) Put(MemoryMarshal.AsBytes(start.AsSpan()));
        }
        Span<byte> sum = stackalloc byte[ChecksumLength];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, hash.Value);
        output.Write(sum);
    }

    /// <summary>Reads the set at <paramref name="path"/> if it is whole and was made by <paramref name="identity"/> at the mixer's rate.</summary>
    public static Outcome Read(string path, byte[] identity)
    {
        if (!BitConverter.IsLittleEndian) return new(null, Refusal.Stale, "is kept little-endian, and this machine is not");
        if (!File.Exists(path) && !Directory.Exists(path)) return new(null, Refusal.Missing);
        SafeFileHandle file;
        try
        {
            // Opened without waiting, and judged by what the handle is: a pipe or a device is refused, never waited on.
            file = RegularFile.OpenRead(path, MaxFileBytes, out _);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(null, Refusal.Damaged, $"cannot be opened ({ex.Message})");
        }
        using (file)
        {
            try
            {
                return new(ReadFrom(file, identity), Refusal.None);
            }
            catch (Refused refused)
            {
                return new(null, refused.Stale ? Refusal.Stale : Refusal.Damaged, refused.Message);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return new(null, Refusal.Damaged, $"cannot be read ({ex.Message})");
            }
        }
    }

    private static SoundSet ReadFrom(SafeFileHandle file, byte[] identity)
    {
        long length = RandomAccess.GetLength(file);
        if (length < HeaderLength + ChecksumLength)
            throw new Refused(length == 0 ? "is empty" : length < Magic.Length ? "is not a sound cache (too short)" : "is truncated");
        long at = 0;
        var hash = new Checksum();

        Span<byte> header = stackalloc byte[HeaderLength];
        Fill(file, header, ref at, ref hash);
        if (!header[..8].SequenceEqual(Magic)) throw new Refused("is not a sound cache");
        int version = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        if (version != FormatVersion) throw new Refused($"is in format {version}, not {FormatVersion}", stale: true);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        if (rate != AudioFormat.SampleRate) throw new Refused($"is at {rate} Hz, not {AudioFormat.SampleRate}", stale: true);
        if (!header.Slice(16, BuilderIdentity.Length).SequenceEqual(identity)) throw new Refused("was made by another build of PadDeck", stale: true);
        int catalogueLength = BinaryPrimitives.ReadInt32LittleEndian(header[(16 + BuilderIdentity.Length)..]);
        long sampleBytes = BinaryPrimitives.ReadInt64LittleEndian(header[(20 + BuilderIdentity.Length)..]);
        if (catalogueLength is < 0 or > MaxCatalogueBytes || sampleBytes < 0 || sampleBytes % sizeof(short) != 0)
            throw new Refused("is damaged (impossible lengths)");
        long expected = HeaderLength + catalogueLength + sampleBytes + ChecksumLength;
        if (length < expected) throw new Refused("is truncated");
        if (length > expected) throw new Refused("is damaged (longer than it says)");

        var catalogue = new byte[catalogueLength];
        Fill(file, catalogue, ref at, ref hash);
        var parsed = Parse(catalogue, sampleBytes);

        // Straight into the arrays the clips will play from: no copy between, no zeroing first.
        var stores = new short[parsed.Stores.Length][];
        var starts = new short[parsed.Stores.Length][][];
        for (int s = 0; s < stores.Length; s++)
        {
            stores[s] = GC.AllocateUninitializedArray<short>(parsed.Stores[s].Frames);
            Fill(file, MemoryMarshal.AsBytes(stores[s].AsSpan()), ref at, ref hash);
            starts[s] = new short[parsed.Stores[s].StartFrames.Length][];
            for (int a = 0; a < starts[s].Length; a++)
            {
                starts[s][a] = GC.AllocateUninitializedArray<short>(parsed.Stores[s].StartFrames[a]);
                Fill(file, MemoryMarshal.AsBytes(starts[s][a].AsSpan()), ref at, ref hash);
            }
        }
        Span<byte> sum = stackalloc byte[ChecksumLength];
        Fill(file, sum, ref at, ref hash, summed: false);
        if (BinaryPrimitives.ReadUInt64LittleEndian(sum) != hash.Value) throw new Refused("is damaged (checksum does not match)");

        AudioClip[][] Clips(CatalogueClip[][] groups) => groups
            .Select(g => g.Select(c => new AudioClip(c.Name, stores[c.Store], c.Gain, starts[c.Store])).ToArray())
            .ToArray();
        return new SoundSet(Clips(parsed.Kits), Clips(parsed.Libraries), parsed.LibraryTitles);
    }

    /// <summary>Reads exactly <paramref name="into"/>'s length at <paramref name="at"/>, adding it to the checksum.</summary>
    private static void Fill(SafeFileHandle file, Span<byte> into, ref long at, ref Checksum hash, bool summed = true)
    {
        for (int done = 0; done < into.Length;)
        {
            int n = RandomAccess.Read(file, into[done..], at);
            if (n == 0) throw new Refused("is truncated");
            done += n;
            at += n;
        }
        if (summed) hash.Append(into);
    }

    private sealed record CatalogueClip(string Name, int Store, float Gain);

    private sealed record CatalogueStore(int Frames, int[] StartFrames);

    private sealed record ParsedCatalogue(CatalogueClip[][] Kits, CatalogueClip[][] Libraries, string[] LibraryTitles, CatalogueStore[] Stores);

    private static (byte[] Catalogue, List<(short[] Samples, short[][] Starts)> Stores) Catalogue(SoundSet set)
    {
        var stores = new List<(short[] Samples, short[][] Starts)>();
        var index = new Dictionary<short[], int>(ReferenceEqualityComparer.Instance);
        var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(set.Kits.Count);
            w.Write(set.Libraries.Count);
            foreach (var title in set.LibraryTitles) w.Write(title);
            foreach (var group in set.Kits.Concat(set.Libraries))
            {
                w.Write(group.Length);
                foreach (var clip in group)
                {
                    if (clip.Pcm16 is not { } samples || clip.Pcm16Start != null)
                        throw new NotSupportedException($"{clip.Name} is not a 16-bit store");
                    var clipStarts = Enumerable.Range(1, clip.Turns - 1).Select(t => clip.Turn(t).Pcm16Start!).ToArray();
                    if (!index.TryGetValue(samples, out int store))
                    {
                        index[samples] = store = stores.Count;
                        stores.Add((samples, clipStarts));
                    }
                    else if (!stores[store].Starts.SequenceEqual(clipStarts, ReferenceEqualityComparer.Instance))
                        throw new NotSupportedException($"{clip.Name} shares a store but not its alternates");
                    w.Write(clip.Name);
                    w.Write(store);
                    w.Write(clip.Pcm16Scale * 32768f);
                }
            }
            w.Write(stores.Count);
            foreach (var (samples, starts) in stores)
            {
                w.Write(samples.Length);
                w.Write(starts.Length);
                foreach (var start in starts) w.Write(start.Length);
            }
        }
        return (bytes.ToArray(), stores);
    }

    private static ParsedCatalogue Parse(byte[] catalogue, long sampleBytes)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(catalogue, writable: false), System.Text.Encoding.UTF8);
            // Every count is bounded by the bytes left, so a damaged one cannot ask for a huge array.
            int Count(int smallestEach)
            {
                int n = r.ReadInt32();
                if (n < 0 || (long)n * smallestEach > catalogue.Length - r.BaseStream.Position) throw new Refused("is damaged (impossible count)");
                return n;
            }
            int kits = Count(4), libraries = Count(5);
            var titles = new string[libraries];
            for (int l = 0; l < libraries; l++) titles[l] = r.ReadString();
            var groups = new CatalogueClip[kits + libraries][];
            for (int g = 0; g < groups.Length; g++)
            {
                groups[g] = new CatalogueClip[Count(9)];
                for (int c = 0; c < groups[g].Length; c++)
                {
                    var (name, store, gain) = (r.ReadString(), r.ReadInt32(), r.ReadSingle());
                    if (!float.IsFinite(gain) || gain < 0f) throw new Refused("is damaged (a clip's gain)");
                    groups[g][c] = new CatalogueClip(name, store, gain);
                }
            }
            var stores = new CatalogueStore[Count(8)];
            long frames = 0;
            for (int s = 0; s < stores.Length; s++)
            {
                int length = r.ReadInt32();
                var startFrames = new int[Count(4)];
                for (int a = 0; a < startFrames.Length; a++)
                {
                    startFrames[a] = r.ReadInt32();
                    if (startFrames[a] < 0 || startFrames[a] > length) throw new Refused("is damaged (an alternate longer than its clip)");
                    frames += startFrames[a];
                }
                if (length < 0) throw new Refused("is damaged (a negative length)");
                frames += length;
                stores[s] = new CatalogueStore(length, startFrames);
            }
            if (frames * sizeof(short) != sampleBytes) throw new Refused("is damaged (its lengths do not add up)");
            if (r.BaseStream.Position != catalogue.Length) throw new Refused("is damaged (catalogue longer than its contents)");
            if (groups.SelectMany(g => g).Any(c => (uint)c.Store >= (uint)stores.Length)) throw new Refused("is damaged (a clip without a store)");
            return new ParsedCatalogue(groups[..kits], groups[kits..], titles, stores);
        }
        catch (Exception ex) when (ex is EndOfStreamException or FormatException or IOException and not Refused)
        {
            throw new Refused("is damaged (catalogue cut short)");
        }
    }

    /// <summary>Why a file is not used; its message completes "the sound cache ...".</summary>
    private sealed class Refused(string reason, bool stale = false) : IOException(reason)
    {
        /// <summary>Whole, but made by another build or for another format: expected after an update.</summary>
        public bool Stale { get; } = stale;
    }
}
