/*
 * Drives the play scene headless through imports, drops and restores, and reads back what its
 * panels, button texts and chooser titles say. SampleBankHost loads the scene in its constructor,
 * so stored samples have to be laid down in the callback that runs before that. Input then goes in
 * through clicks on named widgets, queued drops or a direct call of CallBack_1, and frames run
 * before the outcome is read. Texts are compared whole, by their beginning or by a part, so a
 * reworded message needs the same change here. They number pads from 1, while Arm takes slots from
 * 0.
 */
using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;
using PadDeck.Sounds;
using static PadDeck.Tests.Save.SaveFixtures;

namespace PadDeck.Tests.Save;

/// <summary>
/// What the player is told about their own samples: where an import goes and when it has
/// nowhere to go, which stored samples did not come back (and picking them again), what became
/// of a dropped file; and a slow restore never undoing a newer import.
/// </summary>
public sealed class SampleNoticeTests
{
    /// <summary>
    /// Covers two ways a pad can change while its stored file is still loading: an import, which
    /// also replaces the stored path, and a library sound picked from a dropdown. In both, the late
    /// file must not take the pad back.
    /// </summary>
    [Theory]
    [InlineData("an import")]
    [InlineData("a library sound")]
    public void A_slow_restore_does_not_put_the_old_file_over_what_the_player_put_there_meanwhile(string meanwhile)
    {
        HeldLoader? held = null;
        string? old = null;
        using var s = new SampleBankHost(
            dataDir =>
            {
                old = WriteWav(Path.Combine(dataDir, "restored"), "slow old.wav", 0.2f);
                WriteSaveFile(dataDir, Members((1, old)));
            },
            log => held = new HeldLoader(log, "slow old"));
        // Shows that the restore's request is already held when the constructor returns. Without
        // this check the test could pass with no restore under way.
        Assert.Equal(1, held!.HeldCount);
        // Bank 1, slot 1 is member 1, the very pad the held file is meant for.
        s.Arm(1, 1);

        AudioClip? placed;
        if (meanwhile == "an import")
        {
            var wav = s.Wav("new.wav", 0.6f);
            s.Deck.CallBack_1(wav); // the chooser's answer; the restore's overlay is still up
            s.Host.RunUntil(() => HasLevel(s.Bank(1)[1], 0.6f));
            placed = s.Bank(1)[1];
            Assert.Equal(Members((1, wav)), s.Stored());
        }
        else
        {
            // The dropdown value is the index into that library's clips: 2 puts the third clip on
            // the armed pad.
            s.Host.Widget<Dropdown>("DOLKI_DROP").Value = 2;
            placed = s.Bank(1)[1];
            Assert.Same(runner.Libraries.Single(row => row.DropdownName == "DOLKI_DROP").Clips(s.Pads)![2], placed);
        }
        held.Release();
        s.Host.RunUntil(() => !s.Host.IsShown("loadingPannel"));
        // One frame beyond the end of the overlay, so that a late placement would show before the
        // clip is compared.
        s.Host.Step();

        Assert.Same(placed, s.Bank(1)[1]);
    }

    [Fact]
    public void With_no_pad_chosen_the_import_says_so_instead_of_opening_the_chooser()
    {
        using var s = new SampleBankHost();
        var button = s.Host.Widget<Button>("ImportFromMusicFile");
        Assert.Equal("no pad chosen: hold a bank 3 s", button.SubText);

        s.Host.Click("ImportFromMusicFile");
        s.Host.Frame();

        // The refusal comes before the chooser: no request reached the picker.
        Assert.Empty(s.Host.Picker.Requests);
        Assert.True(s.Host.IsShown("importFailedPannel"));
        Assert.StartsWith("No pad is chosen for an import.", s.Deck.importFailedText.Text);

        // A pick that completes after the target went away is told too, and changes nothing.
        s.Host.Click("ImportFailedClose");
        // Calls the chooser's callback directly, because the button refuses to open a chooser
        // without a target. The panel was closed just before, so finding it shown again proves a
        // second message.
        s.Deck.CallBack_1(s.Wav("hat.wav", 0.3f));
        s.WaitUntilIdle();
        Assert.True(s.Host.IsShown("importFailedPannel"));
        Assert.StartsWith("\"hat.wav\" was not placed: no pad is chosen for it.", s.Deck.importFailedText.Text);
        Assert.False(File.Exists(s.SaveFile));
    }

