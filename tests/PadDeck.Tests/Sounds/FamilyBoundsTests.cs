/*
 * Picks clips out of the rendered set by words in their names and holds each family to limits on
 * peak, tail or spectrum. The theory runs once per family name; a switch decides whether a clip
 * belongs, measures it with SoundMeasures and records a miss, so one run reports all the misses
 * together. Two further tests compare clips with each other: pads inside a kit must differ in
 * waveform, and the average loudness of kits and libraries must lie close together. The set comes
 * from the shared collection fixture and is only read here.
 */
using PadDeck.Platform.Audio;
using Xunit.Abstractions;

namespace PadDeck.Tests.Sounds;

/// <summary>
/// The rendered set measured as a drummer's ear and a converter would take it: by family, the
/// bounds a credible sound of that kind stays within. Each failure lists every clip that misses,
/// with its figure.
/// </summary>
[Collection(SoundSetCollection.Name)]
public sealed class FamilyBoundsTests(SoundSetFixture fixture, ITestOutputHelper log)
{
    /// <summary>
    /// A linear amplitude, 10^(-1/20) or about 0.891, because TruePeak returns a magnitude and not
    /// decibels.
    /// </summary>
    private static readonly double MinusOneDbTp = Math.Pow(10, -1 / 20.0);

    /// <summary>
    /// Effects end where they end (a reversed cymbal, a riser), and a scrape is a train of ticks
    /// up to its end: neither is one decaying strike.
    /// </summary>
    private static bool IsEffect(string group, string name) =>
        group.Contains("Effects") || new[] { "Zap", "Reverse", "Riser", "Sweep", "Scratch", "Rewind", "Stutter", "Laser", "Siren", "Drop", "Noise", "Horn", "Tape", "Stop", "Guiro" }
            .Any(w => name.Contains(w));

    /// <summary>
    /// These kicks live below 150 Hz, so the kick body bound would reject them. "Boom" has to end
    /// the name: a kick with "Boom" earlier in its name is still measured.
    /// </summary>
    private static bool IsSubKick(string name) => name.Contains("808") || name.EndsWith("Boom") || name.Contains("Sub") || name.Contains("Rumble");

    /// <summary>
    /// Each entry must match a case of the switch below to the letter; a misspelt one reaches the
    /// default case, measures nothing and fails on the count.
    /// </summary>
    public static TheoryData<string> Families =>
        ["true peak", "tail", "kick body", "snare band", "snare air", "hat band", "shaker band"];

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_clip_of_the_family_stays_in_bounds(string family)
    {
        var failures = new List<string>();
        int measured = 0;
        foreach (var (group, clip) in fixture.AllClips())
        {
            var x = clip.Samples;
            // The kick body bound asks for a tenth of the energy above 150 Hz: a share of 0.1
            // gives 10 * log10(0.1) = -10 dB and just passes, while a share of 0 gives minus
            // infinity and fails.
            string n = clip.Name;
            (bool applies, double value, bool ok, string unit) = family switch
            {
                "true peak" => (true, Measure.Db(SoundMeasures.TruePeak(x)), SoundMeasures.TruePeak(x) <= MinusOneDbTp, "dBTP"),
                "tail" when !IsEffect(group, n) => Check(SoundMeasures.TailDb(x), v => v <= -40, "dB under the peak over the final tenth"),
                "kick body" when n.Contains("Kick") && !IsSubKick(n) =>
                    Check(10 * Math.Log10(SoundMeasures.ShareAbove(x, 150)), v => v >= -10, "dB of energy above 150 Hz"),
                "snare band" when n.Contains("Snare") && !n.Contains("Brush") =>
                    Check(SoundMeasures.CentroidHz(x), v => v is >= 1000 and <= 4000, "Hz centroid"),
                "snare air" when n.Contains("Snare") =>
                    Check(100 * SoundMeasures.ShareAbove(x, 16_000), v => v < 1, "% of energy above 16 kHz"),
                "hat band" when n.Contains("Hat") || n.Contains("Hi-Hat") =>
                    Check(SoundMeasures.CentroidHz(x), v => v is >= 5000 and <= 13_000, "Hz centroid"),
                "shaker band" when n.Contains("Shaker") || n.Contains("Maracas") || n.Contains("Cabasa") =>
                    Check(SoundMeasures.CentroidHz(x), v => v is >= 3500 and <= 10_000, "Hz centroid"),
                _ => (false, 0, true, ""),
            };
            if (!applies) continue;
            measured++;
            if (!ok) failures.Add($"{group} / {n}: {value:F1} {unit}");
        }
        log.WriteLine($"{family}: {measured} clips measured, {failures.Count} out of bounds");
        // Without this, renaming clips so that no name matches would let the family pass
        // unmeasured.
        Assert.True(measured > 0, $"no clip of the {family} family");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Takes the value already computed, so the measurement runs once for both the verdict and the
    /// message; the leading true marks the clip as belonging to the family.
    /// </summary>
    private static (bool, double, bool, string) Check(double value, Func<double, bool> ok, string unit) => (true, value, ok(value), unit);

    [Fact]
    public void No_two_pads_of_a_kit_are_alike()
    {
        var alike = new List<string>();
        for (int k = 0; k < fixture.Set.Kits.Count; k++)
        {
            var kit = fixture.Set.Kits[k];
            for (int a = 0; a < kit.Length; a++)
                for (int b = a + 1; b < kit.Length; b++)
                {
                    // The magnitude is taken so that a polarity-flipped copy counts as alike.
                    // Correlation is normalised, so a copy at another gain is caught too.
                    double r = Math.Abs(SoundMeasures.Correlation(kit[a].Samples, kit[b].Samples));
                    if (r >= 0.9) alike.Add($"kit {k + 1}: {kit[a].Name} ~ {kit[b].Name} ({r:F2})");
                }
        }
        Assert.True(alike.Count == 0, string.Join("\n", alike));
    }

    [Fact]
    public void Kits_and_libraries_share_one_loudness()
    {
        // A plain mean of the clips' LUFS figures, not of their energies, so one loud clip does
        // not dominate its group.
        static double Average(AudioClip[] g) => g.Average(c => SoundMeasures.MomentaryLufs(c.Samples));
        var groups = fixture.Set.Kits.Select((g, i) => ($"kit {i + 1}", Average(g)))
            .Concat(fixture.Set.Libraries.Select((g, i) => (fixture.Set.LibraryTitles[i], Average(g)))).ToList();
        double lo = groups.Min(g => g.Item2), hi = groups.Max(g => g.Item2);
        log.WriteLine(string.Join("\n", groups.OrderBy(g => g.Item2).Select(g => $"{g.Item1}: {g.Item2:F1} LUFS")));
        Assert.True(hi - lo <= 3, $"groups spread over {hi - lo:F1} dB ({groups.MinBy(g => g.Item2).Item1} {lo:F1} to {groups.MaxBy(g => g.Item2).Item1} {hi:F1} LUFS)");
    }
}
