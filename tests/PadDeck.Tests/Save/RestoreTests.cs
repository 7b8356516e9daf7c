/*
 * Checks how the play scene brings a player's stored samples back when it starts. A test that
 * needs stored samples hands SampleBankHost a callback that puts sample files and a save file into
 * the data folder; the host runs it before loading scene 1, so the restore finds them there. The
 * test then runs frames until a clip's level or a log line shows how far the restore has got, and
 * compares clips, path fields, panels and files. Members count from 0 through three banks of eight
 * pads, so member m belongs to bank m / 8 + 1, slot m % 8.
 */
using PadDeck.Sounds;
using static PadDeck.Tests.Save.SaveFixtures;

namespace PadDeck.Tests.Save;

public sealed class RestoreTests
{
    /// <summary>
    /// Gives each member a loudness of its own, so that a clip on the wrong pad shows by its level.
    /// Callers pass 1 to 24, which gives 0.05 to 0.74 in steps of 0.03, far enough apart for a
    /// comparison at three decimals.
    /// </summary>
    private static float LevelOf(int member) => 0.02f + member * 0.03f;

    [Fact]
    public void Every_stored_path_lands_on_its_own_bank_and_pad()
    {
        string?[] stored = new string?[MemberCount];
        using var s = new SampleBankHost(dataDir =>
        {
            var dir = Path.Combine(dataDir, "restored");
            for (int i = 0; i < MemberCount; i++) stored[i] = WriteWav(dir, $"pad {i + 1}.wav", LevelOf(i + 1));
            WriteSaveFile(dataDir, stored);
        });

        // For i = 17 this looks at bank 17 / 8 + 1 = 3, slot 17 % 8 = 1, level 0.02 + 18 * 0.03 =
        // 0.56. The wait covers the whole set, so the asserts do not run on a half-finished
        // restore.
        s.Host.RunUntil(() => Enumerable.Range(0, MemberCount).All(i => HasLevel(s.Bank(i / 8 + 1)[i % 8], LevelOf(i + 1))));

        for (int i = 0; i < MemberCount; i++)
            Assert.Equal(LevelOf(i + 1), Level(s.Bank(i / 8 + 1)[i % 8]), 3);
        Assert.Equal(stored, s.PathFields());
        Assert.Equal((0, 3), (s.Pads.press, s.Pads.soundType));
        Assert.False(s.Host.IsShown("loadingPannel"));
        Assert.Empty(s.Host.Log.ErrorLines);
        // Restoring reads the file and never writes it.
        Assert.Equal(Encode(stored), File.ReadAllBytes(s.SaveFile));
    }

    [Fact]
    public void An_imported_sample_comes_back_when_the_scene_starts_again()
    {
        using var s = new SampleBankHost();
        var wav = s.Wav("comeback.wav", 0.42f);
        s.Arm(2, 6);
        s.Import(wav);

        // Loading the scene again in the same host keeps the data folder, so the clip can only
        // come back through the save file the import wrote. Bank 2, slot 6 is member 8 + 6 = 14.
        s.Host.Load(1);
        s.Host.RunUntil(() => HasLevel(s.Bank(2)[6], 0.42f));

        Assert.Equal(Paths((14, wav)), s.PathFields());
        Assert.Equal((0, 0), (s.Pads.press, s.Pads.CUTOM_SOUND_PAD_INDEX)); // a new scene: nothing armed
    }