    [Fact]
    public void The_target_is_named_on_the_button_and_the_chooser_and_an_import_onto_a_bank_not_playing_says_where_it_went()
    {
        using var s = new SampleBankHost();
        var button = s.Host.Widget<Button>("ImportFromMusicFile");
        s.Arm(1, 0);
        s.Host.Click("CustomConfigureC"); // bank C on the pads, bank A still armed
        s.Host.Frame();
        // The part in brackets appears only while the armed bank and the playing bank differ; it
        // is gone at the end of the test, once bank A is back on the pads.
        Assert.Equal("onto bank A · pad 1 (bank C is playing)", button.SubText);

        s.Import(s.Wav("clap.wav", 0.4f));

        Assert.Equal("Import audio onto bank A pad 1", s.Host.Picker.Requests.Single().Title);
        Assert.True(s.Host.IsShown("sampleNoticePannel"));
        Assert.Equal("\"clap.wav\" is on bank A pad 1. Tap A to play it.", s.Host.Widget<Label>("sampleNoticeText").Text);
        // The notice closes by itself; 4.1 seconds must be enough for that, with no click.
        s.Host.Wait(4.1);
        Assert.False(s.Host.IsShown("sampleNoticePannel"));

        s.Host.Click("CustomConfigureA");
        s.Host.Frame();
        Assert.Equal("onto bank A · pad 1", button.SubText);
    }

    /// <summary>
    /// The hint about arming a bank belongs only to a drop on a pad. A drop on the looper card is
    /// meant as music whether a bank is armed or not, so its text stays short.
    /// </summary>
    [Theory]
    // where the file is dropped, whether a bank is armed -> what the notice says
    [InlineData("PAD_1", false, "Playing \"song.wav\" as music: no bank is armed. To put it on a pad, hold A, B or C for 3 seconds, then drop it on the pad.")]
    [InlineData("looperCard", false, "Playing \"song.wav\" as music.")]
    [InlineData("looperCard", true, "Playing \"song.wav\" as music.")]
    public void A_dropped_file_that_becomes_music_is_said_to(string where, bool armed, string said)
    {
        using var s = new SampleBankHost();
        var wav = s.Wav("song.wav", 0.15f);
        if (armed) s.Arm(2, 0);
        // Bank hands out the array the scene holds, so a copy is taken; otherwise the later
        // comparison could set the array against itself.
        var before = s.Bank(1).ToArray();

        // A drop carries only a position, so the centre of the widget decides what it lands on.
        var at = s.Host.Widget<Widget>(where).CanvasRect;
        s.Host.Queue(InputEvent.Drop(wav, at.CenterX, at.CenterY));
        s.Host.Frame();
        s.WaitUntilIdle();

        Assert.True(s.Deck.source.IsPlaying);
        Assert.Equal(said, s.Host.Widget<Label>("sampleNoticeText").Text);
        Assert.True(s.Host.IsShown("sampleNoticePannel"));
        Assert.Equal(before, s.Bank(1));
        // Music is not a pad sample, so nothing is saved.
        Assert.False(File.Exists(s.SaveFile));
    }

    /// <summary>
    /// Pairs what happened to the file with the reason the notice must give. The empty reason for
    /// "not audio" makes the comparison end at the dash, so the wording after it is left open.
    /// </summary>
    public static TheoryData<string, string> Gone => new()
    {
        { "deleted", "the file is no longer there" },
        { "now a folder", "it is now a folder" },
        { "a fifo", "it is empty or not a regular file" },
        { "too large", "the file is over 512 MB" },
        { "not audio", "" },
    };

