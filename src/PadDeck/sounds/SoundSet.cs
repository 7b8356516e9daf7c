using PadDeck.Platform.Audio;

namespace PadDeck.Sounds;

/// <summary>
/// The built-in sound set: the 20 kits (eight clips each, pad order) and the 41 libraries
/// (named clips, in dropdown order). Shared and immutable; scenes copy the kit arrays, since
/// bank slots are replaced at run time.
/// </summary>
public sealed class SoundSet
{
    public const int KitCount = 20;
    public const int PadsPerKit = 8;
    public const int LibraryCount = 41;

    public SoundSet(AudioClip[][] kits, AudioClip[][] libraries)
    {
        Kits = kits;
        Libraries = libraries;
    }

    /// <summary>Kit k, element n−1 sounds on pad n.</summary>
    public IReadOnlyList<AudioClip[]> Kits { get; }

    /// <summary>Library i (0-based, in the dropdown table's order): its clips, in offered order.</summary>
    public IReadOnlyList<AudioClip[]> Libraries { get; }

    private static readonly object Gate = new();
    private static SoundSet? _shared;

    /// <summary>
    /// The process-wide set, made on first use (cached on disk in <paramref name="cacheFolder"/>
    /// when given). Thread-safe; <paramref name="progress"/> gets 0..1 while it is made.
    /// </summary>
    public static SoundSet Shared(string? cacheFolder, Action<float>? progress = null)
    {
        lock (Gate)
        {
            return _shared ??= Create(cacheFolder, progress);
        }
    }

    private static SoundSet Create(string? cacheFolder, Action<float>? progress)
    {
        // Placeholder set of short silent clips until the synthesiser lands.
        var kits = new AudioClip[KitCount][];
        for (int k = 0; k < KitCount; k++)
        {
            kits[k] = new AudioClip[PadsPerKit];
            for (int p = 0; p < PadsPerKit; p++) kits[k][p] = new AudioClip($"kit{k}-pad{p + 1}", new float[960]);
        }
        var libs = new AudioClip[LibraryCount][];
        for (int l = 0; l < LibraryCount; l++)
            libs[l] = [new AudioClip($"lib{l}-a", new float[960]), new AudioClip($"lib{l}-b", new float[960])];
        progress?.Invoke(1f);
        return new SoundSet(kits, libs);
    }
}
