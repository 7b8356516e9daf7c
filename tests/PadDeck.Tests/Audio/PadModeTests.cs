using PadDeck.Platform.Audio;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

/// <summary>
/// Chokes, retrigger, gate and settings ramps, rendered offline. The voice that ends plays a
/// constant, so the output is its envelope; the voice that ends it plays silence.
/// </summary>
public class PadModeTests
{
    private const float Level = 0.5f;
    private const int FiveMs = Rate / 200;

    private static readonly AudioClip Ringing = Constant(Rate, Level, "ringing");
    private static readonly AudioClip Silent = Constant(Rate / 10, 0f, "silent");

    private static PadVoice With(VoiceMode mode = VoiceMode.OneShot, int group = 0) => PadVoice.Default with { Mode = mode, ChokeGroup = group };

    /// <summary>Largest change from one frame to the next, on either side, from the frame before <paramref name="from"/>.</summary>
    private static double LargestStep(float[] output, float before, int from = 0) => LargestStep(output, before, before, from);

    private static double LargestStep(float[] output, float beforeLeft, float beforeRight, int from = 0)
    {
        double largest = 0;
        float prevL = beforeLeft, prevR = beforeRight;
        for (int i = from; i < output.Length / 2; i++)
        {
            largest = Math.Max(largest, Math.Max(Math.Abs(Left(output, i) - prevL), Math.Abs(Right(output, i) - prevR)));
            prevL = Left(output, i);
            prevR = Right(output, i);
        }
        return largest;
    }

    /// <summary>The output fell to silence within 5 ms, in a straight line no steeper than the fade.</summary>
    private static void AssertFadedOut(float[] output, float from)
    {
        for (int i = FiveMs; i < output.Length / 2; i++) Assert.Equal(0f, Left(output, i));
        Assert.True(Left(output, 0) < from, "the fade starts at once");
        Assert.True(LargestStep(output, from) <= from / AudioSource.EndFadeFrames * 1.001, $"a step of {LargestStep(output, from)}");
    }

    private static void AssertRingsOn(float[] output)
    {
        for (int i = 0; i < output.Length / 2; i++) Assert.Equal(Level, Left(output, i), 6);
    }

    // The ringing voice is pad 4; the second hit comes on the pad and with the settings given.
    [Theory]
    [InlineData(1, 3, VoiceMode.OneShot, 1, true)]     // a closed hat chokes the open one
    [InlineData(1, 3, VoiceMode.Gate, 1, true)]
    [InlineData(1, 3, VoiceMode.OneShot, 2, false)]    // another group
    [InlineData(1, 3, VoiceMode.OneShot, 0, false)]    // no group
    [InlineData(0, 3, VoiceMode.OneShot, 1, false)]    // the ringing pad is in no group
    [InlineData(1, 4, VoiceMode.OneShot, 1, false)]    // a group never chokes its own pad
    [InlineData(0, 4, VoiceMode.Retrigger, 0, true)]   // retrigger ends the pad's own voice
    [InlineData(0, 4, VoiceMode.OneShot, 0, false)]    // one-shots of a pad ring over each other
    [InlineData(0, 3, VoiceMode.Retrigger, 0, false)]  // retrigger is the pad's own business
    public void A_hit_ends_the_voices_its_pad_and_group_say(int ringingGroup, int pad, VoiceMode mode, int group, bool ends)
    {
        var f = new AudioFixture();
        f.Source.PlayPadHit(Ringing, pad: 4, With(group: ringingGroup));
        f.Render(2);
        f.Source.PlayPadHit(Silent, pad, With(mode, group));
        var output = f.Render(4);

        if (!ends) AssertRingsOn(output);
        else
        {
            // The pad's own retriggered hit plays too, but it plays silence here.
            AssertFadedOut(output, Level);
        }
    }

    [Fact]
    public void A_choke_fades_a_panned_louder_tuned_voice_without_a_step_beyond_its_fade()
    {
        var f = new AudioFixture();
        var open = new PadVoice(1.8f, -0.4f, 1.3, VoiceMode.OneShot, 7);
        f.Source.PlayPadHit(Ringing, pad: 1, open);
        var before = f.Render(2);
        float left = Left(before, 2 * Block - 1), right = Right(before, 2 * Block - 1);
        f.Source.PlayPadHit(Silent, pad: 2, With(group: 7));
        var output = f.Render(4);

        for (int i = FiveMs; i < output.Length / 2; i++) Assert.Equal(0f, Left(output, i));
        double step = LargestStep(output, left, right);
        Assert.True(step <= Math.Max(left, right) / AudioSource.EndFadeFrames * 1.01, $"a step of {step}");
    }

