/*
 * Drives the panel that puts sounds on pads through taps and dropdown picks, then checks what is
 * shown, how the buttons are coloured and what was recorded. The panel keeps a bank, 1 to 3 or 0
 * for none, and a pad slot, 0 to 7 or NoPad. A pad is taken only after a bank, and a drum machine
 * sound only after a pad; it then lands in the runner's clips, clips_2 or clips_3.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;

namespace PadDeck.Tests.Pads;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which matters because
/// ADDS_SOUNDS.sounds_list is static and a scene load replaces it.
/// </summary>
[Collection(PlaySceneCollection.Name)]
public class AddSoundsPanelTests
{
    private static readonly string[] BankImages = ["A_image", "B_image", "C_image"];
    private static readonly Color Chosen = new(96, 255, 0);
    private static readonly Color PadNotChosen = new(255, 255, 255);
    private static readonly Color BankNotChosen = new(0, 195, 255);

    /// <summary>
    /// The caller owns the returned screen and must dispose it.
    /// </summary>
    private static PlayScreen OpenPanel()
    {
        var play = new PlayScreen();
        play.Tap("OpenAddSounds");
        Assert.True(play.Host.IsShown("addSoundsPanel"));
        return play;
    }

    private static Color ColourOf(PlayScreen play, string image) => play.Host.Widget<Image>(image).Color;

    [Fact]
    public void A_pad_before_a_bank_shows_the_notice_and_chooses_nothing()
    {
        using var play = OpenPanel();
        // ToArray reads the colours now; a lazy query would run only at the assertion and compare
        // the later colours with themselves.
        var before = Enumerable.Range(1, 8).Select(i => ColourOf(play, $"button_0{i}_image")).ToArray();
        play.Tap("PAd_04");

        Assert.True(play.Host.IsShown("Erro_Pannel"));
        Assert.Equal(ADDS_SOUNDS.NoPad, play.AddSounds.selected_pads);
        Assert.Equal(before, Enumerable.Range(1, 8).Select(i => ColourOf(play, $"button_0{i}_image")));

        play.Tap("ABC_Close");
        Assert.False(play.Host.IsShown("Erro_Pannel"));
    }

    // Taps in order; then the chosen bank (1..3) and pad slot (0..7).
    [Theory]
    [InlineData(new[] { "B_Set", "PAd_04" }, 2, 3)]
    [InlineData(new[] { "B_Set", "PAd_04", "C_Set" }, 3, 3)]
    [InlineData(new[] { "A_Set", "PAd_08", "PAd_08" }, 1, 7)]
    [InlineData(new[] { "C_Set", "PAd_01", "PAd_06", "A_Set" }, 1, 5)]
    [InlineData(new[] { "C_Set" }, 3, ADDS_SOUNDS.NoPad)]
    public void Choices_are_recorded_and_only_the_chosen_buttons_are_lit(string[] taps, int bank, int slot)
    {
        using var play = OpenPanel();
        foreach (var tap in taps) play.Tap(tap);

        // A later tap replaces an earlier one of its kind, and changing the bank keeps the pad:
        // C_Set, PAd_01, PAd_06, A_Set ends at bank 1, slot 5. A second tap on the same pad does
        // not clear it.
        Assert.Equal(bank, play.AddSounds.save_arry_number);
        Assert.Equal(slot, play.AddSounds.selected_pads);
        for (int b = 0; b < 3; b++)
            Assert.Equal(b + 1 == bank ? Chosen : BankNotChosen, ColourOf(play, BankImages[b]));
        // With NoPad no index matches the slot, so all eight pads must show the unlit colour.
        for (int p = 0; p < 8; p++)
            Assert.Equal(p == slot ? Chosen : PadNotChosen, ColourOf(play, $"button_0{p + 1}_image"));
        Assert.False(play.Host.IsShown("Erro_Pannel"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("B_Set")]
    public void A_drum_machine_choice_without_a_pad_shows_the_notice_and_assigns_nothing(string bankTap)
    {
        using var play = OpenPanel();
        var r = play.Runner;
        if (bankTap != "") play.Tap(bankTap);
        // Copies of the banks, since an assignment writes into the arrays themselves and would
        // change both sides of the comparison.
        var banks = new[] { r.clips!.ToArray(), r.clips_2!.ToArray(), r.clips_3!.ToArray() };
        play.Tap("ronald_pannel_open");
        play.Host.PickDropdown("ROLAND_SNR", 1);

        Assert.True(play.Host.IsShown("PadNot_selected"));
        Assert.Equal(banks, new[] { r.clips, r.clips_2, r.clips_3 });
        // The refused choice must not be loaded for playing either.
        Assert.Null(r.source!.Clip);

        play.Tap("Pad_Not_Selected_close");
        Assert.False(play.Host.IsShown("PadNot_selected"));
        // Closing the notice leaves the drum machine panel open beneath it, so the user can go on
        // from there.
        Assert.True(play.Host.IsShown("raland_30"));
    }

    [Theory]
    [InlineData("ROLAND_CYM", "C_Set", "PAd_03")]
    [InlineData("ROLAND_KK", "A_Set", "PAd_01")]
    [InlineData("ROLAND_TOM", "B_Set", "PAd_08")]
    public void A_drum_machine_choice_goes_to_the_panel_s_bank_and_pad_whatever_the_armed_bank(string dropdown, string bankTap, string padTap)
    {
        using var play = new PlayScreen();
        var r = play.Runner;
        // Arm bank A at pad 6 through the pads, which the panel's choice must ignore.
        play.Hold('A', 3.0);
        play.Tap("ADD_6");
        play.Tap("SET_CUSTOM_PAD");
        var armedBefore = r.clips!.ToArray();

        play.Tap("OpenAddSounds");
        play.Tap(bankTap);
        play.Tap(padTap);
        play.Tap("ronald_pannel_open");
        var drop = play.Host.Widget<Dropdown>(dropdown);
        // Takes the third option, or the last one where the dropdown has fewer.
        int option = Math.Min(2, drop.Options.Count - 1);
        play.Host.PickDropdown(dropdown, option);

        // An option's position in the dropdown is also its index in that library's clips.
        var chosen = runner.Libraries.Single(row => row.DropdownName == dropdown).Clips(r)![option];
        var bank = bankTap[0] switch { 'A' => r.clips!, 'B' => r.clips_2!, _ => r.clips_3! };
        // The digit ending the button's name counts from 1 and the slot from 0: PAd_03 gives 2.
        int slot = padTap[^1] - '1';
        Assert.Same(chosen, bank[slot]);
        Assert.Same(chosen, r.source!.Clip);
        // With bank A chosen the panel itself writes into clips, so only the other banks can show
        // that it stayed untouched.
        if (bankTap[0] != 'A') Assert.Equal(armedBefore, r.clips);
        // ADD_6 armed index 5, and the panel's choice must leave that as it was.
        Assert.Equal(5, r.CUTOM_SOUND_PAD_INDEX);

        play.Tap("exit_pannel_fire");
        Assert.False(play.Host.IsShown("raland_30"));
    }

    [Fact]
    public void The_information_panel_opens_and_closes()
    {
        using var play = OpenPanel();
        play.Tap("moreInfor");
        Assert.True(play.Host.IsShown("MoreInforPannel"));
        play.Tap("moreinforClose");
        Assert.False(play.Host.IsShown("MoreInforPannel"));
        play.Tap("CloseAddSounds");
        Assert.False(play.Host.IsShown("addSoundsPanel"));
    }

    [Fact]
    public void A_new_scene_starts_a_new_panel_with_nothing_chosen()
    {
        using var play = OpenPanel();
        play.Tap("B_Set");
        play.Tap("PAd_02");
        // Keeps the old panel so that the reload can be seen to replace it.
        var first = ADDS_SOUNDS.sounds_list;

        play.Host.Load(2);
        Assert.NotSame(first, ADDS_SOUNDS.sounds_list);
        Assert.Same(play.AddSounds, ADDS_SOUNDS.sounds_list);
        // A choice carried over from the old panel would show here as bank 2, slot 1.
        Assert.Equal((0, ADDS_SOUNDS.NoPad), (play.AddSounds.save_arry_number, play.AddSounds.selected_pads));
    }
}
