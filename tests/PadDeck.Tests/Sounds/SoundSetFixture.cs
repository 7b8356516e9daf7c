using PadDeck.Platform.Audio;
using PadDeck.Sounds;

namespace PadDeck.Tests.Sounds;

/// <summary>One synthesised set shared by the sound tests: building it is the slow part.</summary>
public sealed class SoundSetFixture
{
    public SoundSet Set { get; } = SoundSetBuilder.Build();

    public IEnumerable<(string Group, AudioClip Clip)> AllClips()
    {
        for (int k = 0; k < Set.Kits.Count; k++)
            foreach (var c in Set.Kits[k]) yield return ($"kit {k}", c);
        for (int l = 0; l < Set.Libraries.Count; l++)
            foreach (var c in Set.Libraries[l]) yield return (Set.LibraryTitles[l], c);
    }
}

[CollectionDefinition(Name)]
public sealed class SoundSetCollection : ICollectionFixture<SoundSetFixture>
{
    public const string Name = "built-in sound set";
}

/// <summary>Measurements made independently of the code under test.</summary>
internal static class Measure
{
    public static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));

    public static float Peak(float[] x) => x.Max(MathF.Abs);

    public static double Mean(float[] x) => x.Average(v => (double)v);

    /// <summary>RMS of the loudest 100 ms, in dBFS (the whole clip when shorter).</summary>
    public static double LoudnessDb(float[] x)
    {
        int w = Math.Min(4800, x.Length);
        double best = 0;
        for (int start = 0; start + w <= x.Length; start += 240)
        {
            double sum = 0;
            for (int i = start; i < start + w; i++) sum += (double)x[i] * x[i];
            best = Math.Max(best, sum / w);
        }
        return 10 * Math.Log10(Math.Max(best, 1e-20));
    }

    /// <summary>Magnitude of one frequency over a stretch of the clip (Goertzel, Hann-windowed).</summary>
    public static double Magnitude(float[] x, double hz, int start, int length)
    {
        double w = 2 * Math.PI * hz / 48_000, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < length; i++)
        {
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (length - 1));
            double s0 = x[start + i] * hann + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return Math.Sqrt(s1 * s1 + s2 * s2 - coeff * s1 * s2);
    }

    /// <summary>The strongest frequency between lowHz and highHz, scanned in quarter-semitone steps.</summary>
    public static double DominantHz(float[] x, double lowHz, double highHz, int start, int length)
    {
        double best = 0, bestHz = lowHz;
        for (double f = lowHz; f <= highHz; f *= Math.Pow(2, 1 / 48.0))
        {
            double m = Magnitude(x, f, start, length);
            if (m > best) (best, bestHz) = (m, f);
        }
        return bestHz;
    }

    /// <summary>Zero crossings per second: a rough brightness and pitch figure.</summary>
    public static double CrossingRate(float[] x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if ((x[i - 1] < 0) != (x[i] < 0)) n++;
        return n * 48_000.0 / x.Length;
    }
}
