using PadDeck.Components;

namespace PadDeck.Tests.Looper;

public class LoopLayerTests
{
    [Theory]
    // start, end trims -> what eight silent blocks after a 3-block layer (1, 2, 3) sound like
    [InlineData(0, 1, new float[] { 1, 2, 3, 1, 2, 3, 1, 2 })]
    [InlineData(0, 0, new float[] { 1, 2, 3, 0, 1, 2, 3, 0 })]
    [InlineData(0, 2, new float[] { 1, 2, 1, 2, 1, 2, 1, 2 })]
    [InlineData(1, 1, new float[] { 1, 2, 3, 2, 3, 2, 3, 2 })]
    [InlineData(2, 1, new float[] { 1, 2, 3, 3, 3, 3, 3, 3 })]
    // Trims that do not fit the loop when it starts fall back to an untrimmed loop.
    [InlineData(5, 1, new float[] { 1, 2, 3, 1, 2, 3, 1, 2 })]
    [InlineData(0, 4, new float[] { 1, 2, 3, 1, 2, 3, 1, 2 })]
    [InlineData(2, 2, new float[] { 1, 2, 1, 2, 1, 2, 1, 2 })]
    public void Layer_one_loops_with_the_period_the_trims_give(int start, int end, float[] expected)
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        r.ROOLING_START = start;
        r.ROLLING_END = end;

        var whileRecording = rig.RecordLayer(1, 2, 3);

