/*
 * Plays pad hits with chosen level, pan and tuning through the mixer and measures what comes out:
 * gains in dB, the frequency and purity of a tone, and how long a voice sounds. Most cases run
 * over several kinds of clip (float mono, 16-bit mono, float stereo), because each must give the
 * same figures. Voice builds the settings by way of PadSettings, so the conversion from dB,
 * semitones and cents is tested along with the mixer. Every clip in a loop gets a fresh fixture
 * where its output is measured alone.
 */
using PadDeck.KitSetup;
using PadDeck.Platform.Audio;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Audio;

/// <summary>A pad's level, pan and tuning as they come out of the mixer, rendered offline.</summary>
public class PadVoiceTests
{
    private static PadVoice Voice(float levelDb = 0, float pan = 0, int semitones = 0, int cents = 0) =>
        Voice(new PadSettings(levelDb, pan, semitones, cents, PadPlayMode.OneShot, 0));

    /// <summary>
    /// One-shot mode and choke group 0 keep these voices free of gates and chokes, so only gain,
    /// pan and rate shape the output.
    /// </summary>
    private static PadVoice Voice(PadSettings s) => new(s.Gain, s.Pan, s.Rate, VoiceMode.OneShot, 0);

    /// <summary>
    /// Takes mono clips only, since the samples are passed on without a channel count. The rounding
    /// keeps the level within a 16-bit step: 0.25 * 32767 = 8191.75 becomes 8192.
    /// </summary>
    private static AudioClip Pcm16(AudioClip floatMono) =>
        new(floatMono.Name + " pcm16", floatMono.Samples.Select(v => (short)Math.Round(v * 32767)).ToArray());

    // Expected gains of each side, relative to the clip: centre passes as recorded, the pan law
    // keeps the power of both sides together, so a hard side is +3 dB over the centre.
    [Theory]
    [InlineData(0f, 0f, 0.0, 0.0)]
    [InlineData(-6f, 0f, -6.0, -6.0)]
    [InlineData(6f, 0f, 6.0, 6.0)]
    [InlineData(0f, -1f, 3.01, double.NegativeInfinity)]
    [InlineData(0f, 1f, double.NegativeInfinity, 3.01)]
    [InlineData(-6f, -1f, -2.99, double.NegativeInfinity)]
    [InlineData(0f, 0.5f, -5.33, 2.32)]
    public void Level_and_pan_give_these_figures_at_the_output(float levelDb, float pan, double leftDb, double rightDb)
    {
        // Pan 0.5 shows the law at work: -5.33 dB and 2.32 dB are gains of about 0.541 and 1.307,
        // whose squares add up to 2, the same as 1 + 1 at the centre. Level adds in dB, so -6 with
        // a hard pan gives -6 + 3.01 = -2.99.
        foreach (var clip in new[] { Constant(Block, 0.25f), Pcm16(Constant(Block, 0.25f)), StereoConstant(Block, 0.25f, 0.25f) })
        {
            var f = new AudioFixture();
            f.Source.PlayPadHit(clip, pad: 0, Voice(levelDb, pan));
            var output = f.Render(1);

            AssertDb(leftDb, Left(output, 100) / 0.25, clip.Name);
            AssertDb(rightDb, Right(output, 100) / 0.25, clip.Name);
        }

        static void AssertDb(double expected, double ratio, string what)
        {
            // A silent side has no finite dB figure, so it is held to a linear limit instead. A
            // side with flipped polarity fails too: the logarithm of a negative ratio is NaN, and
            // no comparison with NaN is true.
            if (double.IsNegativeInfinity(expected)) Assert.True(Math.Abs(ratio) < 1e-6, $"{what}: {ratio} should be silent");
            else Assert.True(Math.Abs(20 * Math.Log10(ratio) - expected) < 0.05, $"{what}: {20 * Math.Log10(ratio):F2} dB, expected {expected} dB");
        }
    }

    [Fact]
    public void The_centre_is_3_dB_below_a_hard_side_and_the_power_stays_whole_across_the_field()
    {
        var (centreL, centreR) = PadVoice.PanGains(0f);
        var (hardL, _) = PadVoice.PanGains(-1f);
        Assert.Equal(-3.01, 20 * Math.Log10(centreL / hardL), 2);
        // The step of 0.125 is exact in binary, so the loop does reach pan 1 and covers both hard
        // sides.
        for (float pan = -1; pan <= 1; pan += 0.125f)
        {
            var (l, r) = PadVoice.PanGains(pan);
            Assert.Equal(centreL * centreL + centreR * centreR, l * l + r * r, 4);
        }
    }

    [Fact]
    public void A_pad_at_its_defaults_sounds_exactly_as_a_plain_one_shot()
    {
        var clips = new[] { Pcm16(Sine(220, 0.02, 0.7f)), Sine(330, 0.02, 0.5f, channels: 2) };
        var plain = new AudioFixture();
        var pad = new AudioFixture();
        foreach (var clip in clips)
        {
            plain.Source.PlayOneShotFromInputThread(clip, 0, 0.8f);
            pad.Source.PlayPadHit(clip, pad: 3, PadVoice.Default, velocity: 0.8f);
        }
        // The comparison has no tolerance, so a default pad voice must yield the very same floats
        // as the plain one-shot, with a 16-bit mono and a stereo clip sounding together.
        Assert.Equal(plain.Render(6), pad.Render(6));
    }

