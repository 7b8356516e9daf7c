using PadDeck.Platform.Audio;
using Xunit.Abstractions;

namespace PadDeck.Tests.Sounds;

/// <summary>
/// The round-robin renders of the built-in set: each pad's alternates are other strokes of the
/// same drum (one family: the same spectrum, the same loudness, the same tail), yet each attack
/// is its own, and the memory they take is bounded by their starts, not by the tails.
/// </summary>
[Collection(SoundSetCollection.Name)]
public sealed class RoundRobinTests(SoundSetFixture fixture, ITestOutputHelper log)
{
    private const int Rate = 48_000;
    private static readonly double MinusOneDbTp = Math.Pow(10, -1 / 20.0);

    private IEnumerable<(string Group, AudioClip Clip, AudioClip Alternate)> Alternates() =>
        from c in fixture.AllClips()
        from t in Enumerable.Range(1, c.Clip.Turns - 1)
        select (c.Group, c.Clip, c.Clip.Turn(t));

    [Fact]
    public void Every_drum_pad_of_every_kit_plays_four_renders_in_turn()
    {
        // Melodic and effect pads play one render: a reggae skank or a zap is the same each time.
        var kitPads = fixture.Set.Kits.SelectMany((kit, k) => kit.Select(c => (Pad: $"kit {k + 1}: {c.Name}", c.Turns))).ToList();
        Assert.Equal(["kit 15: Rege Skank", "kit 20: Electro Zap"], kitPads.Where(p => p.Turns == 1).Select(p => p.Pad));
        Assert.All(kitPads.Where(p => p.Turns > 1), p => Assert.True(p.Turns == 4, $"{p.Pad}: {p.Turns} renders"));
    }

    [Fact]
    public void Alternates_are_other_strokes_of_the_same_drum()
    {
        var failures = new List<string>();
        var distances = new List<double>();
        var differences = new List<double>();
        foreach (var (group, clip, alt) in Alternates())
        {
            var a = clip.Samples;
            var b = alt.Samples;
            int n = alt.OwnStartFrames;
            double difference = DifferenceDb(a, b, n);
            double distance = SoundMeasures.BandDistanceDb(a, b, n);
            double loudness = SoundMeasures.MomentaryLufs(b) - SoundMeasures.MomentaryLufs(a);
            distances.Add(distance);
            differences.Add(difference);
            string name = $"{group} / {clip.Name}";
            // Distinct: every alternate changes its attack by at least 1/10,000 of its energy (bit-equal
            // or nearly so would be the machine gun again). Of one family: the same octave-band
            // balance and loudness as the clip, and the clip's own tail.
            if (difference < -40) failures.Add($"{name}: attack differs by only {difference:F1} dB");
            if (distance > 5) failures.Add($"{name}: spectrum {distance:F1} dB away");
            if (Math.Abs(loudness) > 2) failures.Add($"{name}: {loudness:+0.0;-0.0} dB louder");
            if (!a.AsSpan(n).SequenceEqual(b.AsSpan(n))) failures.Add($"{name}: tail not the clip's");
            // Played as loud as the clip, an alternate keeps to the same ceiling.
            if (SoundMeasures.TruePeak(b) > MinusOneDbTp) failures.Add($"{name}: {Measure.Db(SoundMeasures.TruePeak(b)):F1} dBTP");
        }
        log.WriteLine($"{distances.Count} alternates; attack difference {differences.Min():F1}..{differences.Max():F1} dB (median {differences.Order().ElementAt(differences.Count / 2):F1}); " +
                      $"band distance up to {distances.Max():F2} dB (median {distances.Order().ElementAt(distances.Count / 2):F2})");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(40)));
    }

    /// <summary>Energy of what the alternate changes in the attack, relative to the attack's, dB.</summary>
    private static double DifferenceDb(float[] a, float[] b, int n)
    {
        double diff = 0, own = 0;
        for (int i = 0; i < n; i++)
        {
            diff += (b[i] - a[i]) * (double)(b[i] - a[i]);
            own += a[i] * (double)a[i];
        }
        return 10 * Math.Log10(Math.Max(diff, 1e-30) / Math.Max(own, 1e-30));
    }

    [Fact]
    public void The_alternates_keep_the_set_within_80_MB_and_each_costs_only_its_start()
    {
        long bytes = fixture.Set.SampleBytes;
        var alternates = Alternates().ToList();
        log.WriteLine($"{fixture.AllClips().Count()} clips, {alternates.Count} alternates, {bytes / 1e6:F2} MB");
        Assert.True(bytes <= 80_000_000, $"{bytes / 1e6:F2} MB");
        Assert.All(alternates, x => Assert.InRange(x.Alternate.OwnStartFrames, 1, Rate / 20));
    }
}
