/*
 * Drives audio import through a running app scene, from choosing a bank and pad to the sample in
 * the kit and the path in the save file. Each test builds its own SampleBankHost, optionally
 * preparing the data folder before the scene starts, then arms a target, imports a generated wav
 * and waits for the load. Results are checked in three places that can disagree: the bank's clips,
 * the path fields in memory and the paths stored on disk. Samples are told apart by level, so a
 * test gives its wav a level of its own and looks for it in the target slot.
 */
using PadDeck.Platform.Engine;
using static PadDeck.Tests.Save.SaveFixtures;

namespace PadDeck.Tests.Save;

public sealed class ImportTests
{
    [Fact]
    public void Import_after_arming_bank_B_and_choosing_pad_3_lands_there_and_is_saved()
    {
        using var s = new SampleBankHost();
        var wav = s.Wav("kick one.wav", 0.25f);
        var bankA = s.Bank(1).ToArray();
        var bankC = s.Bank(3).ToArray();

        // Arming takes a long press: the wait has to lie between Press and Lift, and the value
        // from Press tells Lift which press ends.
        long hold = s.Host.Press("CustomConfigureB");
        s.Host.Wait(3.05);
        s.Host.Lift(hold, "CustomConfigureB");
        s.Host.Click("ADD_3");
        s.Pads.customPannel?.SetActive(false); // the library chooser that the add button opens
        // Read only after the bank and pad are chosen, so the comparison below covers the import
        // alone.
        int kitBefore = s.Pads.soundType;
        s.Import(wav);

        Assert.Equal([("Import audio onto bank B pad 3", "audio/*")], s.Host.Picker.Requests);
        Assert.Equal(0.25f, Level(s.Bank(2)[2]), 3);
        Assert.Equal(wav, s.Deck.PAD_B_PATH_3);
        // Paths counts from 0 through the banks, eight pads each: bank B pad 3 is 8 + 2 = 10.
        Assert.Equal(Paths((10, wav)), s.Stored());
        // Nothing but the target changes: other banks, the target, the active kit.
        Assert.Equal(bankA, s.Bank(1));
        Assert.Equal(bankC, s.Bank(3));
        // The bank counts from 1 and the pad index from 0, so the two 2s here mean bank B and pad
        // 3.
        Assert.Equal((2, 2, kitBefore), (s.Pads.press, s.Pads.CUTOM_SOUND_PAD_INDEX, s.Pads.soundType));
        Assert.False(s.Host.IsShown("importFailedPannel"));
    }

    /// <summary>
    /// The member is (bank - 1) * 8 + slot + 1, with slot counted from 0 and member from 1: bank 3,
    /// slot 7 gives 16 + 7 + 1 = 24, the last path. The rows cover the first and last members and
    /// the step from bank A to bank B.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 9)]
    [InlineData(3, 7, 24)]
    [InlineData(1, 5, 6)]
    public void Bank_and_slot_choose_the_kit_element_and_the_path_field(int bank, int slot, int member)
    {
        using var s = new SampleBankHost();
        var wav = s.Wav("snare.wav", 0.5f);
        s.Arm(bank, slot);

        s.Import(wav);

        Assert.Equal(0.5f, Level(s.Bank(bank)[slot]), 3);
        Assert.Equal(Paths((member - 1, wav)), s.PathFields());
        Assert.Equal(Paths((member - 1, wav)), s.Stored());
    }

    [Fact]
    public void Importing_into_the_same_pad_twice_keeps_only_the_second()
    {
        using var s = new SampleBankHost();
        s.Arm(1, 4);
        var first = s.Wav("first.wav", 0.2f);
        var second = s.Wav("second.wav", 0.6f);

        s.Import(first);
        s.Import(second);

        Assert.Equal(0.6f, Level(s.Bank(1)[4]), 3);
        Assert.Equal(Paths((4, second)), s.Stored());
    }

    [Fact]
    public void One_file_imported_into_two_pads_is_stored_twice_and_neither_import_undoes_the_other()
    {
        using var s = new SampleBankHost();
        var wav = s.Wav("clap.wav", 0.4f);

        s.Arm(1, 0);
        s.Import(wav);
        s.Arm(3, 7);
        s.Import(wav);

        Assert.Equal(0.4f, Level(s.Bank(1)[0]), 3);
        Assert.Equal(0.4f, Level(s.Bank(3)[7]), 3);
        Assert.Equal(Paths((0, wav), (23, wav)), s.Stored());
    }

