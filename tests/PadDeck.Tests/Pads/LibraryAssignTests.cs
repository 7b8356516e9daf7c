/*
 * Checks the way a library sound gets onto a bank pad. A three-second hold arms a bank and shows
 * the add buttons, an add button opens the chooser for its pad, and picking a dropdown option
 * writes that clip into the armed bank's slot and previews it. SET_CUSTOM_PAD closes the chooser
 * and leaves the bank armed and the add buttons in reach. The tests compare clips by reference, or
 * by probe length where the sound itself is rendered.
 */
using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;

namespace PadDeck.Tests.Pads;

[Collection(PlaySceneCollection.Name)]
public class LibraryAssignTests
{
    /// <summary>
    /// Banks count from 1 here, as in the runner's press; any value other than 1 or 2 yields the
    /// third bank.
    /// </summary>
    private static AudioClip?[] Bank(runner r, int bank) => bank switch { 1 => r.clips!, 2 => r.clips_2!, _ => r.clips_3! };

    /// <summary>
    /// Single throws unless exactly one library row carries the dropdown's name, so a misspelt name
    /// fails here rather than testing the wrong clips.
    /// </summary>
    private static AudioClip?[] LibraryClips(runner r, string dropdown) =>
        runner.Libraries.Single(row => row.DropdownName == dropdown).Clips(r)!;

    /// <summary>The last option, but at most option 3: libraries differ in size.</summary>
    private static int SomeOption(PlayScreen play, string dropdown) =>
        Math.Min(3, play.Host.Widget<Dropdown>(dropdown).Options.Count - 1);

    [Fact]
    public void Every_library_offers_its_clips_by_name_in_order()
    {
        using var play = new PlayScreen();
        var r = play.Runner;
        Assert.Equal(41, runner.Libraries.Length);
        foreach (var row in runner.Libraries)
        {
            var drop = play.Host.Widget<Dropdown>(row.DropdownName);
            Assert.Same(drop, row.Dropdown(r));
            // Order matters as well as names, because the picked option's index is used to find
            // the clip in the library's array.
            Assert.Equal(row.Clips(r)!.Select(c => c!.Name), drop.Options);
        }
    }

    [Theory]
    [InlineData('B', 5, "DOLKI_DROP")]
    [InlineData('A', 1, "TECHNO_DROP")]
    [InlineData('C', 8, "DJ_MIXING")]
    [InlineData('A', 3, "TD_C_11_MIXING")]
    [InlineData('B', 2, "TD_C_12_MIXING")]
    public void A_choice_goes_into_the_armed_bank_at_the_add_buttons_pad_and_is_previewed(char bank, int pad, string dropdown)
    {
        using var play = new PlayScreen();
        var r = play.Runner;
        play.Hold(bank, 3.0);
        play.Tap("ADD_" + pad);
        Assert.True(play.Host.IsShown("customPannel"));
        var status = play.Host.Widget<Label>("chooserStatus");
        Assert.Equal($"Target: bank {bank}, pad {pad}", status.Text);

        int option = SomeOption(play, dropdown);
        play.Host.PickDropdown(dropdown, option);

        var chosen = LibraryClips(r, dropdown)[option];
        var target = Bank(r, bank - 'A' + 1);
        // The slot must hold the library's own clip object, and the preview source the same one; a
        // clip of equal name would not pass.
        Assert.Same(chosen, target[pad - 1]);
        Assert.Same(chosen, r.source!.Clip);
        Assert.True(r.source.IsPlaying);
        Assert.Equal($"{chosen!.Name} is now on bank {bank}, pad {pad}", status.Text);
        // Only that slot changed.
        for (int s = 0; s < 8; s++)
            if (s != pad - 1) Assert.Same(OriginalKit(bank)[s], target[s]);
    }

    /// <summary>
    /// The shared set serves as the untouched reference. This works only while assignments go into
    /// the scene's own arrays and not into these.
    /// </summary>
    private static AudioClip[] OriginalKit(char bank) => PadDeck.Sounds.SoundSet.Shared().Kits[bank - 'A'];