    [Fact]
    public void A_gate_voice_sounds_while_held_and_fades_on_release()
    {
        var f = new AudioFixture();
        f.Source.PlayPadHit(Ringing, pad: 0, With(VoiceMode.Gate), hold: 5);
        f.Source.PlayPadHit(Ringing, pad: 1, With(VoiceMode.Gate), hold: 6);
        f.Source.PlayPadHit(Ringing, pad: 2, With(VoiceMode.OneShot), hold: 5);
        f.Render(3);
        f.Source.ReleaseHold(5);
        var output = f.Render(4);

        // Pads 1 (its own hold) and 2 (a one-shot) ring on; pad 0 fades out.
        for (int i = FiveMs; i < output.Length / 2; i++) Assert.Equal(2 * Level, Left(output, i), 6);
        Assert.True(LargestStep(output, 3 * Level) <= Level / AudioSource.EndFadeFrames * 1.001);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_release_during_the_attack_lets_only_the_fade_sound_and_never_leaves_the_voice_hanging(bool fromInputThread)
    {
        var f = new AudioFixture();
        // Hit and release before the hit's first block: a tap shorter than a block.
        if (fromInputThread)
        {
            f.Source.PlayPadHitFromInputThread(Ringing, 0, With(VoiceMode.Gate), 0, 1f, hold: 40);
            f.Source.ReleaseHoldFromInputThread(40, 0);
        }
        else
        {
            f.Source.PlayPadHit(Ringing, 0, With(VoiceMode.Gate), hold: 1);
            f.Source.ReleaseHold(1);
        }
        var output = f.Render(4);

        Assert.InRange(SoundingFrames(output), 1, AudioSource.EndFadeFrames);
        Assert.True(Left(output, 0) <= Level);
        Assert.True(LargestStep(output, Left(output, 0), from: 1) <= Level / AudioSource.EndFadeFrames * 1.001);
        Assert.Equal(0, f.Source.ActiveVoices);
    }

    [Fact]
    public void A_release_before_any_hit_and_a_second_release_change_nothing()
    {
        var f = new AudioFixture();
        f.Source.ReleaseHold(2);
        f.Source.PlayPadHit(Ringing, 0, With(VoiceMode.Gate), hold: 2);
        f.Render(1);
        AssertRingsOn(f.Render(2));
        f.Source.ReleaseHold(2);
        f.Source.ReleaseHold(2);
        AssertFadedOut(f.Render(2), Level);
    }

    // New settings while the pad rings: the output walks to the new gains in a straight line.
    [Theory]
    [InlineData(-12f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.3f)]
    public void Changed_settings_ramp_a_ringing_voice_without_steps(float levelDb, float pan)
    {
        var f = new AudioFixture();
        f.Source.PlayPadHit(Ringing, pad: 2, PadVoice.Default);
        f.Source.PlayPadHit(Ringing, pad: 3, PadVoice.Default); // another pad: left alone
        f.Render(1);
        float gain = levelDb <= -60 ? 0 : MathF.Pow(10, levelDb / 20);
        f.Source.UpdatePad(2, PadVoice.Default with { Level = gain, Pan = pan });
        var output = f.Render(3);

        var (l, r) = PadVoice.PanGains(pan);
        float endL = Level + Level * gain * l, endR = Level + Level * gain * r;
        Assert.Equal(endL, Left(output, AudioSource.SettingsRampFrames), 5);
        Assert.Equal(endR, Right(output, AudioSource.SettingsRampFrames), 5);
        Assert.Equal(endL, Left(output, 3 * Block - 1), 5);
        double most = Math.Max(Math.Abs(endL - 2 * Level), Math.Abs(endR - 2 * Level));
        Assert.True(LargestStep(output, 2 * Level) <= most / AudioSource.SettingsRampFrames * 1.001);
    }

    [Fact]
    public void A_retuned_ringing_voice_glides_to_its_new_pitch_without_a_jump()
    {
        var f = new AudioFixture();
        var tone = Sine(1000, 2, 0.5f);
        f.Source.PlayPadHit(tone, pad: 0, PadVoice.Default);
        var before = f.Render(4);
        f.Source.UpdatePad(0, PadVoice.Default with { Rate = 2.0 });
        var after = f.Render(100);

        // A 2 kHz sine of 0.5 moves at most 2π·2000/48000·0.5 per frame; a jump would move more.
        double slope = 2 * Math.PI * 2000 / Rate * 0.5;
        Assert.True(LargestStep(after, Left(before, 4 * Block - 1)) <= slope * 1.01);
        var (hertz, _) = ToneMeasure.Analyse(Enumerable.Range(1000, ToneMeasure.Size).Select(i => Left(after, i)).ToArray());
        Assert.Equal(2000, hertz, 0);
    }
}
