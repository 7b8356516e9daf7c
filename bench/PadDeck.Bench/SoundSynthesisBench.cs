using BenchmarkDotNet.Attributes;
using PadDeck.Sounds;
using PadDeck.Sounds.Kits;
using PadDeck.Sounds.Libraries;

namespace PadDeck.Bench;

/// <summary>
/// Synthesis of the built-in sound set, which the play scene's load waits for the first time.
/// The whole set should take well under a second on eight cores. Allocated bytes include the
/// clips themselves; the size of what the set keeps is printed once at setup.
/// </summary>
[MemoryDiagnoser]
public class SoundSynthesisBench
{
    private RecipeGroup[] _kits = null!;
    private RecipeGroup[] _libraries = null!;

    [GlobalSetup]
    public void Setup()
    {
        _kits = KitRecipes.All();
        _libraries = LibraryRecipes.All();
        var set = SoundSetBuilder.Build(_kits, _libraries);
        var clips = set.Kits.Concat(set.Libraries).SelectMany(g => g).ToList();
        long bytes = clips.Sum(c => (long)c.Samples.Length * sizeof(float));
        Console.WriteLine($"// sound set: {clips.Count} clips, {clips.Sum(c => c.Length):F0} s of audio, {bytes / 1e6:F1} MB of samples, {Environment.ProcessorCount} cores");
    }

    /// <summary>Everything: 20 kits and 41 libraries, rendered in parallel and normalised.</summary>
    [Benchmark]
    public SoundSet WholeSet() => SoundSetBuilder.Build(_kits, _libraries);

    /// <summary>The kits alone: what the pads need.</summary>
    [Benchmark]
    public SoundSet KitsOnly() => SoundSetBuilder.Build(_kits, []);
}