    [Fact]
    public void The_assigned_sound_is_heard_on_its_pad_once_its_bank_plays()
    {
        using var play = new PlayScreen();
        var r = play.Runner;
        play.UseProbeKits();
        play.Hold('B', 3.0);
        // The hold ends on kit 1, so the first step goes to preset 3 and the other four reach 7.
        // The assigned bank is then no longer the one on the pads.
        for (int i = 0; i < 5; i++) play.Tap("NextSound");
        Assert.Equal(7, r.soundType);

        // A probe library, so that the pad's sound can be told apart by its length.
        int options = play.Host.Widget<Dropdown>("DOLKI_DROP").Options.Count;
        // The replacement keeps the dropdown's option count, so that an index still finds a clip.
        // Option 1 becomes a clip of 301 frames, the number expected at the end.
        r.DOLKI_SOUND_LIST = Enumerable.Range(0, options).Select(i => (AudioClip?)PlayScreen.Probe("lib-probe", 300 + i)).ToArray();
        play.Tap("ADD_5");
        play.Host.PickDropdown("DOLKI_DROP", 1);
        play.Tap("SET_CUSTOM_PAD");
        Assert.False(play.Host.IsShown("customPannel"));
        // The pick started a preview. It is stopped and the remaining output rendered away, so
        // that the next count holds the pad's frames alone.
        r.source!.Stop();
        play.SoundingFrames();

        // Kit 7 is still the one on the pads.
        play.Host.Press("PAD_5");
        Assert.Equal(PlayScreen.ProbeFrames(7, 4), play.SoundingFrames());

        play.Tap("CustomConfigureB");
        play.Host.Press("PAD_5");
        Assert.Equal(301, play.SoundingFrames());
    }

    [Fact]
    public void With_no_bank_armed_a_choice_changes_nothing_and_plays_nothing()
    {
        using var play = new PlayScreen();
        var r = play.Runner;
        // ToArray takes copies; keeping the arrays themselves would compare them with themselves
        // and hide a change.
        var before = new[] { r.clips!.ToArray(), r.clips_2!.ToArray(), r.clips_3!.ToArray() };
        // The chooser is reachable only through the add buttons; open it as they would.
        r.ADD_BUTTON_2();
        play.Host.Frame();
        play.Host.PickDropdown("CONGO_DROP", SomeOption(play, "CONGO_DROP"));

        Assert.Equal(before[0], r.clips);
        Assert.Equal(before[1], r.clips_2);
        Assert.Equal(before[2], r.clips_3);
        Assert.Null(r.source!.Clip);
        Assert.Equal(0, play.SoundingFrames());
    }

    [Fact]
    public void The_last_add_button_tapped_is_the_target_and_the_same_sound_can_go_on_two_pads()
    {
        using var play = new PlayScreen();
        var r = play.Runner;
        play.Hold('C', 3.0);
        play.Tap("ADD_2");
        play.Tap("SET_CUSTOM_PAD");
        play.Tap("ADD_6");
        // The target index counts from 0, so ADD_6 gives 5 and replaces the 1 left by ADD_2. The
        // armed bank outlasts the closing of the chooser.
        Assert.Equal(5, r.CUTOM_SOUND_PAD_INDEX);
        Assert.Equal(3, r.press);

        // The first option, picked first: a dropdown that starts on it would see no change.
        var first = LibraryClips(r, "BONGO_DROP")[0];
        play.Host.PickDropdown("BONGO_DROP", 0);
        Assert.Same(first, r.clips_3![5]);

        play.Tap("SET_CUSTOM_PAD");
        play.Tap("ADD_1");
        // Option 0 was already picked for pad 6. Picking it again must still assign it, now to pad
        // 1.
        play.Host.PickDropdown("BONGO_DROP", 0);
        Assert.Same(first, r.clips_3[0]);
    }

    [Fact]
    public void Assignments_last_only_as_long_as_the_scene()
    {
        using var play = new PlayScreen();
        play.Hold('A', 3.0);
        play.Tap("ADD_4");
        play.Host.PickDropdown("DISCO_DROP", SomeOption(play, "DISCO_DROP"));
        Assert.NotSame(OriginalKit('A')[3], play.Runner.clips![3]);

        play.Host.Load(1);
        // The runner is fetched again through play after the load, so the check reads the reloaded
        // scene's bank and not one kept from before.
        Assert.Same(OriginalKit('A')[3], play.Runner.clips![3]);
    }
}
