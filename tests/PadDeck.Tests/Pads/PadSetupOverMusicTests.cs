using PadDeck.KitSetup;
using PadDeck.Platform.Audio;
using PadDeck.Tests.Audio;
using PadDeck.Tests.Deck;

namespace PadDeck.Tests.Pads;

/// <summary>
/// A recording over music holds the pads as they sound: level, pan, tuning and a choke, read
/// back from the written file with the steady music taken off.
/// </summary>
[Collection(PlaySceneCollection.Name)]
public class PadSetupOverMusicTests
{
    private const float Music = 0.1f, Hat = 0.2f, Tone = 0.25f;
    private const int Kit = 3;

    [Fact]
    public void A_recording_over_music_holds_the_pads_level_pan_tuning_and_choke()
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        var r = stage.Runner;
        r.soundType = Kit;
        var clips = new AudioClip?[8];
        // Pad 1: a 1 kHz tone, 6 dB down, hard right, an octave up. Pad 2: a steady level, hard
        // left. Both in choke group 1, so pad 1's hit cuts pad 2 off.
        clips[0] = new AudioClip("tone", Enumerable.Range(0, 48000).Select(i => Tone * MathF.Sin(2 * MathF.PI * 1000 * i / 48000)).ToArray(), channels: 1);
        clips[1] = new AudioClip("steady", Enumerable.Repeat(Hat, 96000).ToArray(), channels: 1);
        r.clips_4 = clips;
        r.padSetup = new PadSetup();
        host.Step();
        r.padSetup.Set(new PadKey(Kit, 0), PadSettings.Default with { LevelDb = -6, Pan = 1, Semitones = 12, ChokeGroup = 1 });
        r.padSetup.Set(new PadKey(Kit, 1), PadSettings.Default with { Pan = -1, ChokeGroup = 1 });
        stage.PlayMusic(DeckStage.Constant(30, Music, "music"));

        host.Click("Do_you_want_to_recode");
        host.Click("RECODE_STATE_CHACKER");
        host.Click("RECODE_WITH_MUSIC_ANABLE");
        host.Click("PAD_2");
        stage.Render(40);
        host.Click("PAD_1");
        stage.Render(120);
        host.Click("Do_you_want_to_recode");
        stage.Settle();

        var pcm = DeckStage.PcmOf(Assert.Single(stage.Recordings()));
        var left = Enumerable.Range(0, pcm.Length / 2).Select(i => pcm[2 * i] / 32767f - Music).ToArray();
        var right = Enumerable.Range(0, pcm.Length / 2).Select(i => pcm[2 * i + 1] / 32767f - Music).ToArray();
        int toneAt = Array.FindIndex(right, s => Math.Abs(s) > 1e-3f);
        int hatAt = Array.FindIndex(left, s => Math.Abs(s) > 1e-3f);
        Assert.True(hatAt >= 0 && toneAt - hatAt > 5000, $"pad 2 at frame {hatAt}, pad 1 at {toneAt}");

        // Pad 2 alone: its level, all on the left.
        Assert.All(left[(hatAt + 10)..(toneAt - 10)], s => Assert.Equal(Hat * MathF.Sqrt(2), s, 3));
        Assert.All(right[..toneAt], s => Assert.Equal(0f, s, 3));

        // Pad 1's hit: pad 2 is gone within 5 ms; pad 1 sounds on the right only, at its level and an octave up.
        Assert.All(left[(toneAt + 240)..(toneAt + 20000)], s => Assert.Equal(0f, s, 3));
        var tone = right.AsSpan(toneAt + 480, ToneMeasure.Size);
        var (hertz, others) = ToneMeasure.Analyse(tone);
        Assert.True(Math.Abs(hertz / 2000 - 1) < 0.002, $"pad 1 sounds at {hertz:F1} Hz, not 2000 Hz");
        Assert.True(others <= -60, $"the strongest other component is {others:F1} dB");
        Assert.Equal(Tone * 0.501 * Math.Sqrt(2), AudioFixture.Rms(tone) * Math.Sqrt(2), 2);
    }
}
