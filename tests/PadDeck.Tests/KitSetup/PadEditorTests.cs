/*
 * Exercises the pad editor inside the play scene: opening it by right-click, long touch or the kit
 * bar, changing a pad through its controls, and finding the changes again after a restart. Input
 * is queued on the HeadlessHost, and results are read from the labels, from the runner's pad
 * settings and from rendered audio. The persistence tests build one PlayScreen after another on a
 * shared temporary folder, each disposed before the next starts, and delete the folder at the end.
 * The xUnit collection keeps these tests from running in parallel with others in the same
 * collection.
 */
using PadDeck.KitSetup;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;
using PadDeck.Tests.Pads;
using PadDeck.Tests.Save;

namespace PadDeck.Tests.KitSetup;

/// <summary>The pad editor in the real play scene: how it opens, what its controls change, and that the changes are kept.</summary>
[Collection(PlaySceneCollection.Name)]
public class PadEditorTests
{
    /// <summary>
    /// The labels show the typographic minus sign U+2212, which does not compare equal to the ASCII
    /// hyphen.
    /// </summary>
    private static readonly string Minus = "\u2212";

    private static void RightClick(HeadlessHost host, string widget) => PressAs(host, widget, PointerKind.Secondary, lift: true);

    /// <summary>
    /// Presses the centre of a widget and runs one frame. The pointer id comes from the frame
    /// count, so presses made in different frames get different ids. With lift false the pointer
    /// stays down, and the caller needs the returned id to lift it later.
    /// </summary>
    private static long PressAs(HeadlessHost host, string widget, PointerKind kind, bool lift)
    {
        var r = host.Widget<Widget>(widget).CanvasRect;
        long id = 1000 + host.Engine.FrameCount;
        host.Queue(InputEvent.Down(id, r.CenterX, r.CenterY, host.Clock.Now, kind));
        if (lift) host.Queue(InputEvent.Up(id, r.CenterX, r.CenterY, host.Clock.Now));
        host.Frame();
        return id;
    }

