/*
 * Checks how SdlAudioDevice opens, fails, retries and reopens, as seen in the OutputStatus and the
 * log it shares with the test. Each test sets SDL's driver hint before an open, places a request
 * on the status and calls Tick itself, then reads the outcome. A renderer that only counts blocks
 * shows whether rendering goes on.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using PadDeck.Tests.Sdl;
using static SDL.SDL3;

namespace PadDeck.Tests.Output;

/// <summary>The SDL device's life on SDL's dummy driver and a driver that does not exist: no sound card needed.</summary>
[Collection(SdlCollection.Name)]
public class DeviceLifeTests
{
    /// <summary>
    /// Leaves the buffer as it is and only counts. The count is raised with Interlocked because
    /// blocks are rendered while the test's thread reads it.
    /// </summary>
    private sealed class CountingRenderer : IAudioRenderer
    {
        public int SampleRate => AudioFormat.SampleRate;
        public int Channels => AudioFormat.Channels;
        public int BlockFrames => 256;
        public long Blocks;
        public void RenderBlock(float[] output) => Interlocked.Increment(ref Blocks);
    }

    private static void Wait(Func<bool> condition, string what, Action? tick = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what} did not happen");
            tick?.Invoke();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Without_a_device_at_start_the_player_is_told_and_a_retry_opens_one_while_the_mixer_never_stops()
    {
        // A driver name SDL does not know makes the open fail on any machine, with or without a
        // sound card.
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "no-such-driver");
        var log = new Logs();
        var renderer = new CountingRenderer();
        var status = new OutputStatus();
        using var device = new SdlAudioDevice(renderer, log, 512, status);
        device.Start();
        Assert.Equal(OutputState.NoDevice, status.State);
        Assert.Equal(OutputStatus.NoDeviceMessage, status.Message);

        // A retry that fails again says so and leaves the player where they were.
        status.RequestRetry();
        device.Tick();
        Assert.Equal(OutputState.NoDevice, status.State);
        Assert.Contains(log.ErrorLines, l => l.StartsWith("audio: still no sound device", StringComparison.Ordinal));

        // The count must grow although no device is open, which shows that blocks are still pulled
        // from the renderer.
        Wait(() => renderer.Blocks >= 10, "silent blocks");
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        status.RequestRetry();
        device.Tick();

        Assert.Equal(OutputState.Playing, status.State);
        Assert.Null(status.Message);
        Assert.False(device.IsSilent);
        Assert.Equal("dummy", status.Driver);
        Assert.True(status.GrantedFrames > 0);
        long before = device.BlocksRendered;
        Wait(() => device.BlocksRendered > before + 10, "blocks from the device");
        // The renderer's count includes the blocks from before the device opened, so
        // BlocksRendered must cover both phases. The two are read one after the other while
        // rendering goes on, hence the tolerance.
        Assert.Equal(Interlocked.Read(ref renderer.Blocks), device.BlocksRendered, tolerance: 2);
    }

    [Fact]
    public void A_new_period_reopens_the_device_with_it_and_one_out_of_range_is_refused()
    {
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        var log = new Logs();
        var renderer = new CountingRenderer();
        var status = new OutputStatus();
        int? granted = null;
        using var device = new SdlAudioDevice(renderer, log, 512, status) { GrantedChanged = g => granted = g };
        device.Start();
        Assert.Equal(512, status.RequestedFrames);

        // Choose returns a non-null result for a refusal and null when it accepts. The refused
        // 8192 must leave 512 in place even after a Tick.
        Assert.NotNull(status.Choose(null, 8192));
        device.Tick();
        Assert.Equal(512, status.RequestedFrames);

        Assert.Null(status.Choose(OutputStatus.DefaultDeviceName, 2048));
        device.Tick();
        Assert.Equal(OutputState.Playing, status.State);
        Assert.Equal(2048, status.RequestedFrames);
        // Compared with the status and not with 2048, because a driver may grant another size than
        // the one requested.
        Assert.Equal(status.GrantedFrames, granted);
        long before = device.BlocksRendered;
        Wait(() => device.BlocksRendered > before + 10, "blocks after the reopen");
        // One line for the start and one for the reopen; the refused choice must not have opened
        // the device again.
        Assert.Equal(2, log.DebugLines.Count(l => l.StartsWith("audio: dummy device, ", StringComparison.Ordinal)));
    }
}
