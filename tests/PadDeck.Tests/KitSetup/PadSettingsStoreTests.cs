/*
 * Tests the pad-settings store against a real folder on disk. Settings are turned into bytes by
 * Encode, put on disk by Write, and read by Load into a PadSetup, whose Changes and Get the tests
 * inspect. Load also leaves a message in UntoldProblem when the file had to be set aside, and
 * ProblemTold clears it. The cases cover the round trip, the JSON names, clamping, damaged files
 * and a failed write.
 */
using System.Text;
using System.Text.Json;
using PadDeck.KitSetup;
using PadDeck.Platform.Engine;

namespace PadDeck.Tests.KitSetup;

/// <summary>The pad-settings file: what goes in comes back, hand edits are clamped, a file not ours is set aside and told once.</summary>
public sealed class PadSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own empty folder and log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("paddeck-padsettings-").FullName;
    private readonly Logs _log = new();

    private string FilePath => Path.Combine(_dir, PadSettingsStore.FileName);

    /// <summary>
    /// Must be recursive, because the tests leave settings files and set-aside copies in the
    /// folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Stands in for an app start: both the store and the setup are new, so whatever the setup
    /// holds afterwards came from disk. The log is shared with the test.
    /// </summary>
    private PadSetup LoadFresh(out PadSettingsStore store)
    {
        store = new PadSettingsStore(_dir, _log);
        var setup = new PadSetup();
        store.Load(setup);
        return setup;
    }

    [Fact]
    public void Every_value_of_banks_and_preset_kits_comes_back_after_a_write_and_a_read()
    {
        // Keys are zero-based: kits 0 to 2 are banks A to C, and preset kits run from 3 to 19.
        var written = new Dictionary<PadKey, PadSettings>
        {
            [new(0, 0)] = new(-6f, -0.3f, 2, -10, PadPlayMode.Retrigger, 1),          // bank A, pad 1
            [new(2, 7)] = new(PadSettings.MinLevelDb, 1f, -12, 50, PadPlayMode.Gate, 4), // bank C, pad 8, silent
            [new(3, 2)] = new(6f, -1f, 12, -50, PadPlayMode.OneShot, 0),               // the first preset kit
            [new(19, 4)] = new(-23.5f, 0.25f, 0, 0, PadPlayMode.Gate, 2),              // the last preset kit
        };
        var store = new PadSettingsStore(_dir, _log);
        // Write returns null on success and the reason as text on failure.
        Assert.Null(store.Write(PadSettingsStore.Encode(written)));

        var setup = LoadFresh(out store);
        // Sorted so that the order of Changes does not matter. With eight pads to a kit each key
        // gets its own number: (2, 7) gives 23 and (3, 2) gives 26.
        Assert.Equal(written.OrderBy(p => p.Key.Kit * 8 + p.Key.Pad), setup.Changes.OrderBy(p => p.Key.Kit * 8 + p.Key.Pad));
        Assert.Null(store.UntoldProblem);
        Assert.Empty(_log.ErrorLines);
    }

    [Fact]
    public void Banks_are_kept_by_letter_and_preset_kits_by_name_with_pads_counted_from_one()
    {
        var bytes = PadSettingsStore.Encode(new Dictionary<PadKey, PadSettings>
        {
            [new(1, 2)] = PadSettings.Default with { LevelDb = PadSettings.MinLevelDb },
            [new(3, 0)] = PadSettings.Default with { ChokeGroup = 1 },
            [new(19, 7)] = PadSettings.Default with { Mode = PadPlayMode.Retrigger },
        });
        // Looks at the JSON itself, since a round trip would still pass if Encode and Load changed
        // a name together, leaving files already on disk unreadable. Pad index 2 is stored as "3",
        // and the lowest level as the string "-inf".
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        Assert.Equal("-inf", root.GetProperty("banks").GetProperty("B").GetProperty("3").GetProperty("level_db").GetString());
        Assert.Equal(1, root.GetProperty("kits").GetProperty("molam").GetProperty("1").GetProperty("choke_group").GetInt32());
        Assert.Equal("retrigger", root.GetProperty("kits").GetProperty("c-1").GetProperty("8").GetProperty("mode").GetString());
    }

    /// <summary>
    /// Each case names only the fields it changes; the rest must equal the defaults. 2.6 semitones
    /// is within range but not whole, so it is rounded to 3 and logged too.
    /// </summary>
    public static TheoryData<string, PadSettings> OutOfRange => new()
    {
        { """{"level_db": 20}""", PadSettings.Default with { LevelDb = PadSettings.MaxLevelDb } },
        { """{"level_db": -200}""", PadSettings.Default with { LevelDb = PadSettings.MinLevelDb } },
        { """{"pan": -3.5}""", PadSettings.Default with { Pan = -1f } },
        { """{"semitones": 30, "cents": -80}""", PadSettings.Default with { Semitones = 12, Cents = -50 } },
        { """{"semitones": 2.6}""", PadSettings.Default with { Semitones = 3 } },
        { """{"choke_group": 9}""", PadSettings.Default with { ChokeGroup = 4 } },
        { """{"choke_group": -1}""", PadSettings.Default },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_hand_edited_value_out_of_range_is_clamped_and_logged_and_the_file_stays(string pad, PadSettings expected)
    {
        // With two dollar signs, only the doubled braces insert a value; the single ones are
        // literal JSON.
        var text = $$"""{ "version": 1, "banks": { "A": { "2": {{pad}} } } }""";
        File.WriteAllText(FilePath, text);

        var setup = LoadFresh(out var store);

        Assert.Equal(expected, setup.Get(new PadKey(0, 1)));
        // The log uses the file's own path, so pad "2" here is index 1 in the key above.
        Assert.Contains(_log.DebugLines, l => l.StartsWith("pad settings: banks.A.2.", StringComparison.Ordinal));
        Assert.Null(store.UntoldProblem);
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Values_left_out_of_a_hand_edited_pad_take_their_defaults()
    {
        File.WriteAllText(FilePath, """{ "kits": { "disco": { "4": { "pan": 0.5 } } } }""");
        var setup = LoadFresh(out var store);
        // "disco" is kit 5 and pad "4" is index 3. The file has neither version nor banks, and is
        // still accepted.
        Assert.Equal(PadSettings.Default with { Pan = 0.5f }, setup.Get(new PadKey(5, 3)));
        Assert.Null(store.UntoldProblem);
    }

    // The first pad is fine in every case: what could be read is kept.
    [Theory]
    [InlineData("not json at all", 0)]
    [InlineData("""[1, 2, 3]""", 0)]
    [InlineData("""{ "banks": { "A": { "1": { "level_db": -6 } } }""", 0)] // cut short
    [InlineData("""{ "banks": { "A": { "1": { "level_db": -6 } }, "D": { "1": {} } } }""", 1)]
    [InlineData("""{ "banks": { "A": { "1": { "level_db": -6 }, "9": {} } } }""", 1)]
    [InlineData("""{ "banks": { "A": { "1": { "level_db": -6 } } }, "kits": { "no-such-kit": {} } }""", 1)]
    [InlineData("""{ "banks": { "A": { "1": { "level_db": -6 }, "2": { "pan": "left" } } } }""", 2)]
    [InlineData("""{ "banks": { "A": { "1": { "level_db": -6 }, "2": { "mode": "loud" } } } }""", 2)]
    [InlineData("""{ "version": 7, "banks": { "A": { "1": { "level_db": -6 } } } }""", 1)]
    public void A_file_that_is_not_ours_is_set_aside_whole_and_told_once(string text, int padsRead)
    {
        File.WriteAllText(FilePath, text);

        var setup = LoadFresh(out var store);

        // Text that does not parse yields no pads at all. A pad with one unreadable value still
        // counts, so "pan": "left" gives 2.
        Assert.Equal(padsRead, setup.Changes.Count);
        if (padsRead > 0) Assert.Equal(-6f, setup.Get(new PadKey(0, 0)).LevelDb);
        Assert.False(File.Exists(FilePath), "the damaged file is still where the next save would overwrite it");
        // The name's ending varies, hence the pattern; Single also proves that only one copy was
        // made.
        var aside = Assert.Single(Directory.GetFiles(_dir, PadSettingsStore.FileName + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), store.UntoldProblem);
        Assert.Contains(_log.ErrorLines, l => l.Contains(FilePath, StringComparison.Ordinal));

        store.ProblemTold();
        Assert.Null(store.UntoldProblem);
        // The next start finds no damaged file, so it says nothing more.
        LoadFresh(out var next);
        // This store never had ProblemTold called, so the null comes from the state of the folder.
        Assert.Null(next.UntoldProblem);
    }

    [Fact]
    public void A_save_that_fails_keeps_the_old_file_and_says_why()
    {
        var store = new PadSettingsStore(_dir, _log);
        // Creates a regular file at FilePath. The second store's folder lies beneath that file,
        // where no directory can exist, so its Write must fail.
        Assert.Null(store.Write(Encoding.UTF8.GetBytes("{}")));
        // A folder where the temporary file should go: the write cannot be made.
        var blocked = new PadSettingsStore(Path.Combine(FilePath, "inside-a-file"), _log);
        Assert.NotNull(blocked.Write(PadSettingsStore.Encode(new Dictionary<PadKey, PadSettings> { [new(0, 0)] = PadSettings.Default })));
        Assert.Equal("{}", File.ReadAllText(FilePath));
        // The reason for a failed save reaches UntoldProblem through SaveFailed, the same property
        // that reports a damaged file.
        blocked.SaveFailed("disk full");
        Assert.Contains("disk full", blocked.UntoldProblem);
    }
}
