/*
 * Measures the generated clips to check that they sound as their names say. The shared fixture
 * supplies the libraries and kits, which are addressed by index, so reordering them breaks the
 * test data here. Measure.DominantHz finds the strongest pitch within a band and a stretch of
 * samples, and Measure.CrossingRate serves as the gauge of brightness.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Sounds;

/// <summary>The clips sound like their names: pitches, slides, registers, and variants that differ.</summary>
[Collection(SoundSetCollection.Name)]
public sealed partial class CharacterTests(SoundSetFixture fixture)
{
    private const int MelodicLibrary = 33;

    /// <summary>
    /// Single throws on no match or on two, so a renamed or duplicated clip fails the test.
    /// </summary>
    private AudioClip Library(int index, string name) => fixture.Set.Libraries[index].Single(c => c.Name == name);

    [Fact]
    public void Note_named_clips_sound_at_their_note()
    {
        var named = fixture.Set.Libraries[MelodicLibrary].Where(c => NoteSuffix().IsMatch(c.Name)).ToList();
        // Without this, a change in naming could leave the loop with nothing to check and the test
        // would still pass.
        Assert.True(named.Count >= 8);
        foreach (var clip in named)
        {
            double expected = NoteHz(NoteSuffix().Match(clip.Name).Groups[1].Value);
            // Past the attack, where a bell's modulation has died down to its carrier.
            int start = (int)(clip.Samples.Length * 0.4), length = Math.Min(8192, clip.Samples.Length - start);
            // The band takes in an octave either side, so a clip an octave off is found and
            // reported. For 440 Hz it runs from 176 to 1100 Hz.
            double found = Measure.DominantHz(clip.Samples, expected / 2.5, expected * 2.5, start, length);
            // An octave is 12 semitones; half a semitone around 440 Hz allows about 427 to 453 Hz.
            double semitones = 12 * Math.Log2(found / expected);
            Assert.True(Math.Abs(semitones) < 0.5, $"{clip.Name}: {found:F1} Hz, expected {expected:F1} Hz");
        }
    }

    [Theory]
    [InlineData(32, "Kick Deep", 35, 60)]
    [InlineData(40, "Tom Floor", 85, 125)]
    [InlineData(1, "Conga Open Hi", 310, 370)]
    [InlineData(6, "Bongo Macho Open", 420, 520)]
    [InlineData(3, "Dhol Dagga", 55, 85)]
    public void Drums_sound_in_their_register(int library, string name, double lowHz, double highHz)
    {
        var x = Library(library, name).Samples;
        // Starts 1440 samples in, so the strike itself is left out of the measurement.
        double hz = Measure.DominantHz(x, 20, 5000, 1440, 4096);
        Assert.InRange(hz, lowHz, highHz);
    }

    [Theory]
    [InlineData(0, "Dholak Ge Slide", 1.12)]
    [InlineData(4, "Bera Dhom Slide Up", 1.12)]
    [InlineData(4, "Bera Dhom Slide Down", 0.88)]
    [InlineData(10, "Tabla Ge Glide", 1.12)]
    [InlineData(9, "Kawadi Udukkai Up", 1.12)]
    [InlineData(9, "Kawadi Udukkai Down", 0.88)]
    [InlineData(3, "Dhol Dagga Slide", 0.88)]
    public void Slides_move_the_pitch_the_way_they_say(int library, string name, double ratio)
    {
        var x = Library(library, name).Samples;
        double early = Measure.DominantHz(x, 40, 600, 480, 2048);
        // The early window ends at sample 2528, well before this one starts, so the two pitches
        // share no samples.
        double late = Measure.DominantHz(x, 40, 600, 14_400, 4096);
        // The ratio gives direction and limit: 1.12 asks for a rise of more than 12 percent, 0.88
        // for a fall of more than 12 percent.
        if (ratio > 1) Assert.True(late / early > ratio, $"{name}: {early:F0} → {late:F0} Hz");
        else Assert.True(late / early < ratio, $"{name}: {early:F0} → {late:F0} Hz");
    }

    [Fact]
    public void Hats_are_bright_and_kicks_are_dark()
    {
        var all = fixture.AllClips().Select(c => c.Clip).ToList();
        var hats = all.Where(c => c.Name.Contains("Hat") && !c.Name.Contains("Pedal")).ToList();
        var kicks = all.Where(c => c.Name.Contains("Kick")).ToList();
        // Assert.All passes on an empty list, so both lists must be shown to hold something first.
        Assert.NotEmpty(hats);
        Assert.NotEmpty(kicks);
        Assert.All(hats, c => Assert.True(Measure.CrossingRate(c.Samples) > 4000, c.Name));
        Assert.All(kicks, c => Assert.True(Measure.CrossingRate(c.Samples) < 1000, c.Name));
    }

    [Theory]
    [InlineData(0, 2)]   // dolki, dolki - 2
    [InlineData(6, 7)]   // dolki - 3, dolki - 4
    [InlineData(0, 6)]   // dolki, dolki - 3
    [InlineData(1, 8)]   // congo, congo - 2
    [InlineData(4, 9)]   // Thabla, Thabla - 2
    [InlineData(9, 10)]  // Thabla - 2, Thabla - 3
    [InlineData(11, 15)] // Bera, Bera - 2
    [InlineData(12, 13)] // Panjab, Panjab - 2
    [InlineData(16, 17)] // Bongo, Bongo - 2
    [InlineData(17, 18)] // Bongo - 2, Bongo - 3
    public void Kit_variants_differ_audibly(int a, int b)
    {
        var kitA = fixture.Set.Kits[a];
        var kitB = fixture.Set.Kits[b];
        // Each pad counts its larger relative change, in length or crossing rate, and the eight
        // are averaged. One pad changed by 40 percent alone gives 0.05 and fails the 0.08 limit,
        // so the difference must be spread or large.
        double difference = Enumerable.Range(0, 8).Average(p =>
            Math.Max(
                Math.Abs(kitB[p].Length / kitA[p].Length - 1),
                Math.Abs(Measure.CrossingRate(kitB[p].Samples) / Measure.CrossingRate(kitA[p].Samples) - 1)));
        Assert.True(difference > 0.08, $"kits {a} and {b} differ by only {difference:P0}");
    }

    /// <summary>
    /// Turns a note name into a MIDI number and then into equal-tempered hertz. A4 is 9 + 12 * 5 =
    /// 69, which gives 440 Hz; C4 is 60, about 261.6 Hz. Only naturals and sharps with a one-digit
    /// octave match; other text fails in int.Parse.
    /// </summary>
    private static double NoteHz(string note)
    {
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        var m = Regex.Match(note, @"^([A-G]#?)(\d)$");
        int midi = Array.IndexOf(names, m.Groups[1].Value) + 12 * (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) + 1);
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>
    /// Matches a note only at the end of a name and after a space; group 1 leaves the space out, as
    /// NoteHz requires.
    /// </summary>
    [GeneratedRegex(@" ([A-G]#?\d)$")]
    private static partial Regex NoteSuffix();
}
