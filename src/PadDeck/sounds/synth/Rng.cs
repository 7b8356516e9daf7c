using System.Runtime.CompilerServices;
namespace PadDeck.Sounds.Synth;

/// <summary>
/// Small deterministic generator (xorshift64*): every clip owns one, seeded from its name, so
/// the set renders the same on every run and in any thread order.
/// </summary>
internal struct Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A seed from text (FNV-1a), stable across runs and platforms.</summary>
    public static ulong SeedFrom(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ulong NextBits()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Unit() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Noise() => Unit() * 2f - 1f;

    /// <summary>Uniform in [min, max).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Range(float min, float max) => min + (max - min) * Unit();
}