    /// <summary>
    /// Samples are interleaved, left at even and right at odd indexes. Absolute values are taken,
    /// so a negative swing counts as much as a positive one.
    /// </summary>
    private static (float Left, float Right) Peaks(float[] stereo)
    {
        float l = 0, r = 0;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            l = Math.Max(l, Math.Abs(stereo[i]));
            r = Math.Max(r, Math.Abs(stereo[i + 1]));
        }
        return (l, r);
    }

    private static string Text(HeadlessHost host, string label) => host.Widget<Label>(label).Text;

    /// <summary>
    /// The pad index is zero-based, so PAD_3 is pad 2 here. Kit 3 is the preset titled molam, while
    /// 1 and 2 are banks B and C.
    /// </summary>
    private static PadSettings Settings(PlayScreen play, int kit, int pad) => play.Runner.padSetup!.Get(new PadKey(kit, pad));

    [Fact]
    public void A_right_click_edits_that_pad_of_the_active_kit_in_units_and_the_pad_plays_with_each_change()
    {
        using var play = new PlayScreen();
        var host = play.Host;
        play.UseProbeKits();
        host.Audio.PlaceHitsByTimestamp = false; // each audition starts with the next block, however far the clock moved

        RightClick(host, "PAD_3");
        Assert.True(host.IsShown("padEditor"));
        Assert.Equal("Pad 3 of kit molam", Text(host, "padEditorTitle"));
        Assert.Equal(0, play.SoundingFrames()); // a right-click edits, it does not play

        // Grows while the array below is built: the Expected value of a row is evaluated at once
        // and carries the changes of the rows before it, whereas the Act lambdas wait for the
        // loop. The choke row therefore expects -6 dB, pan -0.3, +5 semitones, -20 cents, Gate and
        // group 2 together. Reordering the rows changes what they expect.
        var set = PadSettings.Default;
        // What each change does and how the pad then sounds: (left, right) peaks of the audition.
        var steps = new (Action Act, string Label, string Shows, PadSettings Expected, Func<float, float, bool> Heard, string As)[]
        {
            (() => host.SetSlider("padLevel", -6), "padLevelValue", Minus + "6 dB", set = set with { LevelDb = -6 }, (l, r) => l > 0 && Math.Abs(l - r) < 1e-4f, "centred"),
            (() => host.SetSlider("padPan", -30), "padPanValue", "L 30", set = set with { Pan = -0.3f }, (l, r) => l > r && r > 0, "left of centre"),
            (() => host.SetSlider("padSemitones", 5), "padSemitonesValue", "+5 st", set = set with { Semitones = 5 }, (l, r) => l > r && r > 0, "still left"),
            (() => host.SetSlider("padCents", -20), "padCentsValue", Minus + "20 cents", set = set with { Cents = -20 }, (l, _) => l > 0, "audible"),
            (() => host.Click("padModeGate"), "padPanValue", "L 30", set = set with { Mode = PadPlayMode.Gate }, (l, _) => l > 0, "audible"),
            (() => host.Click("padChoke2"), "padPanValue", "L 30", set = set with { ChokeGroup = 2 }, (l, _) => l > 0, "audible"),
            (() => host.SetSlider("padLevel", PadSettings.MinLevelDb), "padLevelValue", Minus + "inf dB", set = set with { LevelDb = PadSettings.MinLevelDb }, (l, r) => l == 0 && r == 0, "silent"),
        };
        foreach (var (act, label, shows, expected, heard, described) in steps)
        {
            host.Step(PadEditor.AuditionGap + 0.01); // apart, so each change is heard on its own
            act();
            // The mode and choke rows read the pan label again, which checks that those buttons
            // leave "L 30" in place.
            Assert.Equal(shows, Text(host, label));
            Assert.Equal(expected, Settings(play, 3, 2));
            // No pad is tapped in this loop: the sound measured is the audition that the change
            // itself starts. At the minimum level both peaks must be exactly 0.
            var (left, right) = Peaks(host.RenderBlocks(16));
            Assert.True(heard(left, right), $"after the change to {expected} pad 3 sounded at {left:F4} left, {right:F4} right, not {described}");
        }
        Assert.Equal(PadSettings.Default, Settings(play, 3, 1)); // its neighbour is untouched

        host.Click("padReset");
        Assert.Equal(PadSettings.Default, Settings(play, 3, 2));
        Assert.Equal("0 dB", Text(host, "padLevelValue"));
        Assert.Equal("C", Text(host, "padPanValue"));
        host.Click("closePadEditor");
        Assert.False(host.IsShown("padEditor"));
    }

    [Fact]
    public void A_bank_pad_is_edited_as_the_banks_own_and_the_editor_switches_pads_in_place()
    {
        using var play = new PlayScreen();
        var host = play.Host;
        play.Tap("CustomConfigureB");
        RightClick(host, "PAD_1");
        Assert.Equal("Pad 1 of bank B", Text(host, "padEditorTitle"));
        host.Click("padChoke1");
        // Switches the open editor to pad 8 without closing it, so the choke group set before goes
        // to pad 1 and the mode set after goes to pad 8.
        host.Click("padChoice_8");
        Assert.Equal("Pad 8 of bank B", Text(host, "padEditorTitle"));
        host.Click("padModeRetrigger");

        Assert.Equal(1, Settings(play, 1, 0).ChokeGroup);
        Assert.Equal(PadPlayMode.Retrigger, Settings(play, 1, 7).Mode);
        Assert.Equal(PadSettings.Default, Settings(play, 3, 0)); // the preset kit's pad 1 is another pad
    }

    [Fact]
    public void A_finger_held_on_a_pad_plays_it_then_opens_its_editor_and_a_tap_only_plays()
    {
        using var play = new PlayScreen();
        var host = play.Host;
        play.UseProbeKits();

        long tap = PressAs(host, "PAD_2", PointerKind.Touch, lift: false);
        Assert.True(play.SoundingFrames() > 0);
        // A third of the long-press time, then the lift: this touch has to stay a tap.
        host.Step(PadEditor.LongPress / 3);
        host.Lift(tap, "PAD_2");
        // Waits a full long press after the lift, so a timer still running from the tap would open
        // the editor and fail the next line.
        host.Wait(PadEditor.LongPress);
        Assert.False(host.IsShown("padEditor"));

        long hold = PressAs(host, "PAD_6", PointerKind.Touch, lift: false);
        host.Wait(PadEditor.LongPress + 0.05);
        Assert.True(host.IsShown("padEditor"));
        Assert.Equal("Pad 6 of kit molam", Text(host, "padEditorTitle"));
        host.Lift(hold, "PAD_6");
        // Lifting the finger that opened the editor must not close it again.
        Assert.True(host.IsShown("padEditor"));

        // A mouse held as long is a held pad, not a request to edit.
        host.Click("closePadEditor");
        long mouse = PressAs(host, "PAD_4", PointerKind.Primary, lift: false);
        // Twice the time that opens the editor for a touch, so the pointer kind makes the
        // difference and not the duration.
        host.Wait(PadEditor.LongPress * 2);
        Assert.False(host.IsShown("padEditor"));
        host.Lift(mouse, "PAD_4");
    }

    [Fact]
    public void Dragging_a_slider_while_the_pad_rings_allocates_nothing()
    {
        using var play = new PlayScreen();
        var host = play.Host;
        play.UseProbeKits();
        RightClick(host, "PAD_3");
        var level = host.Widget<Slider>("padLevel");
        var pan = host.Widget<Slider>("padPan");
        void Drag()
        {
            for (int v = -30; v <= 6; v++) level.Value = v;
            for (int v = -100; v <= 100; v += 5) pan.Value = v;
        }
        Drag(); // every value's text is made once

        // Counts allocations of the calling thread, so the measured drag has to run on this
        // thread, and work done on other threads does not enter the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drag();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Shows that the measured drag really moved the controls: the last pan step is 100, shown
        // as "R 100" and stored as 1.
        Assert.Equal("R 100", Text(host, "padPanValue"));
        Assert.Equal(1f, Settings(play, play.Runner.soundType, 2).Pan);
    }

    [Fact]
    public void Edit_pad_in_the_kit_bar_edits_the_pad_played_last_and_pad_1_before_any()
    {
        using var play = new PlayScreen();
        var host = play.Host;
        // No pad has been played yet, so the editor falls back to pad 1.
        host.Click("OpenPadEditor");
        Assert.Equal("Pad 1 of kit molam", Text(host, "padEditorTitle"));
        host.Click("closePadEditor");

        play.Tap("PAD_5");
        host.Click("OpenPadEditor");
        Assert.Equal("Pad 5 of kit molam", Text(host, "padEditorTitle"));
    }

    [Fact]
    public void Changes_are_written_a_moment_later_come_back_after_a_restart_and_leave_the_save_file_as_it_was()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-padeditor-").FullName;
        try
        {
            // Member 3 is the sample of pad 4, counted from zero, the same pad that is edited
            // below. This puts a stored sample and pad settings side by side, so a mix-up between
            // the two files would show.
            SaveFixtures.WriteSaveFile(dir, SaveFixtures.Members((3, SaveFixtures.WriteWav(Path.Combine(dir, "samples"), "a.wav", 0.5f))));
            var saveFile = Path.Combine(dir, "tamdeck.ebb");
            var saveBytes = File.ReadAllBytes(saveFile);
            var padFile = Path.Combine(dir, PadSettingsStore.FileName);

            using (var play = new PlayScreen(host: new HeadlessHost(dataDir: dir)))
            {
                var host = play.Host;
                WaitForTheStoredSample(play);
                RightClick(host, "PAD_4");
                host.SetSlider("padPan", 100);
                host.Click("padChoke3");
                host.Click("closePadEditor");
                play.Tap("CustomConfigureC");
                RightClick(host, "PAD_2");
                host.SetSlider("padLevel", -12);
                // Checked right after the last change and before any further frame, while the
                // delayed write is still pending.
                Assert.False(File.Exists(padFile), "written at every change instead of once they settle");
                // Waits for the text of the last change and not just for the file, since the file
                // existing would not prove that the bank C level is in it. The existence test
                // comes first because reading a missing file throws.
                host.RunUntil(() => File.Exists(padFile) && File.ReadAllText(padFile).Contains("-12"));
            }
            Assert.Equal(saveBytes, File.ReadAllBytes(saveFile));

            using (var again = new PlayScreen(host: new HeadlessHost(dataDir: dir)))
            {
                // The slider's 100 is stored as 1. Pad 4 of kit 3 is (3, 3) and pad 2 of bank C is
                // (2, 1); the rest of each record must still be at its defaults.
                Assert.Equal(PadSettings.Default with { Pan = 1f, ChokeGroup = 3 }, Settings(again, 3, 3));
                Assert.Equal(PadSettings.Default with { LevelDb = -12 }, Settings(again, 2, 1));
                WaitForTheStoredSample(again);
                RightClick(again.Host, "PAD_4");
                Assert.Equal("R 100", Text(again.Host, "padPanValue"));
                Assert.False(again.Host.IsShown("padSettingsNotice"));
            }
            Assert.Equal(saveBytes, File.ReadAllBytes(saveFile));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The stored sample comes back first; its loading notice takes presses while it shows.</summary>
    private static void WaitForTheStoredSample(PlayScreen play) =>
        play.Host.RunUntil(() => play.Runner.clips![3]?.Name.StartsWith('a') == true && !play.Host.IsShown("loadingPannel"));

    [Fact]
    public void A_damaged_file_is_told_once_at_the_start_and_the_pads_still_play()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-padeditor-").FullName;
        try
        {
            // Written before the scene is built, because the settings are read at the start.
            File.WriteAllText(Path.Combine(dir, PadSettingsStore.FileName), "{ broken");
            using (var play = new PlayScreen(host: new HeadlessHost(dataDir: dir)))
            {
                Assert.True(play.Host.IsShown("padSettingsNotice"));
                Assert.Contains("damaged", Text(play.Host, "padSettingsNoticeMessage"));
                play.Host.Click("padSettingsNoticeOk");
                Assert.False(play.Host.IsShown("padSettingsNotice"));
                play.UseProbeKits();
                play.Tap("PAD_1");
                Assert.True(play.SoundingFrames() > 0);
            }
            // The second start must find no damage to report. The count below then shows that the
            // broken file was kept once, under a name of its own, and that this start added no
            // further copy.
            using (var again = new PlayScreen(host: new HeadlessHost(dataDir: dir)))
                Assert.False(again.Host.IsShown("padSettingsNotice"));
            Assert.Single(Directory.GetFiles(dir, PadSettingsStore.FileName + ".damaged-*"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_save_that_fails_is_told_once_and_the_pad_keeps_its_setting_for_the_run()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-padeditor-").FullName;
        try
        {
            // A folder where the file should be: the write cannot replace it, as on a full or read-only disk.
            Directory.CreateDirectory(Path.Combine(dir, PadSettingsStore.FileName));
            // Declared inside the try block, so the scene is disposed before the finally block
            // deletes its folder.
            using var play = new PlayScreen(host: new HeadlessHost(dataDir: dir));
            var host = play.Host;
            RightClick(host, "PAD_1");
            host.Click("padChoke4");
            host.RunUntil(() => host.IsShown("padSettingsNotice"));
            Assert.Contains("could not be saved", Text(host, "padSettingsNoticeMessage"));
            host.Click("padSettingsNoticeOk");
            // The failed write must not roll the change back: the pad goes on with group 4 in
            // memory.
            Assert.Equal(4, Settings(play, 3, 0).ChokeGroup);

            host.Click("padChoke2");
            host.Wait(PadSettingsKeeper.SaveAfter * 4);
            // The second failure has to reach the log first; otherwise a missing notice could
            // simply mean that no save had been tried yet.
            host.RunUntil(() => host.Log.ErrorLines.Count(l => l.StartsWith("pad settings could not be saved", StringComparison.Ordinal)) >= 2);
            // One more frame gives a second notice the chance to appear before its absence is
            // checked.
            host.Step();
            Assert.False(host.IsShown("padSettingsNotice"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Dynamics_are_off_by_default_and_the_settings_row_keeps_the_choice()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-padeditor-").FullName;
        try
        {
            using (var play = new PlayScreen(host: new HeadlessHost(dataDir: dir)))
            {
                play.Tap("MainSetiing");
                var toggle = play.Host.Widget<Toggle>("padDynamics");
                Assert.False(toggle.IsOn);
                Assert.False(play.Runner.PadDynamics);
                // Goes through the settings row instead of setting the property, so both the link
                // to the runner and the storing of the choice are tested.
                play.Tap("padDynamics");
                Assert.True(play.Runner.PadDynamics);
            }
            // A new scene on the same folder: the toggle can be on here just because the choice
            // was stored, as the default is off.
            using (var again = new PlayScreen(host: new HeadlessHost(dataDir: dir)))
                Assert.True(again.Host.Widget<Toggle>("padDynamics").IsOn);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
