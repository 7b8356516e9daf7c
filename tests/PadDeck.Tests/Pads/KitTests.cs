/*
 * Checks which kit the pads play and that a pad hit sounds the right clip at once. The runner's
 * soundType picks the kit: 0 to 2 are the banks A to C, and presets run from 3 to 19. Where a test
 * must know which clip sounded, UseProbeKits first swaps in clips whose length depends on kit and
 * slot, and SoundingFrames then renders and counts the frames that sound. The swap therefore has
 * to come before the press.
 */
using PadDeck.Platform.UI;
using PadDeck.Tests.Audio;

namespace PadDeck.Tests.Pads;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which matters here because the
/// runner publishes itself through the static music_audio_reference.
/// </summary>
[Collection(PlaySceneCollection.Name)]
public class KitTests
{
    [Fact]
    public void Scene_start_shows_the_first_preset_kit_and_pad_1_plays_its_first_clip()
    {
        using var play = new PlayScreen();
        Assert.Equal(3, play.Runner.soundType);
        Assert.Equal("molam", play.Tone);
        Assert.Equal(120, play.Host.Engine.TargetFrameRate);
        Assert.Same(play.Runner, PadDeck.Components.runner.music_audio_reference);

        play.UseProbeKits();
        play.Host.Press("PAD_1");
        Assert.Equal(PlayScreen.ProbeFrames(3, 0), play.SoundingFrames());
    }

    // n = next, p = previous, A/B/C = tap on a bank control.
    [Theory]
    [InlineData("", 3, "molam")]
    [InlineData("n", 4, "Thabla")]
    [InlineData("nnnnnnnnnnnnnnnn", 19, "C - 1")]
    [InlineData("nnnnnnnnnnnnnnnnn", 19, "C - 1")]
    [InlineData("nnnnnnnnnnnnnnnnnnnp", 18, "Bongo - 3")]
    [InlineData("p", 3, "molam")]
    [InlineData("nnp", 4, "Thabla")]
    [InlineData("B", 1, "B")]
    [InlineData("Bp", 1, "B")]
    [InlineData("Bn", 3, "molam")]
    [InlineData("nnnnA", 0, "A")]
    [InlineData("Cnn", 4, "Thabla")]
    [InlineData("ABC", 2, "C")]
    public void Kit_stepping_and_bank_taps(string steps, int kit, string label)
    {
        using var play = new PlayScreen();
        // Steps stop at the ends instead of wrapping: next stays at 19, previous stays at 3. Banks
        // lie outside that walk, so "Bn" goes from 1 straight to preset 3, while "Bp" stays on 1.
        foreach (var step in steps)
            play.Tap(step switch { 'n' => "NextSound", 'p' => "PreviousSound", _ => "CustomConfigure" + step });
        Assert.Equal(kit, play.Runner.soundType);
        Assert.Equal(label, play.Tone);
    }

    [Theory]
    [InlineData('A', "ApadRedy")]
    [InlineData('B', "BpadRedy")]
    [InlineData('C', "CpadRedy")]
    public void A_bank_tap_lights_only_its_indicator_and_kit_steps_put_every_indicator_out(char bank, string indicator)
    {
        using var play = new PlayScreen();
        string[] all = ["ApadRedy", "BpadRedy", "CpadRedy"];
        play.Tap("CustomConfigure" + bank);
        foreach (var name in all) Assert.Equal(name == indicator, play.Host.IsShown(name));

        // A previous step from a bank stays in the bank, yet the indicators go out.
        play.Tap("PreviousSound");
        Assert.All(all, name => Assert.False(play.Host.IsShown(name)));
        Assert.Equal(bank - 'A', play.Runner.soundType);
    }

    [Theory]
    [InlineData('A', 0, 1)]
    [InlineData('B', 1, 8)]
    [InlineData('C', 2, 4)]
    public void A_pad_plays_its_slot_of_the_tapped_bank(char bank, int kit, int pad)
    {
        using var play = new PlayScreen();
        play.UseProbeKits();
        play.Tap("CustomConfigure" + bank);
        play.Host.Press("PAD_" + pad);
        // Pads are numbered from 1 and slots from 0, so bank B with pad 8 must give the length of
        // kit 1, slot 7.
        Assert.Equal(PlayScreen.ProbeFrames(kit, pad - 1), play.SoundingFrames());
    }

    [Fact]
    public void Pads_play_on_press_down_and_held_pads_sound_together()
    {
        using var play = new PlayScreen();
        play.UseProbeKits();
        // Two fingers down, neither lifted: both sound, each its own slot, overlapping in time.
        play.Host.Press("PAD_2");
        play.Host.Press("PAD_7");
        Assert.True(play.Host.Widget<Button>("PAD_2").ShowsPressed);
        Assert.True(play.Host.Widget<Button>("PAD_7").ShowsPressed);

        // The probes are level: where both sound the output is twice the level of one, and the
        // longer one goes on alone. Were either pad silent, there would be one level only.
        var left = play.Host.RenderBlocks(16).Where((_, i) => i % 2 == 0).Where(v => v != 0).ToArray();
        // Slot 1 must have the shorter probe: the expected sequence below repeats the level longer
        // minus shorter times, and a negative count would throw.
        int shorter = PlayScreen.ProbeFrames(3, 1), longer = PlayScreen.ProbeFrames(3, 6);
        Assert.Equal(longer, left.Length);
        // By the last sounding frame only the longer probe is left, so its level serves as the
        // measure for one pad.
        float one = left[^1];
        Assert.Equal(Enumerable.Repeat(2 * one, shorter).Concat(Enumerable.Repeat(one, longer - shorter)), left,
            (a, b) => Math.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void A_pad_hit_allocates_nothing()
    {
        using var play = new PlayScreen();
        var r = play.Runner;
        r.PAD_1();
        r.PAD_2();
        play.SoundingFrames();   // warm both paths and drain the command ring

        var meter = new AllocationMeter();
        // The delegate is created once, outside the measured windows, so that its own allocation
        // is not counted against the pad hits.
        Action window = () =>
        {
            r.PAD_1();
            r.PAD_8();
        };
        for (int i = 0; i < 32; i++) meter.Measure(window);
        meter.AssertNothingAllocated();
    }

    [Fact]
    public void A_missing_clip_in_the_active_kit_plays_nothing()
    {
        using var play = new PlayScreen();
        play.UseProbeKits();
        // Preset kit 3 is held in clips_4, and index 5 is the slot of PAD_6. The press must be
        // silent without falling back to another clip or changing the kit.
        play.Runner.clips_4![5] = null;
        play.Host.Press("PAD_6");
        Assert.Equal(0, play.SoundingFrames());
        Assert.Equal(3, play.Runner.soundType);
    }
}
