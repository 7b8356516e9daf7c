/*
 * Runs the audio device with a renderer whose samples form a running count, so lost, repeated or
 * reordered blocks become visible in the output. Each test chooses an SDL driver by hint, creates
 * and starts the device, then polls its counters, because rendering goes on outside the test's own
 * thread. Where logs or the output file are examined, the device is disposed first.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using static SDL.SDL3;

namespace PadDeck.Tests.Sdl;

/// <summary>The SDL audio device against SDL's dummy, disk and missing drivers; no sound card needed.</summary>
[Collection(SdlCollection.Name)]
public class AudioDeviceTests
{
    /// <summary>Writes a running count into every sample, so the output shows which block went where.</summary>
    private sealed class CountingRenderer : IAudioRenderer
    {
        /// <summary>
        /// Carries on from block to block, so the count has no break at a block boundary.
        /// </summary>
        private int _next;
        public int SampleRate => AudioFormat.SampleRate;
        public int Channels => AudioFormat.Channels;
        public int BlockFrames => 256;
        /// <summary>
        /// Volatile because the test flips it while rendering may be reading it elsewhere.
        /// </summary>
        public volatile bool Fail;
        public int Blocks;

        public void RenderBlock(float[] output)
        {
            // Thrown before anything is written or counted, so a faulty block advances neither the
            // running count nor Blocks.
            if (Fail) throw new InvalidOperationException("mixer fault");
            // Small exact fractions: the disk driver writes them back bit for bit.
            for (int i = 0; i < output.Length; i++) output[i] = (_next++ % 65536) / 65536f;
            Blocks++;
        }
    }

    /// <summary>
    /// Polls every 5 ms and throws after 20 s, so a stalled device fails with a named condition
    /// instead of hanging the run.
    /// </summary>
    private static void Wait(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what} did not happen");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// SDL consults this hint when its audio subsystem starts, so it has to be set before the
    /// device is created.
    /// </summary>
    private static void UseDriver(string name) => SDL_SetHint(SDL_HINT_AUDIO_DRIVER, name);

    [Fact]
    public void The_dummy_device_pulls_whole_blocks_and_says_what_it_was_granted()
    {
        UseDriver("dummy");
        var log = new Logs();
        var renderer = new CountingRenderer();
        using (var device = new SdlAudioDevice(renderer, log, requestedFrames: 128))
        {
            device.Start();
            Wait(() => device.BlocksRendered >= 20, "20 blocks");

            Assert.False(device.IsSilent);
            Assert.Equal("dummy", device.Name);
            Assert.True(device.GrantedFrames > 0);
        }
        var line = Assert.Single(log.DebugLines, l => l.StartsWith("audio:"));
        Assert.Matches(@"^audio: dummy device, \d+ frames per period granted \(requested 128\), block 256 frames$", line);
    }

    [Fact]
    public void The_output_is_every_block_once_in_order()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("paddeck-disk-").FullName, "out.raw");
        UseDriver("disk");
        SDL_SetHint("SDL_AUDIO_DISK_OUTPUT_FILE", file);
        var renderer = new CountingRenderer();
        using (var device = new SdlAudioDevice(renderer, new Logs(), requestedFrames: 96))
        {
            device.Start();
            // A tenth of a second of stereo 32-bit floats at 48 kHz: 48000 * 2 * 4 / 10 = 38400
            // bytes.
            Wait(() => File.Exists(file) && new FileInfo(file).Length >= 48_000 * 2 * 4 / 10, "a tenth of a second on disk");
        }

        var bytes = File.ReadAllBytes(file);
        // Integer division leaves out a trailing partial sample, if there is one.
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        // Whatever size the device asks for, what comes out is the mixer's blocks back to back:
        // nothing dropped at a request boundary, nothing repeated.
        int firstNonSilent = Array.FindIndex(samples, s => s != 0);
        Assert.True(firstNonSilent >= 0, "nothing but silence was written");
        int start = firstNonSilent - 1; // the very first sample of the count is 0
        // If the first non-zero sample is at index 5, start is 4: index 4 must hold 0, index 5
        // must hold 1/65536, and so on. If it is at index 0, start is -1 and the loop begins at 0,
        // expecting 1/65536 there.
        for (int i = Math.Max(start, 0); i < samples.Length; i++)
            Assert.Equal(((i - start) % 65536) / 65536f, samples[i]);
    }

    [Fact]
    public void Without_any_device_the_mixer_is_still_pulled_in_real_time()
    {
        UseDriver("no-such-driver");
        var log = new Logs();
        var renderer = new CountingRenderer();
        using (var device = new SdlAudioDevice(renderer, log, 128))
        {
            device.Start();
            Wait(() => device.BlocksRendered >= 10, "10 silent blocks");

            Assert.True(device.IsSilent);
            // Zero granted frames goes with silent running, where no device has granted a period.
            Assert.Equal(0, device.GrantedFrames);
        }
        Assert.Single(log.DebugLines, l => l.StartsWith("audio: no output device (") && l.EndsWith("); running silent"));
        Assert.Empty(log.ErrorLines);
    }

    [Fact]
    public void A_mixer_fault_becomes_silence_and_the_device_keeps_running()
    {
        UseDriver("dummy");
        var renderer = new CountingRenderer { Fail = true };
        using var device = new SdlAudioDevice(renderer, new Logs(), 128);
        device.Start();
        Wait(() => device.RenderFaults >= 3, "three faulty blocks");
        renderer.Fail = false;

        // Blocks grows only after a block is completely filled, so reaching three proves that
        // rendering resumed after the faults.
        Wait(() => renderer.Blocks >= 3, "the mixer recovering");
    }
}