    [Fact]
    public void The_save_file_decides_the_other_23_paths()
    {
        var stored = Members((0, "/kept/a1.wav"), (20, ""));
        using var s = new SampleBankHost(dataDir => WriteSaveFile(dataDir, stored));
        s.Host.Click("MissingSamplesClose"); // the stored file is not there: the notice says so first
        // Set in memory but not in the file. The import takes the other paths from the file, so
        // this one must be gone from both the fields and the file afterwards.
        s.Deck.PAD_C_PATH_2 = "/only/in/memory.wav";
        var wav = s.Wav("tom.wav", 0.7f);
        s.Arm(2, 2);

        s.Import(wav);

        // The empty text at 20 is expected back as an empty text, beside the new path at 8 + 2 =
        // 10.
        var expected = Members((0, "/kept/a1.wav"), (20, ""), (10, wav));
        Assert.Equal(expected, s.PathFields());
        Assert.Equal(expected, s.Stored());
    }

    [Fact]
    public void A_target_changed_while_the_file_loads_applies_to_that_file()
    {
        using var s = new SampleBankHost();
        var wav = s.Wav("late.wav", 0.65f);
        s.Arm(1, 0);

        // Called directly instead of through s.Import, so that the target can be changed before
        // the load is waited for. The target is read when the clip is placed, not when it is
        // requested.
        s.Deck.CallBack_1(wav); // requested now, placed in a later frame
        s.Arm(3, 5);
        s.WaitUntilIdle();

        Assert.Equal(0.65f, Level(s.Bank(3)[5]), 3);
        Assert.NotEqual(0.65f, Level(s.Bank(1)[0]), 3);
        Assert.Equal(Paths((21, wav)), s.Stored());
    }

    [Fact]
    public void The_import_button_shows_where_the_next_import_lands()
    {
        using var s = new SampleBankHost();
        var button = s.Host.Widget<PadDeck.Platform.UI.Button>("ImportFromMusicFile");
        Assert.Contains("hold a bank", button.SubText);

        // Arm sets the target but leaves a preset kit playing, which the label mentions; the click
        // on the bank button further down switches to the custom kit and the remark goes. A frame
        // runs before each reading so the label can catch up.
        s.Arm(2, 2);
        s.Host.Frame();
        Assert.Equal("onto bank B · pad 3 (a preset kit is playing)", button.SubText);

        s.Host.Click("CustomConfigureB");
        s.Host.Frame();
        Assert.Equal("onto bank B · pad 3", button.SubText);
    }

    [Fact]
    public void Cancelling_the_chooser_does_nothing()
    {
        using var s = new SampleBankHost();
        s.Arm(1, 0);
        var before = s.Bank(1).ToArray();

        // A null path is how the fake picker reports a cancelled choice.
        s.Host.Picker.NextPath = null;
        s.Host.Click("ImportFromMusicFile");
        s.Host.Frame();

        Assert.False(s.Host.IsShown("loadingPannel"));
        Assert.False(s.Host.IsShown("importFailedPannel"));
        Assert.Equal(before, s.Bank(1));
        Assert.False(File.Exists(s.SaveFile));
    }

    [Fact]
    public void A_file_the_loader_rejects_is_logged_and_told_and_changes_nothing()
    {
        var stored = Members((3, "/kept.wav"));
        using var s = new SampleBankHost(dataDir => WriteSaveFile(dataDir, stored));
        s.Host.Click("MissingSamplesClose"); // the stored file is not there: the notice says so first
        // Kept as bytes rather than paths, so even a rewrite that stores the same paths in another
        // form would fail the test.
        var savedBytes = File.ReadAllBytes(s.SaveFile);
        var notAudio = Path.Combine(s.SamplesDir, "notes.wav");
        File.WriteAllText(notAudio, "these are not samples");
        s.Arm(2, 1);
        var before = s.Bank(2).ToArray();
        var pathsBefore = s.PathFields();

        s.Import(notAudio);

        Assert.Single(s.Host.Log.ErrorLines);
        Assert.False(s.Host.IsShown("loadingPannel"));
        Assert.True(s.Host.IsShown("importFailedPannel"));
        Assert.Contains("notes.wav", s.Deck.importFailedText.Text);
        Assert.Equal(before, s.Bank(2));
        Assert.Equal(pathsBefore, s.PathFields());
        Assert.Equal(savedBytes, File.ReadAllBytes(s.SaveFile));

        s.Host.Click("ImportFailedClose");
        Assert.False(s.Host.IsShown("importFailedPannel"));
    }