    [Fact]
    public void A_missing_file_is_skipped_told_and_its_path_kept_for_the_next_import()
    {
        string missing = "/no/longer/here.wav";
        string? present = null;
        using var s = new SampleBankHost(dataDir =>
        {
            present = WriteWav(Path.Combine(dataDir, "restored"), "b1.wav", 0.3f);
            WriteSaveFile(dataDir, Members((1, missing), (8, present), (15, ""), (16, Path.Combine(dataDir, "restored"))));
        });
        s.WaitUntilIdle();
        s.Host.RunUntil(() => HasLevel(s.Bank(2)[0], 0.3f));

        Assert.Same(SoundSet.Shared().Kits[0][1], s.Bank(1)[1]);
        Assert.Same(SoundSet.Shared().Kits[2][0], s.Bank(3)[0]); // a directory is not a sample
        Assert.Equal(missing, s.Deck.PAD_A_PATH_2);
        Assert.Empty(s.Host.Log.ErrorLines); // never requested, so nothing failed
        // These numbers count from 1, so members 1 and 16 appear as 2 and 17. Member 15 holds an
        // empty text and is not listed: that means no sample, not a lost one.
        Assert.Equal([2, 17], s.Deck.MissingMembers); // the missing file and the folder
        s.Host.Click("MissingSamplesClose");

        var wav = s.Wav("new.wav", 0.5f);
        s.Arm(3, 2);
        s.Import(wav);
        // Bank 3, slot 2 is member 16 + 2 = 18. An import saves the whole record, so paths that
        // did not load must be carried along in it, or the first import would erase them.
        Assert.Equal(Members((1, missing), (8, present), (15, ""), (16, Path.Combine(s.Host.DataDir, "restored")), (18, wav)), s.Stored());
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("empty file")]
    [InlineData("file over the size bound")]
    public void A_stored_path_that_is_not_a_regular_sample_file_is_never_requested(string kind)
    {
        string? odd = null, real = null;
        using var s = new SampleBankHost(dataDir =>
        {
            odd = OddFile(dataDir, kind);
            real = WriteWav(Path.Combine(dataDir, "restored"), "real.wav", 0.3f);
            WriteSaveFile(dataDir, Members((0, odd), (1, real)));
        });

        // The good sample on the next pad is what the test waits for, since a path that is never
        // requested gives no event of its own.
        s.Host.RunUntil(() => HasLevel(s.Bank(1)[1], 0.3f));

        Assert.Same(SoundSet.Shared().Kits[0][0], s.Bank(1)[0]);
        Assert.Equal(odd, s.Deck.PAD_A_PATH_1);
        Assert.Empty(s.Host.Log.ErrorLines);
    }

