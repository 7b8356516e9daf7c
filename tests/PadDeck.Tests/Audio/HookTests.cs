/*
 * Tests the block hooks on a source: call order, the shared array, their place after volume, fault
 * handling, and changes made while another thread renders. Recorder and Thrower are the two hooks
 * used to observe this; one logs and alters blocks, the other fails on a chosen call. Hook faults
 * do not come out of Render; they are held until ReportFaults writes them to a log.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

public class HookTests
{
    /// <summary>
    /// Logs its name on each call and adds a fixed amount to the samples, so both the order and the
    /// in-place edit can be checked from outside.
    /// </summary>
    private sealed class Recorder(List<string> calls, string name, float add = 0) : IAudioBlockHook
    {
        public float[]? Seen;
        public int Channels;

        public void OnAudioBlock(float[] data, int channels)
        {
            calls.Add(name);
            // Throwing gets the hook switched off, so a swapped array shows up as missing calls or
            // as output without its addition.
            if (Seen != null && !ReferenceEquals(Seen, data)) throw new InvalidOperationException("a new array");
            Seen = data;
            Channels = channels;
            for (int i = 0; i < data.Length; i++) data[i] += add;
        }
    }

    /// <summary>
    /// Throws on one call only and would run normally afterwards, so a Calls value that stays at
    /// onCall proves it was not called again.
    /// </summary>
    private sealed class Thrower(int onCall) : IAudioBlockHook
    {
        public int Calls;

        public void OnAudioBlock(float[] data, int channels)
        {
            if (++Calls == onCall) throw new InvalidOperationException("broken hook");
        }
    }

    [Fact]
    public void Hooks_run_every_block_in_attach_order_on_the_same_array_and_change_it_in_place()
    {
        var f = new AudioFixture();
        var calls = new List<string>();
        var first = new Recorder(calls, "first", add: 0.25f);
        var second = new Recorder(calls, "second", add: 0.5f);
        f.Source.AddBlockHook(first);
        f.Source.AddBlockHook(second);

        var output = f.Render(2); // nothing playing: hooks still see every block

        Assert.Equal(["first", "second", "first", "second"], calls);
        Assert.Equal(2, first.Channels);
        Assert.Equal(Block * 2, first.Seen!.Length);
        // 0.25 + 0.5 in both blocks also shows that the reused array starts from silence;
        // leftovers would make the second block 1.5.
        Assert.All(output, s => Assert.Equal(0.75f, s, 6));
    }

    [Fact]
    public void Hooks_see_the_block_after_volume_and_before_the_mix()
    {
        var f = new AudioFixture();
        var seen = new Recorder([], "seen");
        f.Source.AddBlockHook(seen);
        f.Source.Volume = 0.5f;
        // Lets the volume ramp finish, so the first sample of the next block is already scaled by
        // 0.5.
        f.Render(1);
        f.Source.PlayOneShot(Constant(10, 1f));

        f.Render(1);

        Assert.Equal(0.5f, seen.Seen![0], 6);
    }

    [Fact]
    public void A_hook_that_throws_is_switched_off_reported_once_and_the_others_keep_running()
    {
        var f = new AudioFixture();
        var log = new Logs();
        var calls = new List<string>();
        var thrower = new Thrower(onCall: 2);
        f.Source.AddBlockHook(thrower);
        f.Source.AddBlockHook(new Recorder(calls, "after"));
        f.Source.PlayOneShot(Constant(Rate, 0.5f));

        // The second of five blocks breaks the hook. The sound must still fill all five, including
        // the block where the exception occurred.
        var output = f.Render(5);
        f.System.ReportFaults(log);
        // The second report must add nothing, which the single error line below confirms.
        f.System.ReportFaults(log);

        Assert.Equal(2, thrower.Calls);
        Assert.Equal(5, calls.Count);
        Assert.Equal(Block * 5, SoundingFrames(output));
        var line = Assert.Single(log.ErrorLines);
        Assert.Contains("broken hook", line);
    }

    [Fact]
    public void Hooks_and_sources_change_safely_while_another_thread_renders()
    {
        var f = new AudioFixture();
        var device = new ManualAudioDevice(f.System);
        var stop = false;
        Exception? failure = null;
        // An exception that escaped this thread would end the test process, so it is kept and
        // checked after Join.
        var renderer = new Thread(() =>
        {
            try { while (!Volatile.Read(ref stop)) device.Render(1); }
            catch (Exception e) { failure = e; }
        });
        renderer.Start();

        // Every pass takes out the hook and the source it put in, so the lists must end as they
        // began: no hooks, and only the fixture's own source.
        for (int i = 0; i < 2000; i++)
        {
            var hook = new LowPassFilter { Enabled = true };
            f.Source.AddBlockHook(hook);
            var extra = f.System.CreateSource($"extra {i}");
            extra.PlayOneShot(Constant(64, 0.1f));
            f.System.RemoveSource(extra);
            f.Source.RemoveBlockHook(hook);
        }
        // The volatile write makes the stop visible to the render loop, and Join ensures that no
        // block is in progress when the results are read.
        Volatile.Write(ref stop, true);
        renderer.Join();

        Assert.Null(failure);
        Assert.Empty(f.Source.Hooks);
        Assert.Single(f.System.Sources);
    }
}
