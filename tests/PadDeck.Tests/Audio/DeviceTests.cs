/*
 * Checks three ways of driving an audio system: a manual device that renders on request, an
 * offline one that fills buffers, and a real-time silent one with its own thread. The tests start
 * a sound, let the device pull blocks, and compare the sounding frames with the device and system
 * counters. Buffers are interleaved stereo, so a block holds two floats per frame.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

public class DeviceTests
{
    [Fact]
    public void The_manual_device_renders_exactly_the_blocks_asked_for()
    {
        var f = new AudioFixture();
        f.Source.PlayOneShot(Constant(Block + 5, 0.5f));

        var output = f.Device.Render(3);

        Assert.Equal(3 * Block * 2, output.Length);
        Assert.Equal(3, f.Device.BlocksRendered);
        Assert.Equal(3L * Block, f.System.FramesRendered);
        Assert.Equal(Block + 5, SoundingFrames(output));
        // Two blocks of two channels come before the last one, so it begins at float 4 * Block.
        Assert.Equal(output[(4 * Block)..], f.Device.LastBlock);
    }

    [Fact]
    public void The_offline_device_fills_any_length_and_hands_out_blocks()
    {
        var system = new AudioSystem(new ManualClock { Now = 1 }, 128);
        var source = system.CreateSource("s");
        source.PlayOneShot(Constant(1000, 0.5f));
        var device = new OfflineAudioDevice(system);

        // Five blocks of 128 frames give 640, so the last 60 frames need a sixth. The 1000-frame
        // sound outlasts the buffer, hence all 700 frames sound.
        var buffer = new float[2 * 700];
        device.Render(buffer);
        int blocks = 0;
        device.Render(4, block => { blocks++; Assert.Equal(256, block.Length); });

        Assert.Equal(700, SoundingFrames(buffer));
        Assert.Equal(4, blocks);
        Assert.Equal((6 + 4) * 128L, system.FramesRendered); // 700 frames take 6 blocks
    }

    [Fact]
    public void The_silent_device_keeps_rendering_on_its_own_thread_until_disposed()
    {
        var system = new AudioSystem(new SystemClock());
        var source = system.CreateSource("s");
        source.Clip = Constant(Block * 4, 0.5f);
        source.Play();
        var device = new RealtimeSilentDevice(system);

        device.Start();
        // The deadline only keeps a stuck device from hanging the test; the IsPlaying assertion
        // below then fails.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (source.IsPlaying && DateTime.UtcNow < deadline) Thread.Sleep(5);
        device.Dispose();
        // Read after Dispose and compared again after a pause, so a thread that was still
        // rendering would show as a higher count.
        long rendered = device.BlocksRendered;
        Thread.Sleep(30);

        Assert.False(source.IsPlaying);
        Assert.True(rendered >= 4);
        Assert.Equal(rendered, device.BlocksRendered);
        Assert.Null(device.Failure);
        Assert.Equal(0, device.GrantedFrames);
    }
}
