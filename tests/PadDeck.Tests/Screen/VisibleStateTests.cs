/*
 * Drives the play scene through a headless host and checks the text, colours and visibility a
 * player would see. Tests either act through taps, holds and clicks or write the runner's state
 * fields directly. They then step a frame before reading widgets, because the display is compared
 * only after the scene has had a chance to refresh. Fields set by hand let a state such as overdub
 * be shown without playing up to it.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;
using PadDeck.Scenes;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Screen;

/// <summary>What the play screen shows of the instrument's state, read as a player reads it.</summary>
[Collection(PlaySceneCollection.Name)]
public class VisibleStateTests
{
    [Fact]
    public void The_playing_bank_is_filled_the_armed_one_ringed_and_its_letter_is_on_the_pads_plus()
    {
        using var play = new PlayScreen();
        var h = play.Host;
        var theme = ThemePalette.Midnight;
        // A hold ends in a tap too, so the armed bank B also plays.
        play.Tap("CustomConfigureA");
        play.Hold('B', 3.5);
        h.Step();

        // Both references are kept across the second tap, so the screen has to recolour these same
        // widgets; swapping in new ones would leave the later assertions reading stale objects.
        var a = h.Widget<Button>("CustomConfigureA");
        var b = h.Widget<Button>("CustomConfigureB");
        Assert.Equal(theme.Accent, b.Color);
        Assert.Equal(theme.Surface, a.Color);
        Assert.Equal("playing · armed: tap +", b.SubText);
        Assert.True(h.IsShown("CustomConfigureBArmed"));
        Assert.False(h.IsShown("CustomConfigureAArmed"));
        Assert.Equal("+B", h.Widget<Button>("ADD_3").Text);

        // A tap on another bank plays it and puts the + buttons away: nothing is armed any more.
        play.Tap("CustomConfigureA");
        h.Step();
        Assert.Equal(theme.Accent, a.Color);
        Assert.Equal("playing", a.SubText);
        Assert.False(h.IsShown("CustomConfigureBArmed"));
        Assert.False(h.IsShown("ADD_3"));
    }

    [Fact]
    public void Each_pad_names_its_sound_and_a_long_name_is_cut_to_fit_when_drawn()
    {
        using var play = new PlayScreen();
        var h = play.Host;
        var r = play.Runner;
        // Replaced while another kit is about to be shown: the name appears only after going to
        // the next kit and back. Array index 1 is pad 2, just as index 0 is pad 1 below.
        r.clips_4![1] = PlayScreen.Probe("/home/me/Samples/a very long sample name indeed.wav", 64);
        play.Tap("NextSound");
        h.Step();

        Assert.Equal(r.clips_5![0]!.Name, h.Widget<Label>("PAD_1_sound").Text);
        play.Tap("PreviousSound");
        h.Step();
        Assert.Equal("a very long sample name indeed", h.Widget<Label>("PAD_2_sound").Text);
        // The label keeps the whole name as its text; shortening is left to drawing, which this
        // flag asks for.
        Assert.True(h.Widget<Label>("PAD_2_sound").Ellipsis);
    }

    [Theory]
    [InlineData(0, "Loop")]
    [InlineData(1, "Recording")]
    [InlineData(2, "Looping")]
    [InlineData(3, "Overdub")]
    [InlineData(6, "Looping")]
    [InlineData(7, "Stopped")]
    public void The_loop_button_reads_the_looper_state_in_a_colour_of_its_own(int state, string text)
    {
        using var play = new PlayScreen();
        var h = play.Host;
        // Keyed by button text, so two states sharing a label would collapse into one entry and
        // the count of five would fail. State 6 is left out because it reads "Looping" like state
        // 2.
        var seen = new Dictionary<string, Color>();
        foreach (var s in new[] { 0, 1, 2, 3, 7 })
        {
            play.Runner.ROLLING_COUNT = s;
            h.Step();
            var button = h.Widget<Button>("ROLLING");
            seen[button.Text] = button.Color;
        }
        Assert.Equal(5, seen.Values.Distinct().Count());

        play.Runner.ROLLING_COUNT = state;
        h.Step();
        Assert.Equal(text, h.Widget<Button>("ROLLING").Text);
    }

    [Fact]
    public void The_layer_timer_runs_on_the_loop_button_while_a_layer_records()
    {
        using var play = new PlayScreen();
        var h = play.Host;
        var r = play.Runner;
        r.ROLLING_COUNT = 3;
        // Counted in audio blocks. The division rounds down, so one more block carries the time
        // past three seconds: with 256-frame blocks, 144000 / 256 gives 562, and 563 blocks are
        // 144128 frames, just over 3 s.
        r.ROLLING_MODE = 3 * 48000 / h.Audio.BlockFrames + 1;
        h.Step();
        Assert.Equal("00.00:00:03", h.Widget<Button>("ROLLING").SubText);

        // Leaving state 3 must clear the timer even though the block count is still set.
        r.ROLLING_COUNT = 4;
        h.Step();
        Assert.Equal("", h.Widget<Button>("ROLLING").SubText);
    }

    [Fact]
    public void Record_reads_Stop_with_the_time_while_recording_and_a_saved_file_gets_a_notice_that_opens_its_folder()
    {
        using var play = new PlayScreen();
        var h = play.Host;
        var r = play.Runner;
        r.RECODE_MODE = 1;
        h.Step();
        // The extra 0.2 s keeps the reading clear of the two-second boundary, and the display
        // drops the fraction.
        h.Wait(2.2);

        var record = h.Widget<Button>("Do_you_want_to_recode");
        Assert.Equal("Stop", record.Text);
        Assert.Equal("00.00:00:02", record.SubText);

        r.RECODE_MODE = 0;
        // The test never creates this file; the notice and the folder link are checked from the
        // path alone.
        var file = Path.Combine(h.Engine.Host.Folders.Music, "RECORDS", "recode 4.wav");
        r.TellRecordingSaved(file);
        h.Step();
        Assert.Equal("Record", record.Text);
        Assert.True(h.IsShown("recordingSavedPannel"));
        Assert.Contains("\"recode 4.wav\"", h.Widget<Label>("recordingSavedText").Text);
        h.Click("openRecordingFolder");
        Assert.Equal("file://" + Path.GetDirectoryName(file), h.Platform.OpenedUrls.Last());
        Assert.False(h.IsShown("recordingSavedPannel"));
    }

    [Theory]
    [InlineData("volume", 0.8f, "volumeCaption", "80 %")]
    [InlineData("pitch", 1.25f, "pitchCaption", "1.25×")]
    [InlineData("sterio", -0.3f, "sterioCaption", "left 30 %")]
    [InlineData("sterio", 0f, "sterioCaption", "centre")]
    [InlineData("LOWPASS", 440f, "LOWPASS_TOGGLE", "440 Hz")]
    [InlineData("HIGHPASS", 12500f, "HIGH_TOGGLE", "12.5 kHz")]
    public void Effect_values_are_shown_in_their_units(string slider, float value, string caption, string shown)
    {
        using var play = new PlayScreen();
        var h = play.Host;
        h.Click("pannelcontrol");
        h.Widget<Slider>(slider).Value = value;
        h.Step();

        // Captions are labels for some effects and toggle texts for others. A missing widget or
        // another type gives an empty string, which fails the check below.
        var text = h.Scene.Root.Find(caption) switch { Label l => l.Text, Toggle t => t.Text, _ => "" };
        // The two leading spaces are part of the match, so "180 %" could not pass for "80 %".
        Assert.EndsWith("  " + shown, text);
    }

    [Fact]
    public void The_kit_arrows_show_where_the_kits_end()
    {
        using var play = new PlayScreen();
        var h = play.Host;
        var r = play.Runner;
        var previous = h.Widget<Button>("PreviousSound");
        var next = h.Widget<Button>("NextSound");
        r.soundType = runner.FirstPresetKitIndex;
        h.Step();
        // Only relative opacity is compared, so the exact dimmed alpha can change without breaking
        // this.
        Assert.True(previous.Color.A < next.Color.A, "the first kit's previous arrow looks like any other");

        r.soundType = runner.LastKitIndex;
        h.Step();
        Assert.True(next.Color.A < previous.Color.A, "the last kit's next arrow looks like any other");
    }
}
