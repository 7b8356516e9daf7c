/*
 * Checks the looper and recorder while a second thread runs the audio callback, and checks that
 * the callback allocates nothing once warmed up. The first test fires random presses beside the
 * audio thread and examines the state after each one, then the files. The second keeps editing
 * beside a playing loop and compares every block heard with the expected period. The third runs on
 * one thread and measures allocations. Results written by an audio thread are judged only after it
 * has been joined.
 */
using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;
using PadDeck.Tests.Audio;

namespace PadDeck.Tests.Looper;

/// <summary>
/// DisableParallelization keeps xUnit from running this collection beside others; the Collection
/// attribute must carry the same name for the tests to belong to it.
/// </summary>
[CollectionDefinition(nameof(SerialLooperCollection), DisableParallelization = true)]
public sealed class SerialLooperCollection;

// Serial: both tests depend on the shared chunk pools, which parallel tests would drain.
[Collection(nameof(SerialLooperCollection))]
public class LooperThreadingTests
{
    private const int BlockSamples = 512;

    [Fact]
    public void Presses_racing_the_audio_thread_never_tear_the_state_and_every_file_is_valid()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        // The rig makes no sliders, so the test supplies its own, set to 0 and 1, the trims of a
        // fresh loop.
        r.startTime = new Slider("startTime", default) { WholeNumbers = true, MaxValue = 8 };
        r.EndTime = new Slider("EndTime", default) { WholeNumbers = true, MaxValue = 8 };
        r.startTime.SetValueWithoutNotify(0);
        r.EndTime.SetValueWithoutNotify(1);