    [Theory]
    [MemberData(nameof(Gone))]
    public void A_stored_sample_that_went_missing_is_named_with_its_pad_and_reason(string kind, string reason)
    {
        string? gone = null, kept = null;
        using var s = new SampleBankHost(dataDir =>
        {
            var dir = Path.Combine(dataDir, "restored");
            // Written first because this also creates the folder in which gone.wav is then made.
            kept = WriteWav(dir, "kept.wav", 0.3f);
            gone = Path.Combine(dir, "gone.wav");
            // "deleted" has no case: nothing is created, so the stored path leads nowhere.
            switch (kind)
            {
                case "now a folder": Directory.CreateDirectory(gone); break;
                case "a fifo": Assert.Equal(0, MakeFifo(gone, 0b110_000_000)); break;
                case "too large": using (var f = File.Create(gone)) f.SetLength(PadDeck.Components.backgroundAudio.MaxSampleFileBytes + 1); break;
                case "not audio": File.WriteAllText(gone, "not audio"); break;
            }
            // Member 9 is bank 2, slot 1, which the notice calls bank B pad 2. Member 0 is a good
            // sample, which shows that one lost file does not stop the others.
            WriteSaveFile(dataDir, Members((9, gone), (0, kept)));
        });
        s.Host.RunUntil(() => s.Host.IsShown("missingSamplesPannel") && HasLevel(s.Bank(1)[0], 0.3f));

        var text = s.Host.Widget<Label>("missingSamplesText").Text;
        Assert.StartsWith("This pad lost its sample and plays its usual sound:\nbank B pad 2: \"gone.wav\" - " + reason, text);
        Assert.Equal("Pick bank B pad 2 again", s.Host.Widget<Button>("RelinkMissingSample").Text);
        Assert.Same(SoundSet.Shared().Kits[1][1], s.Bank(2)[1]);
        // The path stays in its field although the pad plays its usual sound, so the file can load
        // again once it is back.
        Assert.Equal(gone, s.Deck.PAD_B_PATH_2);
    }

    [Fact]
    public void A_missing_sample_picked_again_from_the_notice_goes_back_on_its_pad_and_the_others_stay_listed()
    {
        string? kept = null;
        using var s = new SampleBankHost(dataDir =>
        {
            kept = WriteWav(Path.Combine(dataDir, "restored"), "kept.wav", 0.3f);
            // Member 2 is bank A pad 3, member 20 is bank C pad 5, and member 5 loads normally.
            WriteSaveFile(dataDir, Members((2, "/moved/away/snare.wav"), (20, "/moved/away/bell.wav"), (5, kept)));
        });
        s.Host.RunUntil(() => s.Host.IsShown("missingSamplesPannel"));
        Assert.Contains("bank A pad 3: \"snare.wav\"", s.Host.Widget<Label>("missingSamplesText").Text);
        Assert.Contains("bank C pad 5: \"bell.wav\"", s.Host.Widget<Label>("missingSamplesText").Text);

        var found = s.Wav("snare found.wav", 0.45f);
        s.Host.Picker.NextPath = found;
        // No bank is armed here: the target comes from the notice, which offers the lowest missing
        // member first and moves on to the next once that one is placed.
        s.Host.Click("RelinkMissingSample");
        s.Host.Frame();
        s.WaitUntilIdle();

        Assert.StartsWith("Pick the sound for bank A pad 3 (was snare.wav)", s.Host.Picker.Requests.Single().Title);
        Assert.Equal(0.45f, Level(s.Bank(1)[2]), 3);
        // The relinked pad is saved; the still-missing one keeps its path for when it comes back.
        Assert.Equal(Members((2, found), (5, kept), (20, "/moved/away/bell.wav")), s.Stored());
        Assert.True(s.Host.IsShown("missingSamplesPannel"));
        Assert.DoesNotContain("snare", s.Host.Widget<Label>("missingSamplesText").Text);
        Assert.Equal("Pick bank C pad 5 again", s.Host.Widget<Button>("RelinkMissingSample").Text);

        s.Host.Click("MissingSamplesClose");
        Assert.False(s.Host.IsShown("missingSamplesPannel"));
    }

    /// <summary>
    /// The first start finds no file and must leave the stored path alone. The second start reads
    /// the same save file, so the sample can only return if that path survived.
    /// </summary>
    [Fact]
    public void A_file_back_in_place_at_the_next_start_loads_as_before_and_nothing_is_said()
    {
        string? path = null;
        using var s = new SampleBankHost(dataDir =>
        {
            path = Path.Combine(dataDir, "restored", "back.wav");
            WriteSaveFile(dataDir, Members((3, path)));
        });
        s.Host.RunUntil(() => s.Host.IsShown("missingSamplesPannel"));
        s.Host.Click("MissingSamplesClose");

        WriteWav(Path.GetDirectoryName(path)!, "back.wav", 0.35f);
        s.Host.Load(1);
        s.Host.RunUntil(() => HasLevel(s.Bank(1)[3], 0.35f));
        Assert.False(s.Host.IsShown("missingSamplesPannel"));
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success. It is a call into the C library, so the fifo
    /// case needs a Unix system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
