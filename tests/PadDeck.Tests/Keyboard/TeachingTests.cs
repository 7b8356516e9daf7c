/*
 * Drives the keyboard panels of the play scene through their buttons and queued input, then reads
 * back the labels, the visible panels and the runner's list of taught keys. Teaching one key takes
 * three steps: the key event, a frame in which the confirm control takes its new state, and a
 * click on that control. Some tests break this sequence on purpose, with a refused key or a symbol
 * arriving together with the click. Waits of 2.1 seconds reach just past the two seconds for which
 * a notice stays up.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Tests.Keyboard;

public class TeachingTests
{
    /// <summary>
    /// Indexed by the number of keys already taught: with 2 taught, entry 2 asks for pad 3. The
    /// spelling is compared with the label character for character, so it has to change together
    /// with the scene's text.
    /// </summary>
    private static readonly string[] Prompts =
    [
        "Please Hit the First(1) Pad of Yor Pad",
        "Please Hit the Secound(2) Pad of Yor Pad",
        "Please Hit the Third(3) Pad of Yor Pad",
        "Please Hit the Forth(4) Pad of Yor Pad",
        "Please Hit the Fifth(5) Pad of Yor Pad",
        "Please Hit the Sixth(6) Pad of Yor Pad",
        "Please Hit the Seventh(7) Pad of Yor Pad",
        "Please Hit the eight(8) Pad of Yor Pad",
    ];

    private static readonly string[] KeyboardPanels = ["KeybordPannel", "KeybordconfigerPanel", "AlradyExitPannel", "FinishPannel", "notYet", "ExitPannel"];

    [Fact]
    public void Every_keyboard_panel_is_hidden_when_the_play_scene_starts()
    {
        using var rig = new KeyboardRig();
        Assert.All(KeyboardPanels, p => Assert.False(rig.Host.IsShown(p), p));
        Assert.True(rig.Host.IsShown("KeyBordInpiuts"));
    }

    [Fact]
    public void The_introduction_leads_to_the_teaching_panel_or_closes()
    {
        using var rig = new KeyboardRig();
        rig.Host.Click("KeyBordInpiuts");
        Assert.True(rig.Host.IsShown("KeybordPannel"));
        rig.Host.Click("closePannelKeybord");
        Assert.False(rig.Host.IsShown("KeybordPannel"));
        Assert.False(rig.Runner.startconfiger);

        rig.StartTeaching();
        Assert.False(rig.Host.IsShown("KeybordPannel"));
        Assert.True(rig.Host.IsShown("KeybordconfigerPanel"));
        Assert.True(rig.Runner.startconfiger);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_prompt_names_the_pad_whose_key_comes_next(int taught)
    {
        using var rig = new KeyboardRig();
        // With 0 the slice is empty, so TeachAll just opens the panel and runs a frame. The cases
        // stop at 7 because an eighth key ends the teaching.
        rig.TeachAll("abcdefgh"[..taught]);

        Assert.Equal(Prompts[taught], rig.Host.Widget<Label>("HitMessage").Text);
        Assert.Equal("abcdefgh"[..taught], new string(rig.Runner.KeybordArry.ToArray()));
    }

    [Fact]
    public void The_eighth_key_shows_the_finish_notice_once_and_keeps_the_pad_8_prompt()
    {
        using var rig = new KeyboardRig();
        rig.TeachAll("abcdefgh");

        Assert.Equal("?", rig.Host.Widget<Label>("hitText").Text);
        Assert.Equal(Prompts[7], rig.Host.Widget<Label>("HitMessage").Text);
        Assert.False(rig.Host.IsShown("KeybordconfigerPanel"));
        Assert.True(rig.Host.IsShown("FinishPannel"));

        rig.Host.Wait(2.1);
        Assert.False(rig.Host.IsShown("FinishPannel"));
        Assert.True(rig.Runner.oneShotEnable);

        // Reopened from the playing state: the keys stay and the panel no longer closes itself.
        rig.StartTeaching();
        rig.Host.Wait(0.5);
        Assert.True(rig.Host.IsShown("KeybordconfigerPanel"));
        Assert.False(rig.Host.IsShown("FinishPannel"));
        Assert.Equal(8, rig.Runner.KeybordArry.Count);
    }

    [Fact]
    public void A_key_taught_twice_is_refused_and_the_prompt_stays_on_the_next_pad()
    {
        using var rig = new KeyboardRig();
        rig.TeachAll("ab");

        rig.Teach('a');
        rig.Host.Step();

        Assert.True(rig.Host.IsShown("AlradyExitPannel"));
        Assert.Equal(['a', 'b'], rig.Runner.KeybordArry);
        // Refusal leaves the list and the prompt alone, but the refused key still counts as the
        // last one hit and stays on the label.
        Assert.Equal('a', rig.Runner.HitKey);
        Assert.Equal("a", rig.Host.Widget<Label>("hitText").Text);
        Assert.Equal(Prompts[2], rig.Host.Widget<Label>("HitMessage").Text);
        rig.Host.Wait(2.1);
        Assert.False(rig.Host.IsShown("AlradyExitPannel"));
    }

    [Theory]
    [InlineData('a', true)]
    [InlineData('7', true)]
    [InlineData('\u00e9', true)]      // a letter outside ASCII
    [InlineData(';', false)]
    [InlineData(' ', false)]
    [InlineData('\t', false)]        // a control key: no character at all
    public void Only_letters_and_digits_can_be_confirmed(char key, bool teachable)
    {
        using var rig = new KeyboardRig();
        rig.StartTeaching();
        var confirm = rig.Host.Widget<Button>("SettingInputs");
        Assert.False(confirm.Interactable);

        rig.Host.Key(key);
        rig.Host.Step();
        // Tab arrives without a character and leaves the label empty, whereas ';' and the space
        // are displayed even though they cannot be confirmed.
        Assert.Equal(char.IsControl(key) ? "" : key.ToString(), rig.Host.Widget<Label>("hitText").Text);
        Assert.Equal(teachable, confirm.Interactable);

        // The click is made in the refused cases too, to show that the disabled control adds
        // nothing to the list.
        rig.Host.Click("SettingInputs");
        Assert.Equal(teachable ? [key] : [], rig.Runner.KeybordArry);
    }

    [Fact]
    public void A_symbol_hit_in_the_same_frame_as_the_confirm_click_is_not_taught()
    {
        using var rig = new KeyboardRig();
        rig.StartTeaching();
        rig.Teach('a');
        rig.Host.Key('b');
        rig.Host.Step();                               // the confirm control is enabled for b

        var r = rig.Host.Widget<Button>("SettingInputs").CanvasRect;
        // Key, press and lift are queued together so that one frame handles them. The control is
        // still enabled from b while the newest key is ';', so its enabled state alone cannot keep
        // the symbol out. Neither ';' nor b may join the list.
        rig.Host.Queue(InputEvent.KeyDown(';', rig.Host.Clock.Now));
        rig.Host.Queue(InputEvent.Down(7, r.CenterX, r.CenterY, rig.Host.Clock.Now));
        rig.Host.Queue(InputEvent.Up(7, r.CenterX, r.CenterY, rig.Host.Clock.Now));
        rig.Host.Frame();

        Assert.Equal(['a'], rig.Runner.KeybordArry);
    }

    [Fact]
    public void Closing_with_five_keys_taught_forgets_them_and_the_next_key_says_not_set_up()
    {
        using var rig = new KeyboardRig();
        rig.TeachAll("abcde");

        rig.Host.Click("closePannelKeybordConfigure");
        Assert.Empty(rig.Runner.KeybordArry);
        Assert.False(rig.Runner.startconfiger);
        Assert.False(rig.Host.IsShown("KeybordconfigerPanel"));

        // Before the panel was closed, a belonged to pad 1, so silence here shows that the key is
        // really forgotten.
        rig.Play("+a");
        Assert.True(rig.Host.IsShown("notYet"));
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0], rig.PadHits());
    }

    [Fact]
    public void The_not_set_up_notice_lets_taps_through_to_the_pads_under_it()
    {
        using var rig = new KeyboardRig();
        rig.Play("+q -q");
        var notice = rig.Host.Widget<Panel>("notYet").CanvasRect;
        var pad = rig.Host.Widget<Button>("PAD_5").CanvasRect;
        // Guards the premise of the test: without a vertical overlap the point computed below
        // would not lie on both the notice and the pad.
        Assert.True(notice.Bottom > pad.Y && notice.Y < pad.Bottom, "the notice no longer lies over pad 5");
        // Middle of the overlap: the larger top and the smaller bottom, averaged. A notice from
        // 100 to 200 over a pad from 150 to 300 would give (150 + 200) / 2 = 175, inside both.
        float y = (Math.Max(notice.Y, pad.Y) + Math.Min(notice.Bottom, pad.Bottom)) / 2;
        float x = (Math.Max(notice.X, pad.X) + Math.Min(notice.Right, pad.Right)) / 2;

        rig.Host.Queue(InputEvent.Down(5, x, y, rig.Host.Clock.Now));
        rig.Host.Queue(InputEvent.Up(5, x, y, rig.Host.Clock.Now));
        rig.Host.Frame();

        Assert.True(rig.Host.IsShown("notYet"));
        Assert.Equal([0, 0, 0, 0, 1, 0, 0, 0], rig.PadHits());
    }

    [Fact]
    public void The_not_set_up_notice_hides_two_seconds_after_the_first_key_of_a_burst()
    {
        using var rig = new KeyboardRig();
        rig.Play("+q -q");
        rig.Host.Wait(1.0);
        rig.Play("+w -w");
        rig.Host.Wait(0.9);
        // This is 1.9 s after q, so the notice must still be up.
        Assert.True(rig.Host.IsShown("notYet"));

        rig.Host.Wait(0.2);                            // 2 s after q, 1 s after w
        Assert.False(rig.Host.IsShown("notYet"));
        // A timer started by w would run until about 3 s, so a count of 0 at 2.1 s shows that the
        // second key left none behind.
        Assert.Equal(0, rig.Host.Engine.Routines.CountRunning(rig.Runner, "notYetPannel"));
    }
}
