using PadDeck.Sounds;
using PadDeck.Sounds.Kits;
using Xunit.Abstractions;

namespace PadDeck.Tests.Sounds;

/// <summary>
/// A variant kit is its model played another way, not only retuned: each one rendered against
/// the same lineup at its tuning, decay and brightness alone, most of its pads sound different
/// in the balance of their spectrum, not only in pitch and length.
/// </summary>
public sealed class VariantKitTests(ITestOutputHelper log)
{
    public static TheoryData<string> Variants => [.. KitRecipes.Table.Where(k => k.Touch != null).Select(k => k.Title)];

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_variant_kit_differs_from_its_retuned_model_in_its_strokes(string title)
    {
        var entry = KitRecipes.Table.Single(k => k.Title == title);
        var both = SoundSetBuilder.Build([entry.Build(), entry.Retuned()], []);
        var (played, retuned) = (both.Kits[0], both.Kits[1]);
        var changed = new List<string>();
        for (int p = 0; p < played.Length; p++)
        {
            double distance = SoundMeasures.BandDistanceDb(retuned[p].Samples, played[p].Samples, 48_000 / 5);
            log.WriteLine($"{played[p].Name}: {distance:F1} dB");
            if (distance >= 1.5) changed.Add(played[p].Name);
        }
        // A kit's jingle, chimta or clap is not struck by hand and may stay as it is.
        Assert.True(changed.Count >= 6, $"{title}: only {changed.Count} of 8 pads differ in their strokes ({string.Join(", ", changed)})");
    }
}
