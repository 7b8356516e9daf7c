/*
 * Builds the sound set a second time and compares it with the fixture's, kits before libraries, by
 * clip name and then sample by sample, so a render that depends on unseeded randomness or timing
 * fails.
 */
using PadDeck.Sounds;

namespace PadDeck.Tests.Sounds;

[Collection(SoundSetCollection.Name)]
public sealed class DeterminismTests(SoundSetFixture fixture)
{
    [Fact]
    public void Two_builds_are_sample_for_sample_equal()
    {
        var again = SoundSetBuilder.Build();
        var a = fixture.Set.Kits.Concat(fixture.Set.Libraries).SelectMany(g => g).ToList();
        var b = again.Kits.Concat(again.Libraries).SelectMany(g => g).ToList();
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Name, b[i].Name);
            Assert.True(a[i].Samples.AsSpan().SequenceEqual(b[i].Samples), $"{a[i].Name} differs");
        }
    }

}
