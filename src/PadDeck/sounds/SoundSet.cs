using PadDeck.Platform.Audio;

namespace PadDeck.Sounds;

/// <summary>
/// The built-in sound set: the 20 kits (eight clips each, pad order) and the 41 libraries
/// (named clips, in dropdown order), synthesised by the project at first use. Shared and
/// immutable; scenes copy the kit arrays, since bank slots are replaced at run time.
/// </summary>
public sealed class SoundSet
{
    public const int KitCount = 20;
    public const int PadsPerKit = 8;
    public const int LibraryCount = 41;

    public SoundSet(AudioClip[][] kits, AudioClip[][] libraries)
        : this(kits, libraries, Enumerable.Range(1, libraries.Length).Select(i => $"Library {i}").ToArray())
    {
    }

    public SoundSet(AudioClip[][] kits, AudioClip[][] libraries, string[] libraryTitles)
    {
        if (libraryTitles.Length != libraries.Length)
            throw new ArgumentException("one title per library", nameof(libraryTitles));
        Kits = kits;
        Libraries = libraries;
        LibraryTitles = libraryTitles;
    }

    /// <summary>Kit k, element n−1 sounds on pad n.</summary>
    public IReadOnlyList<AudioClip[]> Kits { get; }

    /// <summary>Library i (0-based, in the dropdown table's order): its clips, in offered order.</summary>
    public IReadOnlyList<AudioClip[]> Libraries { get; }

    /// <summary>Readable title of library i, for its dropdown's caption ("Dholak", "Congas", ..., "Toms").</summary>
    public IReadOnlyList<string> LibraryTitles { get; }

    /// <summary>
    /// Bytes of samples the set keeps: every store once, however many clips play it (the same
    /// stroke in a kit and a library, and the tails the alternates share), and the alternates' starts.
    /// </summary>
    public long SampleBytes
    {
        get
        {
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            long bytes = 0;
            foreach (var clip in Kits.Concat(Libraries).SelectMany(g => g))
                foreach (var (store, size) in clip.Stores())
                    if (seen.Add(store)) bytes += size;
            return bytes;
        }
    }

    private static readonly object Gate = new();
    private static SoundSet? _shared;
    private static Cache.SoundSetCache? _cache;

    /// <summary>
    /// Where <see cref="Shared"/> keeps the set between runs; null (the default, as in tests that
    /// do not ask for one) builds it in every process.
    /// </summary>
    public static void UseCache(Cache.SoundSetCache? cache)
    {
        lock (Gate) _cache = cache;
    }

    /// <summary>
    /// The process-wide set, read from the cache given to <see cref="UseCache"/> or synthesised on
    /// first use (about 1.7 s on eight cores, bench/ SoundSynthesisBench), inside the play scene's
    /// load. Thread-safe; <paramref name="progress"/> gets 0..1 while the set is made, from worker threads.
    /// </summary>
    public static SoundSet Shared(Action<float>? progress = null)
    {
        lock (Gate)
        {
            if (_shared is null) _shared = _cache?.LoadOrBuild(progress) ?? SoundSetBuilder.Build(progress);
            else progress?.Invoke(1f);
            return _shared;
        }
    }
}
