/*
 * Drives the looper and the recorder through a loaded scene and checks what the player sees:
 * labels, shown panels and slider ranges. The constructor loads the scene into a headless host and
 * takes the runner component from it, so a test starts with an empty looper. Clicks move the
 * looper from state to state, RenderBlocks supplies the audio blocks that fill a layer, and Step
 * advances the frames that the loop time counts. A layer takes a press, some blocks and a second
 * press, in that order.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Looper;

public sealed class LooperSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no looper state passes from one test to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly runner _runner;

    public LooperSceneTests()
    {
        _host.Load(1);
        _runner = _host.Component<runner>();
    }

    public void Dispose() => _host.Dispose();

    private string LoopTime => _host.Widget<Label>("roalingTimeText").Text;

    [Fact]
    public void Loop_time_restarts_with_each_new_loop_but_not_on_deletion()
    {
        _host.Click("ROLLING");
        _host.RenderBlocks(5);
        // These two frames pass while layer 1 records. The label below reads 42 and not 44, so
        // they do not count as loop time.
        _host.Step(2);
        _host.Click("ROLLING");
        _host.Step(42);
        Assert.Equal("Rolling --  00.00:00:42", LoopTime);

        _host.Click("ROLLING"); // recording layer 2: the label rests
        _host.RenderBlocks(3);
        _host.Step(5);
        Assert.Equal("Rolling --  00.00:00:42", LoopTime);

        _host.Click("ROLLING"); // looping two layers: a new loop
        _host.Step(3);
        Assert.Equal("Rolling --  00.00:00:03", LoopTime);

        _host.Click("Roling_delete");
        Assert.True(_host.IsShown("waningPannel_forRolling"));
        _host.Click("previes_roll_delete");
        Assert.Equal(2, _runner.ROLLING_COUNT);
        // Deleting layer 2 goes back to layer 1 without restarting the clock: 3 frames before the
        // deletion and 2 after it give 05.
        _host.Step(2);
        Assert.Equal("Rolling --  00.00:00:05", LoopTime);
    }

    [Fact]
    public void The_looper_button_steps_the_widgets_and_captures_the_pad_source()
    {
        Assert.False(_host.IsShown("Roaling_image"));
        Assert.False(_host.IsShown("Roling_delete"));

        _host.Click("ROLLING");
        Assert.True(_host.IsShown("Roaling_image"));
        Assert.Equal("1", _host.Widget<Label>("ROLLING_TEXT").Text);
        _host.RenderBlocks(6);
        _host.Click("ROLLING");

        // ROLLING_MODE holds the loop's length in blocks but arr holds samples, hence the factor
        // of the block length in the next check.
        Assert.Equal(6, _runner.ROLLING_MODE);
        Assert.Equal(6 * _host.OutputBlock.Length, _runner.arr.Count);
        Assert.False(_host.IsShown("Roaling_image"));
        Assert.True(_host.IsShown("Roling_delete"));
        Assert.True(_runner.Audio_start_cheacker);
    }

    [Fact]
    public void Deleting_layer_by_layer_down_to_none_shows_the_empty_looper()
    {
        _host.Click("ROLLING");
        _host.RenderBlocks(4);
        _host.Click("ROLLING");
        _host.Click("ROLLING");
        _host.RenderBlocks(4);
        _host.Click("ROLLING");
        _host.Step(3);

        // Two closed layers are state 4, and a deletion steps back by 2, so the passes end in
        // states 2 and 0. Only the second one hides the delete button.
        var seen = new List<(string, bool, string)>();
        for (int i = 0; i < 2; i++)
        {
            _host.Click("Roling_delete");
            _host.Click("previes_roll_delete");
            _host.Step(2);
            seen.Add((_host.Widget<Label>("ROLLING_TEXT").Text, _host.IsShown("Roling_delete"), _host.Widget<Label>("looperHint").Text));
        }
        Assert.Equal([("1", true, "Looping 1 layer - tap to add"), ("–", false, "Tap to record layer 1")], seen);
        _host.Step(5);
        Assert.Equal("Rolling --  00.00:00:00", LoopTime);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Trim_outside_a_loop_shows_the_warning_for_one_second(int presses)
    {
        // No press leaves the looper empty, one leaves layer 1 recording and three leave layer 2
        // recording, so in none of these cases is a closed loop playing. The blocks after a press
        // keep layer 1 from closing empty.
        for (int i = 0; i < presses; i++)
        {
            _host.Click("ROLLING");
            _host.RenderBlocks(2);
        }
        _host.Click("loopTimeEddit");
        Assert.True(_host.IsShown("RollingWaningPannel"));
        Assert.False(_host.IsShown("RollingTimePanne"));

        // The two waits straddle the second: still shown at 0.9 s, gone at 1.1 s.
        _host.Wait(0.9);
        Assert.True(_host.IsShown("RollingWaningPannel"));
        _host.Wait(0.2);
        Assert.False(_host.IsShown("RollingWaningPannel"));
    }

    [Fact]
    public void Trim_sliders_run_over_the_loop_in_whole_blocks_and_set_the_trims()
    {
        _host.Click("ROLLING");
        _host.RenderBlocks(12);
        _host.Click("ROLLING");

        _host.Click("loopTimeEddit");
        Assert.True(_host.IsShown("RollingTimePanne"));
        var start = _host.Widget<Slider>("startTime");
        var end = _host.Widget<Slider>("EndTime");
        Assert.Equal((0f, 12f, true), (start.MinValue, start.MaxValue, start.WholeNumbers));
        Assert.Equal(12f, end.MaxValue);
        // Opening the panel leaves the trims alone.
        Assert.Equal((0, 1), (_runner.ROOLING_START, _runner.ROLLING_END));

        _host.SetSlider("startTime", 4);
        _host.SetSlider("EndTime", 0);
        Assert.Equal((4, 0), (_runner.ROOLING_START, _runner.ROLLING_END));
        Assert.Equal("4", _host.Widget<Label>("startTimeShower").Text);
        Assert.Equal("0", _host.Widget<Label>("EndTimeShower").Text);

        _host.Click("TimeLoopPannelClose");
        Assert.False(_host.IsShown("RollingTimePanne"));
    }

    [Fact]
    public void Record_indicator_shows_exactly_while_recording_and_a_start_without_any_folder_is_told_on_the_notice()
    {
        _runner.RECODE_AUDIO_AND_SAVE();
        Assert.True(_host.IsShown("recordingImage_enable"));
        _host.RenderBlocks(3);
        _runner.RECODE_AUDIO_AND_SAVE();
        Assert.False(_host.IsShown("recordingImage_enable"));
        // The file is finished on the writer's own thread, so the test waits for that first; the
        // frame after it lets the runner see the ended take.
        Assert.True(_runner.outputStream!.WaitEnded(TimeSpan.FromSeconds(30)));
        _host.Frame();
        var h = WavFileCheck.AssertValid(Path.Combine(_host.Platform.Folders.Music, "RECORDS", "recode 0.wav"));
        Assert.Equal((uint)(3 * _host.OutputBlock.Length * 2), h.DataSize);

        string music = _host.Platform.Folders.Music;
        File.WriteAllText(Path.Combine(_host.DataDir, "blocked"), "x");
        var blocked = Path.Combine(_host.DataDir, "blocked");
        // The music folder and both fallbacks now point at a regular file, in which no folder can
        // be made, so the start has nowhere left to go.
        _host.Platform.Folders = _host.Platform.Folders with { Music = blocked, Data = blocked, Home = blocked };
        _runner.RECODE_AUDIO_AND_SAVE();
        Assert.False(_host.IsShown("recordingImage_enable"));
        Assert.True(_host.IsShown("recordSaveFailedPannel"));
        Assert.Equal("Recording not started", _host.Widget<Label>("recordSaveFailedPannelTitle").Text);
        _host.Click("closeRecordSaveFailed");
        Assert.False(_host.IsShown("recordSaveFailedPannel"));
    }
}
