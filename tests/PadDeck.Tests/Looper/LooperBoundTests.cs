using PadDeck.Components;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Looper;

/// <summary>The trims kept to the loop they act on, and the bound on a layer's length.</summary>
public sealed class LooperBoundTests
{
    [Fact]
    public void Trims_of_a_long_loop_do_not_carry_into_a_shorter_one()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        rig.RecordLayer(1, 2, 3, 4, 5, 6, 7, 8);
        r.ROOLING_START = 6;
        r.ROLLING_END = 3;
        rig.RecordLayer(0, 0, 0, 0, 0, 0, 0, 0);
        // A layer 3 of two blocks: a cut of 3 and a start at block 6 do not fit it.
        rig.RecordLayer(100, 200);

        Assert.Equal((0, 1), (r.ROOLING_START, r.ROLLING_END));
        Assert.Equal(new float[] { 101, 202, 101, 202 }, rig.Silent(4));
    }

    [Fact]
    public void Deleting_down_to_no_layer_drops_the_trims_so_a_new_layer_loops_whole()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        rig.RecordLayer(1, 2, 3, 4, 5, 6);
        r.ROOLING_START = 3;
        r.ROLLING_END = 2;
        r.previes_roll_delete();

        Assert.Equal(new float[] { 7, 8, 9 }, rig.RecordLayer(7, 8, 9));
        Assert.Equal(new float[] { 7, 8, 9, 7, 8, 9 }, rig.Silent(6));
    }

    [Fact]
    public void A_loop_shortened_by_a_delete_keeps_its_trims_inside_it()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        rig.RecordLayer(1, 2, 3);
        rig.RecordLayer(10, 20, 30, 40, 50, 60);
        r.ROOLING_START = 4;
        r.previes_roll_delete();

        // Back to layer 1 of three blocks: a start at block 4 would sound nothing but block 4.
        Assert.Equal(0, r.ROOLING_START);
        rig.Silent(6);
        Assert.Equal(new float[] { 1, 2, 3, 1, 2, 3 }, rig.Silent(6));
    }

    [Fact]
    public void The_trim_panel_opens_on_the_trims_in_force_and_its_sliders_stay_inside_the_loop()
    {
        using var host = new HeadlessHost();
        host.Load(1);
        var r = host.Component<runner>();
        var start = host.Widget<Slider>("startTime");
        var end = host.Widget<Slider>("EndTime");

        host.Click("ROLLING");
        host.RenderBlocks(20);
        host.Click("ROLLING");
        host.Click("loopTimeEddit");
        host.SetSlider("EndTime", 5);
        host.SetSlider("startTime", 15);
        Assert.Equal((15, 5), (r.ROOLING_START, r.ROLLING_END));

        // A start past the pass's last block (20 - 5) is held at it; a longer cut pulls it back.
        host.SetSlider("startTime", 18);
        Assert.Equal((15, 15f, "15"), (r.ROOLING_START, start.Value, host.Widget<Label>("startTimeShower").Text));
        host.SetSlider("EndTime", 8);
        Assert.Equal((12, 8), (r.ROOLING_START, r.ROLLING_END));
        Assert.Equal(("12", "8"), (host.Widget<Label>("startTimeShower").Text, host.Widget<Label>("EndTimeShower").Text));
        host.Click("TimeLoopPannelClose");

        // A shorter layer 2 sets the loop: the panel opens on the bound values, and opening
        // it changes no trim.
        host.Click("ROLLING");
        host.RenderBlocks(10);
        host.Click("ROLLING");
        Assert.Equal((0, 8), (r.ROOLING_START, r.ROLLING_END));
        host.Click("loopTimeEddit");
        Assert.Equal((0f, 8f, 10f), (start.Value, end.Value, end.MaxValue));
        Assert.Equal(("0", "8"), (host.Widget<Label>("startTimeShower").Text, host.Widget<Label>("EndTimeShower").Text));
        Assert.Equal((0, 8), (r.ROOLING_START, r.ROLLING_END));
    }

    [Theory]
    // layers of (1, 2) recorded before -> the loop once the full layer (5, 6, 7) closed
    [InlineData(0, new float[] { 5, 6, 7, 5 })]
    [InlineData(1, new float[] { 6, 8, 7, 6 })]
    [InlineData(2, new float[] { 7, 10, 7, 7 })]
    public void A_full_layer_closes_as_a_press_would_and_the_looper_goes_on(int layersBefore, float[] loop)
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        for (int i = 0; i < layersBefore; i++) rig.RecordLayer(1, 2);
        r.LayerSampleLimit = 3 * LooperRig.L;
        var hint = r.LooperHint = new Label("looperHint", default);

        r.ROLLING();
        rig.Blocks(5, 6, 7, 8, 9);
        // Only three blocks fit; the later ones were neither kept nor counted.
        var layer = layersBefore switch { 0 => r.arr, 1 => r.arr1, _ => r.arr2 };
        Assert.Equal(3 * LooperRig.L, layer.Count);
        Assert.Equal(3, r.ROLLING_MODE);

        r.timeUpdateScreen().MoveNext();
        Assert.Equal((2 * layersBefore + 2, false), (r.ROLLING_COUNT, r.ROLLING_ENABLE));
        Assert.Equal($"Layer {layersBefore + 1} is full (0 min) - looping", hint.Text);
        Assert.Equal(loop, rig.Silent(4));

        // The looper keeps working: the next layer records and loops as usual.
        if (layersBefore < 2)
        {
            rig.RecordLayer(40, 50);
            Assert.Equal(2 * layersBefore + 4, r.ROLLING_COUNT);
        }
    }
}
