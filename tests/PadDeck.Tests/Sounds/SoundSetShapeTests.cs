/*
 * Checks the structure of the synthesised sound set (counts, titles, clip format, names and
 * progress reports), not how it sounds. xUnit passes in the fixture shared by the collection, so
 * the structure tests read one prebuilt set and must leave it unchanged. The two progress tests
 * bypass that fixture: one goes through SoundSet.Shared, the other runs a fresh
 * SoundSetBuilder.Build. Readable is the one naming rule, applied to library titles and clip names
 * alike.
 */
using System.Text.RegularExpressions;
using PadDeck.Sounds;

namespace PadDeck.Tests.Sounds;

[Collection(SoundSetCollection.Name)]
public sealed partial class SoundSetShapeTests(SoundSetFixture fixture)
{
    private readonly SoundSet _set = fixture.Set;

    [Fact]
    public void Has_twenty_kits_of_eight_and_forty_one_titled_libraries_of_five_to_twelve()
    {
        Assert.Equal(SoundSet.KitCount, _set.Kits.Count);
        Assert.All(_set.Kits, kit => Assert.Equal(SoundSet.PadsPerKit, kit.Length));
        Assert.Equal(SoundSet.LibraryCount, _set.Libraries.Count);
        Assert.All(_set.Libraries, lib => Assert.InRange(lib.Length, 5, 12));
        Assert.Equal(SoundSet.LibraryCount, _set.LibraryTitles.Count);
        // Compares the counts before and after Distinct, so a single repeated title fails.
        Assert.Equal(_set.LibraryTitles.Count, _set.LibraryTitles.Distinct().Count());
        Assert.All(_set.LibraryTitles, t => Assert.Matches(Readable(), t));
    }

    [Theory]
    [InlineData(0, "Dholak")]
    [InlineData(1, "Congas")]
    [InlineData(10, "Tabla")]
    [InlineData(29, "Cymbals")]
    [InlineData(30, "Hi-Hats")]
    [InlineData(32, "Kicks")]
    [InlineData(40, "Toms")]
    public void Library_titles_follow_the_dropdown_table(int index, string title) =>
        Assert.Equal(title, _set.LibraryTitles[index]);

    [Fact]
    public void Every_clip_is_mono_at_the_mixer_rate_with_a_readable_name_unique_in_its_library()
    {
        var groups = _set.Kits.Concat(_set.Libraries);
        foreach (var group in groups)
        {
            // Uniqueness is checked within one group, so two kits may hold clips of the same name.
            Assert.Equal(group.Length, group.Select(c => c.Name).Distinct().Count());
            foreach (var clip in group)
            {
                Assert.Equal(1, clip.Channels);
                Assert.Equal(48_000, clip.SampleRate);
                Assert.Matches(Readable(), clip.Name);
            }
        }
    }

    [Theory]
    [InlineData(0, "Dholak")]
    [InlineData(1, "Conga")]
    [InlineData(4, "Tabla")]
    [InlineData(12, "Dhol")]
    [InlineData(16, "Bongo")]
    public void Hand_drum_kits_hold_their_own_instrument(int kit, string instrument) =>
        Assert.Contains(_set.Kits[kit], c => c.Name.Contains(instrument));

    [Fact]
    public void Shared_set_is_made_once_and_reports_progress_up_to_one()
    {
        var seen = new List<float>();
        // List is not thread-safe, so the lock keeps the additions intact if reports arrive from
        // several threads.
        var first = SoundSet.Shared(p => { lock (seen) seen.Add(p); });
        var second = SoundSet.Shared();
        Assert.Same(first, second);
        // Indexing with ^1 throws on an empty list, so a call that reports nothing fails here too.
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Building_reports_progress_that_never_goes_back_and_ends_at_one()
    {
        var seen = new List<float>();
        SoundSetBuilder.Build(p => { lock (seen) seen.Add(p); });
        Assert.True(seen.Count >= 10, $"only {seen.Count} reports");
        // Comparing with a sorted copy lets equal neighbours pass but catches a step back: 0.2,
        // 0.5, 0.4 sorts to 0.2, 0.4, 0.5 and differs at the second entry.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, seen[^1]);
    }

    /// <summary>Words of letters and digits (with - # &amp; inside), single spaces, at most 26 characters.</summary>
    [GeneratedRegex(@"^(?=.{2,26}$)[A-Za-z0-9][A-Za-z0-9#\-]*( [A-Za-z0-9&][A-Za-z0-9#\-]*)*$")]
    private static partial Regex Readable();
}