        long blocks = 0;
        Exception? audioFault = null;
        using var stop = new CancellationTokenSource();
        var audio = new Thread(() =>
        {
            var data = new float[BlockSamples];
            // Fixed seeds repeat the samples and the press choices, but not how the two threads
            // interleave.
            var rng = new Random(7);
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    // Values run from -1.2 to 1.2, so some samples lie beyond full scale and the
                    // recorder must limit them.
                    for (int i = 0; i < data.Length; i++) data[i] = (float)(rng.NextDouble() * 2.4 - 1.2);
                    r.OnAudioBlock(data, 2);
                    Interlocked.Increment(ref blocks);
                }
            }
            catch (Exception e)
            {
                // An exception left unhandled on this thread would end the test process. Stored
                // here, it stops the press loop and is reported after the join.
                audioFault = e;
            }
        }) { IsBackground = true, Name = "stress audio" };
        audio.Start();

        var rng = new Random(11);
        int saves = 0;
        try
        {
            for (int press = 0; press < 4000 && audioFault == null; press++)
            {
                // Let a few blocks through, so presses land on blocks in flight.
                long until = Interlocked.Read(ref blocks) + rng.Next(0, 4);
                while (Interlocked.Read(ref blocks) < until && audioFault == null) Thread.SpinWait(20);

                switch (rng.Next(8))
                {
                    case 0:
                    case 1:
                        // Past state 6 the looper goes silent for good; keep it mostly in play.
                        if (r.ROLLING_COUNT < 6 || rng.Next(1000) == 0) r.ROLLING();
                        break;
                    case 2:
                        r.ROLLING_DELETE();
                        r.previes_roll_delete();
                        break;
                    case 3:
                        // Counted before the press: in mode 1 a take is running, so this press
                        // ends it and one more file is due.
                        if (r.RECODE_MODE == 1) saves++;
                        r.RECODE_AUDIO_AND_SAVE();
                        break;
                    case 4:
                        r.startTime.Value = rng.Next(0, 9);
                        break;
                    case 5:
                        r.EndTime.Value = rng.Next(0, 9);
                        break;
                    case 6:
                        r.ROLLING_DELETE();
                        r.dontDelete_old_roll();
                        break;
                    default:
                        r.loopTimeEddit();
                        break;
                }
                AssertConsistent(r);
            }
            // A take still running after the last press is ended here, so that its file is counted
            // and finished too.
            if (r.RECODE_MODE == 1)
            {
                saves++;
                r.RECODE_AUDIO_AND_SAVE();
            }
        }
        finally
        {
            // Runs even when a check in the loop fails, so the audio thread is gone before the rig
            // is disposed.
            stop.Cancel();
            audio.Join();
        }

        Assert.Null(audioFault);
        // Guards against an empty pass: with hardly any blocks run, the presses would have raced
        // nothing.
        Assert.True(blocks > 1000, $"the audio thread ran only {blocks} blocks");
        // Every take's writer finishes and names its file on its own thread.
        rig.Host.RunUntil(() => Directory.GetFiles(rig.RecordsFolder, "*.wav").Length == saves &&
                                !Directory.GetFiles(rig.RecordsFolder, "partial take *").Any(), 60);
        rig.Settle();
        Assert.Equal(0, r.UnsavedRecordings);
        var files = Directory.GetFiles(rig.RecordsFolder, "recode *.wav");
        Assert.Equal(saves, files.Length);
        foreach (var f in files)
        {
            var h = WavFileCheck.AssertValid(f);
            Assert.Equal(2, h.Channels);
            // Whole blocks only: a stop never cut a block in half.
            Assert.Equal(0u, h.DataSize % (2 * BlockSamples));
        }
    }

    /// <summary>
    /// Checks the rules that tie the looper's fields together, inside one HandOver edit so that the
    /// values are read as a set. Odd states 1, 3 and 5 record layers 1, 2 and 3, and a layer not
    /// yet reached must be empty: in state 2 arr may hold samples, but arr1 and arr2 may not. Layer
    /// and take lengths must be whole blocks.
    /// </summary>
    private static void AssertConsistent(runner r)
    {
        using (r.HandOver.Edit())
        {
            Assert.Equal(r.ROLLING_COUNT is 1 or 3 or 5, r.ROLLING_ENABLE);
            Assert.Equal(r.RECODE_MODE == 1, r.RECORDING_ENABLE_MODE);
            Assert.Equal(r.RECODE_MODE == 1, r.recordingImage_enable!.Active);
            foreach (var layer in new[] { r.arr, r.arr1, r.arr2 }) Assert.Equal(0, layer.Count % BlockSamples);
            if (r.ROLLING_COUNT == 0) Assert.Equal(0, r.arr.Count);
            if (r.ROLLING_COUNT <= 2) Assert.Equal(0, r.arr1.Count);
            if (r.ROLLING_COUNT <= 4) Assert.Equal(0, r.arr2.Count);
            if (r.RECORDING_ENABLE_MODE) Assert.Equal(0, r.outputStream!.SamplesAppended % BlockSamples);
        }
    }

    [Fact]
    public void A_loop_keeps_its_period_to_the_block_while_the_main_thread_edits_beside_it()
    {
        // Layer 1 of 37 blocks and layer 2 of 50, each marked on its block 0: two layers loop
        // with layer 2's period, so exactly every 50th block sounds, and sounds 1 + 2.
        using var rig = new LooperRig();
        var r = rig.Runner;
        r.startTime = new Slider("startTime", default) { WholeNumbers = true, MaxValue = 50 };
        r.EndTime = new Slider("EndTime", default) { WholeNumbers = true, MaxValue = 50 };
        var layer1 = new float[37];
        layer1[0] = 1;
        var layer2 = new float[50];
        layer2[0] = 2;
        // Layer 1 is shorter than the final loop and stays silent past its end: block 37 of a pass
        // gives 0, not another 1.
        rig.RecordLayer(layer1);
        rig.Silent(5);
        rig.RecordLayer(layer2);
        Assert.Equal(4, r.ROLLING_COUNT);

        // 400 passes of the 50-block loop, so that one block skipped or repeated shifts all later
        // marks and shows up.
        const int blocks = 50 * 400;
        var heard = new float[blocks];
        var audio = new Thread(() =>
        {
            var data = new float[LooperRig.L];
            for (int b = 0; b < blocks; b++)
            {
                // The callback mixes the loop into the buffer it is given, so without clearing,
                // the last mix would come back as live input.
                Array.Clear(data);
                r.OnAudioBlock(data, 2);
                heard[b] = data[0];
            }
        }) { IsBackground = true, Name = "period audio" };
        audio.Start();
        // What the main thread does while a loop plays: the storage upkeep of every frame, the
        // trim panel opened and its sliders set to the trims in force.
        while (audio.IsAlive)
        {
            r.KeepAudioStorageAhead();
            r.loopTimeEddit();
            r.startTime.Value = 0;
            r.EndTime.Value = 1;
            r.EndTimeRollingSetting();
            r.startTimeRollingSetting();
        }
        audio.Join();

        var wrong = Enumerable.Range(0, blocks).Where(b => heard[b] != (b % 50 == 0 ? 3f : 0f)).Take(5).ToArray();
        Assert.True(wrong.Length == 0, $"blocks off the period: {string.Join(", ", wrong.Select(b => $"{b}={heard[b]}"))}");
        // The edits left the loop as it was: 50 blocks long, with an end trim of 1, which cuts
        // nothing off.
        Assert.Equal((4, 50, 1), (r.ROLLING_COUNT, r.ROLLING_MODE, r.ROLLING_END));
    }

    [Fact]
    public void Steady_state_blocks_allocate_nothing_with_three_layers_and_the_recorder_on()
    {
        using var rig = new LooperRig();
        var r = rig.Runner;
        var data = new float[BlockSamples];
        // Refills the buffer before each block, because the callback leaves its mix in it. The
        // buffer is shared by all calls, so the helper itself adds no array to the measurement.
        void Run(int n, float v)
        {
            for (int b = 0; b < n; b++)
            {
                Array.Fill(data, v);
                r.OnAudioBlock(data, 2);
            }
        }
        for (int layer = 0; layer < 3; layer++)
        {
            r.ROLLING();
            Run(20 + 10 * layer, 0.1f * (layer + 1));
            r.ROLLING();
        }
        Assert.Equal(6, r.ROLLING_COUNT);
        r.RECODE_AUDIO_AND_SAVE();
        Run(100, 0.05f); // warm-up: first passes, zero extension, JIT

        // Only the audio callback runs in the measured windows, so the pool is topped up
        // beforehand.
        ChunkPool<float>.Shared.TopUp();
        var meter = new AllocationMeter();
        // The delegate is created once, outside the measurement, so it does not count as an
        // allocation of the audio path.
        Action window = () => Run(10, 0.05f);
        for (int i = 0; i < 50; i++) meter.Measure(window);

        r.RECODE_AUDIO_AND_SAVE();
        rig.Settle();
        meter.AssertNothingAllocated();
        // 100 warm-up blocks and 50 windows of 10 make 600 blocks, at 2 bytes per sample.
        Assert.Equal((uint)(600 * BlockSamples * 2), WavFileCheck.AssertValid(r.LastSavedRecording!).DataSize);
    }
}