    [Fact]
    public void A_save_that_fails_keeps_the_sample_playing_and_tells_the_player()
    {
        // A folder where the file should be: it cannot be replaced.
        using var s = new SampleBankHost(dataDir => Directory.CreateDirectory(Path.Combine(dataDir, "tamdeck.ebb")));
        var wav = s.Wav("rim.wav", 0.35f);
        s.Arm(3, 3);

        s.Import(wav);

        // Saving comes second to playing: the clip and the path field keep the new sample although
        // the disk refused it, and the notice names the pad by its 1-based number, slot 3 being
        // pad 4.
        Assert.Equal(0.35f, Level(s.Bank(3)[3]), 3);
        Assert.Equal(wav, s.Deck.PAD_C_PATH_4);
        Assert.False(s.Host.IsShown("loadingPannel"));
        Assert.True(s.Host.IsShown("importFailedPannel"));
        Assert.Contains("bank C pad 4", s.Deck.importFailedText.Text);
        Assert.Contains(s.Host.Log.ErrorLines, l => l.Contains("tamdeck.ebb"));
        Assert.True(Directory.Exists(s.SaveFile));
    }

    [Fact]
    public void An_unreadable_save_file_is_kept_aside_and_the_import_starts_a_fresh_one()
    {
        byte[] damaged = Encode(Members((0, "/old/a1.wav")))[..60];
        using var s = new SampleBankHost(dataDir => File.WriteAllBytes(Path.Combine(dataDir, "tamdeck.ebb"), damaged));
        s.Host.Click("SaveFileUnreadableClose"); // told once at scene start
        var wav = s.Wav("fresh.wav", 0.45f);
        s.Arm(1, 1);

        s.Import(wav);

        Assert.Equal(0.45f, Level(s.Bank(1)[1]), 3);
        // Only the new path is stored: nothing is salvaged from the damaged file, whose bytes must
        // survive in the copy kept aside.
        Assert.Equal(Paths((1, wav)), s.Stored());
        var aside = Assert.Single(KeptAside(s.Host.DataDir));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_dropped_on_a_pad_of_the_armed_bank_goes_onto_that_pad(bool onItsAddButton)
    {
        using var s = new SampleBankHost();
        var wav = s.Wav("dropped.wav", 0.55f);
        // Armed on slot 0 on purpose: the drop on pad 6 has to move the target to slot 5, stored
        // at 8 + 5 = 13.
        s.Arm(2, 0);
        s.Pads.ADD_6!.SetActive(onItsAddButton);

        var pad = s.Host.Widget<PadDeck.Platform.UI.Button>("PAD_6").CanvasRect;
        var add = s.Pads.ADD_6.CanvasRect;
        // The add button is hit at its centre; the bare pad is hit 10 units inside its lower left
        // corner.
        if (onItsAddButton) s.Host.Queue(InputEvent.Drop(wav, add.CenterX, add.CenterY));
        else s.Host.Queue(InputEvent.Drop(wav, pad.X + 10, pad.Bottom - 10));
        s.Host.Frame();
        s.WaitUntilIdle();

        Assert.Equal(0.55f, Level(s.Bank(2)[5]), 3);
        Assert.Equal(5, s.Pads.CUTOM_SOUND_PAD_INDEX);
        Assert.Equal(Paths((13, wav)), s.Stored());
    }

    [Fact]
    public void A_file_dropped_on_a_pad_with_no_bank_armed_is_not_imported()
    {
        using var s = new SampleBankHost();
        var wav = s.Wav("song.wav", 0.15f);
        var before = s.Bank(1).ToArray();

        var pad = s.Host.Widget<PadDeck.Platform.UI.Button>("PAD_1").CanvasRect;
        s.Host.Queue(InputEvent.Drop(wav, pad.CenterX, pad.CenterY));
        s.Host.Frame();
        s.WaitUntilIdle();

        // With no bank armed the drop has no target, so the kit stays as it was and no save file
        // is created.
        Assert.Equal(before, s.Bank(1));
        Assert.False(File.Exists(s.SaveFile));
    }

    [Fact]
    public void The_notice_closes_four_seconds_after_the_first_tap_and_a_later_one_gets_its_own_four()
    {
        using var s = new SampleBankHost();

        s.Host.Click("StillUpdatePannel");
        Assert.True(s.Host.IsShown("stillUpdatePannel"));
        s.Host.Wait(2);
        s.Host.Click("StillUpdatePannel");
        s.Host.Wait(1.9);
        Assert.True(s.Host.IsShown("stillUpdatePannel"));
        // About 4.1 s after the first tap but only 2.1 s after the second: the notice is gone, so
        // the second tap did not extend it.
        s.Host.Wait(0.2);
        Assert.False(s.Host.IsShown("stillUpdatePannel"));

        // The close started by the second tap was stopped with the first, so it cannot cut this one short.
        s.Host.Click("StillUpdatePannel");
        // A close left over from the second tap would fall due about 6 s into the test, within
        // this wait, and hide the notice too early.
        s.Host.Wait(3.5);
        Assert.True(s.Host.IsShown("stillUpdatePannel"));
        s.Host.Wait(0.6);
        Assert.False(s.Host.IsShown("stillUpdatePannel"));
    }
}