    /// <summary>
    /// Makes the object for one theory case and returns its path. The kinds must match the
    /// InlineData texts; the size case has no label of its own and falls to the default branch.
    /// </summary>
    private static string OddFile(string dir, string kind)
    {
        var path = Path.Combine(dir, "odd");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return path;
            case "fifo":
                // The mode is octal 600: read and write for the owner only.
                Assert.Equal(0, MakeFifo(path, 0b110_000_000));
                return path;
            case "device":
                // Reading this device never reaches an end, so a loader given it would not finish.
                return "/dev/zero";
            case "empty file":
                File.WriteAllBytes(path, []);
                return path;
            default:
                // One byte over the bound is the smallest size that must be refused. The using
                // closes the file before the scene looks at it.
                using (var f = File.Create(path)) f.SetLength(PadDeck.Components.backgroundAudio.MaxSampleFileBytes + 1); // sparse
                return path;
        }
    }

    /// <summary>
    /// Creates a named pipe through the C library, so it needs a Unix system. It returns 0 on
    /// success, which the caller asserts. Opening a pipe for reading normally blocks until someone
    /// writes to it, so a stored one must not reach the loader.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    /// <summary>
    /// Member 2 is bank 1, slot 2 and member 20 is bank 3, slot 4. Both hold the same string
    /// object, which is what makes the reference serializer write the text once; equal but separate
    /// strings would be written twice.
    /// </summary>
    [Fact]
    public void Two_members_with_the_same_path_each_get_their_own_clip()
    {
        string? shared = null;
        using var s = new SampleBankHost(dataDir =>
        {
            shared = WriteWav(Path.Combine(dataDir, "restored"), "shared.wav", 0.6f);
            // Written by the reference serializer: the text once, then a reference to it.
            File.WriteAllBytes(Path.Combine(dataDir, "tamdeck.ebb"), ReferenceSerializer.Write(ReferenceRecord.From(Members((2, shared), (20, shared)))));
        });

        s.Host.RunUntil(() => HasLevel(s.Bank(1)[2], 0.6f) && HasLevel(s.Bank(3)[4], 0.6f));

        Assert.NotSame(s.Bank(1)[2], s.Bank(3)[4]);
        Assert.Equal(shared, s.Deck.PAD_A_PATH_3);
        Assert.Equal(shared, s.Deck.PAD_C_PATH_5);
    }

    [Fact]
    public void Temporaries_of_saves_that_were_cut_off_are_removed_when_the_scene_starts()
    {
        string? sample = null;
        using var s = new SampleBankHost(dataDir =>
        {
            sample = WriteWav(Path.Combine(dataDir, "restored"), "kept.wav", 0.3f);
            WriteSaveFile(dataDir, Members((0, sample)));
            // Named as the atomic writer names them, by a process that no longer runs.
            for (int i = 0; i < 3; i++) File.WriteAllText(Path.Combine(dataDir, $".tamdeck.ebb.{int.MaxValue - 1}.{i}.tmp"), "cut off");
        });
        s.Host.RunUntil(() => HasLevel(s.Bank(1)[0], 0.3f));

        // The pattern begins with a dot, so it matches the temporaries but not tamdeck.ebb itself,
        // whose content the next assert checks.
        Assert.Empty(Directory.GetFiles(s.Host.DataDir, ".tamdeck.ebb.*"));
        Assert.Equal(Members((0, sample)), s.Stored());
    }

    [Fact]
    public void No_save_file_restores_nothing_and_keeps_the_paths_empty()
    {
        using var s = new SampleBankHost();
        s.Host.Step();

        // Without a save file the fields hold empty texts, not null, and merely starting the scene
        // must not create the file.
        Assert.All(s.PathFields(), p => Assert.Equal("", p));
        Assert.False(s.Host.IsShown("loadingPannel"));
        Assert.False(s.Host.IsShown("saveFileUnreadablePannel"));
        Assert.False(File.Exists(s.SaveFile));
    }

    /// <summary>
    /// Each case breaks at a different point: bytes that end early, a last member that is an int,
    /// and a reference to id 40, which no record carries. The handmade file still fills all 24
    /// members with one string, one reference and 22 nulls, so only the reference is wrong.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "cut after ten members", Encode(Enumerable.Range(1, MemberCount).Select(n => $"/s/{n}.wav").ToArray())[..400] },
        { "an Int32 member", ReferenceSerializer.Write(new ForeignRecords.WithInt32 { PAD_A_1 = "/s/1.wav" }) },
        { "dangling reference", Handmade(w => { w.String(3, "/s/1.wav"); w.Reference(40); Nulls(w, MemberCount - 2); }) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_file_applies_nothing_is_kept_and_is_reported(string _, byte[] bytes)
    {
        string? sample = null;
        using var s = new SampleBankHost(dataDir =>
        {
            sample = WriteWav(Path.Combine(dataDir, "s"), "1.wav", 0.3f);
            File.WriteAllBytes(Path.Combine(dataDir, "tamdeck.ebb"), bytes);
        });
        s.Host.Step();

        // It is all or nothing: the first member is readable text in each of the three cases, yet
        // it is not applied either.
        Assert.All(s.PathFields(), p => Assert.Equal("", p));
        Assert.Same(SoundSet.Shared().Kits[0][0], s.Bank(1)[0]);
        Assert.False(s.Host.IsShown("loadingPannel"));
        Assert.True(s.Host.IsShown("saveFileUnreadablePannel"));
        // The file is moved rather than deleted. Exactly one file is set aside with the same
        // bytes, the panel names it, and the save path is left free, so a later save cannot
        // overwrite the player's data.
        var aside = Assert.Single(KeptAside(s.Host.DataDir));
        Assert.Contains(Path.GetFileName(aside), s.Deck.saveFileUnreadableText.Text);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(s.SaveFile));
        Assert.Contains(s.Host.Log.ErrorLines, l => l.Contains("tamdeck.ebb"));
    }

    /// <summary>
    /// Member 7 is bank A pad 8. The text file is a regular, non-empty file within the size bound,
    /// so unlike the odd paths above it does reach the loader and fails there, which is why an
    /// error line is expected.
    /// </summary>
    [Fact]
    public void A_stored_file_the_loader_rejects_is_logged_told_and_keeps_the_scene_clip()
    {
        using var s = new SampleBankHost(dataDir =>
        {
            var bad = Path.Combine(dataDir, "broken.wav");
            File.WriteAllText(bad, "not audio");
            WriteSaveFile(dataDir, Members((7, bad)));
        });
        s.Host.RunUntil(() => s.Host.Log.ErrorLines.Count > 0);
        // Gives the deck one more frame after the error line before the panels are read.
        s.Host.Step();

        Assert.Same(SoundSet.Shared().Kits[0][7], s.Bank(1)[7]);
        Assert.False(s.Host.IsShown("loadingPannel"));
        Assert.True(s.Host.IsShown("missingSamplesPannel"));
        Assert.Contains("bank A pad 8: \"broken.wav\"", s.Host.Widget<PadDeck.Platform.UI.Label>("missingSamplesText").Text);
    }
}