        Assert.Equal(new float[] { 1, 2, 3 }, whileRecording);
        Assert.Equal(2, r.ROLLING_COUNT);
        Assert.Equal(3, r.ROLLING_MODE);
        Assert.Equal(expected, rig.Silent(8));
    }

    [Fact]
    public void A_long_layer_replays_sample_exact_across_storage_chunk_edges()
    {
        // 960-sample blocks do not divide the storage chunks, so some blocks straddle two chunks.
        using var rig = new LooperRig();
        var r = rig.Runner;
        const int blocks = 150, size = 960;
        var recorded = new float[blocks * size];
        for (int i = 0; i < recorded.Length; i++) recorded[i] = (i % 9973) / 9973f;

        r.ROLLING();
        for (int b = 0; b < blocks; b++) r.OnAudioBlock(recorded.AsSpan(b * size, size).ToArray(), 2);
        r.ROLLING();
        r.ROLLING();
        for (int b = 0; b < blocks; b++) r.OnAudioBlock(new float[size], 2);
        r.ROLLING();

        // Two layers (the second silent) loop layer 1 back exactly, pass after pass.
        var heard = new float[2 * recorded.Length];
        for (int b = 0; b < 2 * blocks; b++)
        {
            var block = new float[size];
            r.OnAudioBlock(block, 2);
            block.CopyTo(heard, b * size);
        }
        Assert.Equal(recorded, heard[..recorded.Length]);
        Assert.Equal(recorded, heard[recorded.Length..]);
    }

    [Fact]
    public void A_trim_changed_while_looping_acts_on_the_next_wrap()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        rig.RecordLayer(1, 2, 3, 4);
        Assert.Equal(new float[] { 1, 2 }, rig.Silent(2));

        r.ROOLING_START = 2;
        Assert.Equal(new float[] { 3, 4, 3, 4 }, rig.Silent(4));
        r.ROLLING_END = 2;
        Assert.Equal(new float[] { 3, 3, 3 }, rig.Silent(3));
    }

    [Fact]
    public void Live_pads_are_mixed_over_the_loop_but_never_captured_with_it()
    {
        using var rig = new LooperRig();
        rig.RecordLayer(1, 2);
        Assert.Equal(new float[] { 1.5f, 2 }, rig.Blocks(0.5f, 0));

        // Layer 2 is recorded over the pass of layer 1 and holds only its own live blocks.
        var heard = rig.RecordLayer(10, 20);
        Assert.Equal(new float[] { 11, 22 }, heard);
        Assert.Equal(new float[] { 10, 10, 10, 10, 20, 20, 20, 20 }, rig.Runner.arr1.ToArray());
    }

    [Fact]
    public void Layer_two_longer_than_layer_one_sets_the_period_and_deleting_it_restores_layer_one()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        rig.RecordLayer(1, 2);
        Assert.Equal(2, r.ROLLING_MODE);

        r.ROLLING();
        Assert.Equal(2, r.ROLLING_MODE1);
        Assert.Equal(0, r.ROLLING_MODE);
        Assert.Equal(2 * LooperRig.L, r.arr1Lenght);
        // One pass of layer 1, then silence under the rest of the recording.
        Assert.Equal(new float[] { 11, 22, 30, 40 }, rig.Blocks(10, 20, 30, 40));
        r.ROLLING();

        Assert.Equal(4, r.ROLLING_COUNT);
        Assert.Equal(new float[] { 11, 22, 30, 40, 11, 22, 30 }, rig.Silent(7));
        // Layer 1 was extended with zeros up to the cursor.
        Assert.Equal(4 * LooperRig.L, r.arr.Count);

        r.previes_roll_delete();
        Assert.Equal(2, r.ROLLING_COUNT);
        Assert.Equal(2 * LooperRig.L, r.arr.Count);
        Assert.Equal(0, r.arr1.Count);
        Assert.Equal(2, r.ROLLING_MODE);
        // The cursor was left at block 3, past layer 1: one silent block, then layer 1 alone.
        Assert.Equal(new float[] { 0, 1, 2, 1, 2 }, rig.Silent(5));
    }

    [Theory]
    // end trim -> what is heard while layer 2 (10 .. 50) is recorded over a layer 1 of (1, 2, 3)
    [InlineData(1, new float[] { 11, 22, 33, 40, 50 })]
    [InlineData(0, new float[] { 11, 22, 33, 40, 50 })]
    [InlineData(2, new float[] { 11, 22, 30, 40, 50 })]
    public void The_layers_below_a_recording_play_one_pass_then_fall_silent(int end, float[] expected)
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        r.ROLLING_END = end;
        rig.RecordLayer(1, 2, 3);
        Assert.Equal(expected, rig.RecordLayer(10, 20, 30, 40, 50));

        // Straight on to layer 3: one pass of layers 1 + 2 where both have samples, then silence.
        Assert.Equal(new float[] { 11, 22, 33, 0, 0, 0, 0 }, rig.RecordLayer(0, 0, 0, 0, 0, 0, 0));
    }

    [Fact]
    public void Layer_two_shorter_than_layer_one_cuts_the_tail_of_layer_one()
    {
        using var rig = new LooperRig();
        rig.RecordLayer(1, 2, 3, 4);
        Assert.Equal(new float[] { 11, 22 }, rig.RecordLayer(10, 20));
        Assert.Equal(new float[] { 11, 22, 11, 22, 11 }, rig.Silent(5));
    }

    [Fact]
    public void Three_layers_loop_together_the_seventh_press_stops_them_and_delete_clears_the_way_to_a_new_loop()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        rig.RecordLayer(1, 2);
        rig.RecordLayer(10, 20);
        Assert.Equal(new float[] { 111, 222, 100 }, rig.RecordLayer(100, 200, 100));

        Assert.Equal(6, r.ROLLING_COUNT);
        // Period 3 (layer 3); layers 1 and 2 are silent on their third block.
        Assert.Equal(new float[] { 111, 222, 100, 111, 222, 100 }, rig.Silent(6));

        r.ROLLING();
        Assert.Equal(7, r.ROLLING_COUNT);
        Assert.Equal(new float[] { 0, 0, 0, 0 }, rig.Silent(4));
        Assert.Equal(new float[] { 0.5f }, rig.Blocks(0.5f));
        r.ROLLING();
        Assert.Equal(("3", true), (r.ROLLING_TEXT!.Text, r.Roling_delete!.Active));

        // The stopped looper's delete clears every layer: the looper is empty and records again.
        r.ROLLING_DELETE();
        Assert.Equal("Clear all layers?", r.deleteConfirmTitle!.Text);
        r.previes_roll_delete();
        Assert.Equal((0, 0, 0, 0, 0), (r.ROLLING_COUNT, r.ROLLING_MODE, r.arr.Count, r.arr1.Count, r.arr2.Count));
        Assert.Equal(("–", false), (r.ROLLING_TEXT.Text, r.Roling_delete.Active));
        Assert.Equal(new float[] { 0, 0 }, rig.Silent(2));
        Assert.Equal(new float[] { 7, 8 }, rig.RecordLayer(7, 8));
        Assert.Equal(new float[] { 7, 8, 7, 8 }, rig.Silent(4));
    }

    [Theory]
    // presses before the delete -> what the confirmation says, the state after it, and what
    // four silent blocks then sound like
    [InlineData(1, "The looper is empty again.", 0, new float[] { 0, 0, 0, 0 })]
    [InlineData(3, "Layer 1 keeps looping.", 2, new float[] { 1, 2, 1, 2 })]
    [InlineData(5, "Layers 1 and 2 keep looping.", 4, new float[] { 11, 22, 11, 22 })]
    public void Delete_while_a_layer_records_drops_it_and_the_layers_below_loop_again(int presses, string said, int after, float[] heard)
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        float[][] layers = [[1, 2], [10, 20], [100, 200, 300]];
        for (int i = 0; i < presses; i++)
        {
            r.ROLLING();
            if (i % 2 == 0) rig.Blocks(layers[i / 2]);
        }
        Assert.True(r.ROLLING_ENABLE);

        r.ROLLING_DELETE();
        Assert.Equal("Drop the layer being recorded?", r.deleteConfirmTitle!.Text);
        Assert.Equal(said, r.deleteConfirmText!.Text);
        r.previes_roll_delete();

        Assert.Equal((after, false), (r.ROLLING_COUNT, r.ROLLING_ENABLE));
        Assert.False(r.Roaling_image!.Active);
        Assert.Equal(heard, rig.Silent(4));
        Assert.Equal(0, (after == 4 ? r.arr2 : after == 2 ? r.arr1 : r.arr).Count);
        // The next press records that layer again from the start.
        r.ROLLING();
        Assert.Equal(after + 1, r.ROLLING_COUNT);
    }

    [Fact]
    public void Deleting_from_six_cuts_layer_two_back_and_loops_two_layers()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        rig.RecordLayer(1, 2);
        rig.RecordLayer(10, 20);
        rig.Silent(3); // layer 2 loop, cursor ends on block 1
        rig.RecordLayer(100, 200, 300, 400);
        rig.Silent(4); // zero extension of layers 1 and 2 to four blocks
        Assert.Equal(4 * LooperRig.L, r.arr1.Count);

        r.ROLLING_DELETE();
        Assert.True(r.waningPannel_forRolling!.Active);
        r.previes_roll_delete();

        Assert.False(r.waningPannel_forRolling.Active);
        Assert.Equal(4, r.ROLLING_COUNT);
        Assert.Equal(2 * LooperRig.L, r.arr1.Count);
        Assert.Equal(0, r.arr2.Count);
        Assert.Equal(2, r.ROLLING_MODE);
        // Layer 1 keeps the zeros state 6 added; both layers sound from block 0 again.
        Assert.Equal(4 * LooperRig.L, r.arr.Count);
        Assert.Equal(new float[] { 11, 22, 11, 22 }, rig.Silent(4));
        var lines = rig.Host.Log.DebugLines;
        Assert.Equal(["16", "8", "8"], lines.TakeLast(3));
    }

    [Fact]
    public void Deleting_from_two_empties_the_looper()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        rig.RecordLayer(1, 2, 3);
        rig.Silent(2);
        r.previes_roll_delete();

        Assert.Equal((0, 0, 0, 0), (r.ROLLING_COUNT, r.ROLLING_MODE, r.ROLLING_MODE_1, r.arr.Count));
        Assert.Equal(new float[] { 0, 0 }, rig.Silent(2));
        // The looper starts over from state 0.
        Assert.Equal(new float[] { 5 }, rig.RecordLayer(5));
        Assert.Equal(new float[] { 5, 5 }, rig.Silent(2));
    }

    [Fact]
    public void Deleting_from_the_empty_looper_only_hides_the_panel()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        var before = Snapshot(r);
        r.ROLLING_DELETE();
        r.previes_roll_delete();
        Assert.False(r.waningPannel_forRolling!.Active);
        Assert.Equal(before, Snapshot(r));
    }

    [Fact]
    public void The_cancel_keeps_every_layer()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        rig.RecordLayer(1, 2);
        r.ROLLING_DELETE();
        r.dontDelete_old_roll();
        Assert.False(r.waningPannel_forRolling!.Active);
        Assert.Equal(2, r.ROLLING_COUNT);
        Assert.Equal(new float[] { 1, 2 }, rig.Silent(2));
    }

    [Fact]
    public void An_empty_block_counts_and_moves_the_cursor_but_touches_no_sample()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        r.ROLLING();
        rig.Blocks(1, 2);
        r.OnAudioBlock([], 2);
        Assert.Equal(3, r.ROLLING_MODE);
        Assert.Equal(2 * LooperRig.L, r.arr.Count);
        r.ROLLING();

        Assert.Equal(1f, rig.Block());
        r.OnAudioBlock([], 2);
        Assert.Equal(2, r.ROLLING_MODE_1);
        // Block 2 of the loop is the empty one: nothing, then the loop wraps.
        Assert.Equal(new float[] { 0, 1, 2 }, rig.Silent(3));
        Assert.True(r.Audio_start_cheacker);
    }

    [Fact]
    public void Widgets_follow_the_presses()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        var seen = new List<(string, bool, bool)>();
        for (int i = 0; i < 7; i++)
        {
            r.ROLLING();
            seen.Add((r.ROLLING_TEXT!.Text, r.Roaling_image!.Active, r.Roling_delete!.Active));
        }
        Assert.Equal(
        [
            ("1", true, false), ("1", false, true), ("2", true, true), ("2", false, true),
            ("3", true, true), ("3", false, true), ("3", false, true),
        ], seen);
    }

    private static object Snapshot(runner r) => (r.ROLLING_COUNT, r.ROLLING_ENABLE, r.ROLLING_MODE, r.ROLLING_MODE_1,
        r.arr.Count, r.arr1.Count, r.arr2.Count, string.Join(",", r.arr.ToArray()));
}