    // The 10 kHz case is what a plain linear interpolation fails (its images there are ~25 dB down).
    [Theory]
    [InlineData(1000.0, 12, 0, 2000.0)]
    [InlineData(1000.0, -12, 0, 500.0)]
    [InlineData(1000.0, 7, 0, 1498.307)]
    [InlineData(1000.0, 0, 50, 1029.302)]
    [InlineData(1000.0, -5, -50, 727.639)]
    [InlineData(10000.0, -12, 0, 5000.0)]
    public void A_tuned_tone_plays_at_its_new_pitch_with_everything_else_60_dB_down(double toneHz, int semitones, int cents, double hertz)
    {
        // Expected pitches are the tone times 2^(semitones/12 + cents/1200): 7 semitones give 1000
        // * 1.498307 Hz, and 50 cents give 1000 * 1.029302 Hz.
        var tone = Sine(toneHz, 1.5, 0.5f);
        foreach (var clip in new[] { tone, Pcm16(tone), Sine(toneHz, 1.5, 0.5f, channels: 2) })
        {
            var f = new AudioFixture();
            f.Source.PlayPadHit(clip, pad: 0, Voice(semitones: semitones, cents: cents));
            var left = LeftOf(f.Render(120));

            // The first 4800 frames are skipped so that the start of the voice stays out of the
            // measurement.
            var (measured, others) = ToneMeasure.Analyse(left.AsSpan(4800));

            Assert.True(Math.Abs(measured / hertz - 1) < 0.002, $"{clip.Name}: {measured:F2} Hz, expected {hertz} Hz");
            Assert.True(others <= -60, $"{clip.Name}: the strongest other component is {others:F1} dB");
            // A sine's peak is its RMS times the square root of 2, so this checks that tuning
            // leaves the 0.5 amplitude as it was.
            Assert.Equal(0.5, Rms(left.AsSpan(4800, ToneMeasure.Size)) * Math.Sqrt(2), 2);
        }
    }

    [Fact]
    public void Tuned_up_what_would_pass_the_top_is_filtered_rather_than_folded_back()
    {
        // 16 kHz up an octave would fold back to 16 kHz at full level without the rate's cutoff.
        var f = new AudioFixture();
        // An octave up makes 32 kHz, above the 24 kHz limit of a 48 kHz output, and 48 - 32 = 16
        // kHz is where it would fold.
        f.Source.PlayPadHit(Sine(16000, 1.5, 0.5f), pad: 0, Voice(semitones: 12));
        var left = LeftOf(f.Render(120));
        Assert.True(Rms(left.AsSpan(4800, ToneMeasure.Size)) * Math.Sqrt(2) < 0.5 * 0.02, "the fold-back is not 34 dB down");
    }

    /// <summary>
    /// Left samples sit at the even indexes of the interleaved output.
    /// </summary>
    private static float[] LeftOf(float[] output) => Enumerable.Range(0, output.Length / 2).Select(i => output[2 * i]).ToArray();

    [Fact]
    public void A_tuned_voice_plays_its_clip_for_the_time_its_rate_gives()
    {
        // An octave up reads two clip frames per output frame, so 48000 frames last 24000; an
        // octave down reads half a frame, so they last 96000.
        foreach (var (semitones, expected) in new[] { (12, 24000), (-12, 96000) })
        {
            var f = new AudioFixture();
            f.Source.PlayPadHit(Constant(48000, 0.3f), pad: 0, Voice(semitones: semitones));
            var output = f.Render(400);
            int sounding = SoundingFrames(output);
            // The kernel reaches a few frames past either end of the clip.
            Assert.InRange(sounding, expected - 20, expected + 20);
            Assert.Equal(0, f.Source.ActiveVoices);
        }
    }

    [Fact]
    public void A_clip_shorter_than_the_kernel_tunes_from_its_own_samples_and_ends()
    {
        foreach (var clip in new[] { Constant(5, 0.3f), Pcm16(Constant(5, 0.3f)), StereoConstant(5, 0.3f, 0.3f) })
        {
            var f = new AudioFixture();
            f.Source.PlayPadHit(clip, pad: 0, Voice(semitones: -7));
            var output = f.Render(2);
            // Seven semitones down is a rate of about 0.667, which stretches 5 frames to about
            // 7.5; the upper bound leaves room for the kernel's reach at both ends.
            Assert.InRange(SoundingFrames(output), 5, 40);
            // The bound lies a little above the clip's 0.3, which allows slight overshoot but
            // catches samples read from outside the clip.
            Assert.All(output, s => Assert.InRange(s, -0.4f, 0.4f));
            Assert.Equal(0, f.Source.ActiveVoices);
        }
    }

    [Fact]
    public void Velocity_multiplies_with_the_pad_level()
    {
        var f = new AudioFixture();
        f.Source.PlayPadHit(Constant(Block, 0.5f), pad: 0, Voice(levelDb: -6), velocity: 0.5f);
        // -6 dB is a gain of about 0.501, so clip, velocity and level multiply to about 0.125.
        Assert.Equal(0.5f * 0.5f * 0.501f, Left(f.Render(1), 10), 3);
    }
}
