/*
 * Compares average momentary loudness between kits, between libraries and kits, and between two
 * pads of one kit. The group figure is the mean of the clips' LUFS values, taken from the
 * fixture's finished set.
 */
using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Sounds;

[Collection(SoundSetCollection.Name)]
public sealed class LoudnessTests(SoundSetFixture fixture)
{
    private static double Average(AudioClip[] group) => group.Average(c => SoundMeasures.MomentaryLufs(c.Samples));

    [Fact]
    public void Kits_are_within_three_dB_of_each_other()
    {
        var levels = fixture.Set.Kits.Select(Average).ToList();
        double centre = (levels.Max() + levels.Min()) / 2;
        Assert.All(levels, l => Assert.InRange(l, centre - 3, centre + 3));
        Assert.True(levels.Max() - levels.Min() < 3, $"spread {levels.Max() - levels.Min():F2} dB");
    }

    [Fact]
    public void Libraries_sit_at_the_same_loudness_as_the_kits()
    {
        // The mean of the kit averages, so a kit with more pads weighs no more than another; each
        // library may lie up to 3 dB to either side.
        double kits = fixture.Set.Kits.Average(Average);
        var off = fixture.Set.Libraries.Select((lib, i) => (fixture.Set.LibraryTitles[i], Average(lib)))
            .Where(l => Math.Abs(l.Item2 - kits) > 3).ToList();
        Assert.True(off.Count == 0, string.Join(", ", off.Select(o => $"{o.Item1} {o.Item2:F1} dB")));
    }

    [Fact]
    public void Within_a_kit_hats_sit_under_the_drums()
    {
        // The Disco kit: kick on pad 1, closed hat on pad 4.
        var disco = fixture.Set.Kits[5];
        // Indexes count from 0, so 3 is pad 4. The hat must be more than 2 dB quieter.
        Assert.True(SoundMeasures.MomentaryLufs(disco[3].Samples) < SoundMeasures.MomentaryLufs(disco[0].Samples) - 2);
    }
}
