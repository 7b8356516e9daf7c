/*
 * Checks that level, pan, gate mode and hat chokes reach the sound that is rendered, recorded or
 * looped. Rig builds a keyboard rig whose chosen kit holds steady clips and whose setup is new,
 * and Set then changes single pads. A test starts hits by pointer, key, MIDI or a runner call, and
 * Now renders a stretch and returns its last stereo frame. With a constant source, that frame
 * divided by Level is the gain in force, and hits that overlap simply add up.
 */
using PadDeck.KitSetup;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Midi;
using PadDeck.Tests.Keyboard;
using PadDeck.Tests.Looper;

namespace PadDeck.Tests.Pads;

/// <summary>
/// The play scene plays each pad as it is set up: through its hits from the pointer, the keys
/// and MIDI, its gate releases, the kits' hat chokes, the editor's audition, and into a recording.
/// The active kit's pads hold a steady 0.25 for a second, so a rendered frame shows the gains.
/// </summary>
public class PadSetupTests
{
    private const float Level = 0.25f;
    /// <summary>
    /// Lives in clips_4 and has no hat pair, so no default choke disturbs the levels measured on
    /// it.
    /// </summary>
    private const int Kit = 3;

    private static KeyboardRig Rig(int kit = Kit)
    {
        var rig = new KeyboardRig();
        var r = rig.Runner;
        r.soundType = kit;
        // Mono clips let the pan alone decide how left and right differ. They last 48000 frames,
        // so several renders fit in before a hit runs out.
        var clips = Enumerable.Range(0, 8).Select(p => (AudioClip?)new AudioClip($"steady {p}", Enumerable.Repeat(Level, 48000).ToArray(), channels: 1)).ToArray();
        SetKit(r, kit, clips);
        r.padSetup = new PadSetup();
        rig.Host.Step(); // the runner takes up the new setup
        return rig;
    }

    /// <summary>
    /// The runner's fields count from 1 and kits from 0, so kit 3 goes into clips_4. Kits without a
    /// case here throw instead of leaving the old clips in place.
    /// </summary>
    private static void SetKit(PadDeck.Components.runner r, int kit, AudioClip?[] clips)
    {
        switch (kit)
        {
            case 3: r.clips_4 = clips; break;
            case 5: r.clips_6 = clips; break;
            case 14: r.clips_15 = clips; break;
            case 19: r.clips_20 = clips; break;
            default: throw new ArgumentOutOfRangeException(nameof(kit));
        }
    }

    /// <summary>Left and right of the last frame after rendering a tenth of a second.</summary>
    private static (float Left, float Right) Now(KeyboardRig rig)
    {
        var output = rig.Host.RenderBlocks(150);
        // Samples are interleaved left then right, which makes the last two one frame.
        return (output[^2], output[^1]);
    }

    /// <summary>
    /// Pads count from 0 here, so pad 0 is PAD_1. The runner must already have a setup, as Rig
    /// gives it.
    /// </summary>
    private static void Set(KeyboardRig rig, int pad, PadSettings settings, int kit = Kit) => rig.Runner.padSetup!.Set(new PadKey(kit, pad), settings);

    [Fact]
    public void A_pad_plays_at_its_level_and_pan_and_a_change_moves_it_while_it_rings()
    {
        using var rig = Rig();
        Set(rig, 0, PadSettings.Default with { LevelDb = -6, Pan = -1 });
        rig.Host.Click("PAD_1");
        var (left, right) = Now(rig);
        // Minus 6 dB is a factor of 0.501, and a full pan raises the remaining side by the square
        // root of 2: 0.25 * 0.501 * 1.414 is about 0.177.
        Assert.Equal(Level * 0.501f * MathF.Sqrt(2), left, 3);
        Assert.Equal(0f, right);

        // There is no second click: the new pan has to reach the voice already ringing, and the
        // level swaps sides.
        Set(rig, 0, PadSettings.Default with { LevelDb = -6, Pan = 1 });
        (left, right) = Now(rig);
        Assert.Equal(0f, left, 6);
        Assert.Equal(Level * 0.501f * MathF.Sqrt(2), right, 3);
    }

    [Fact]
    public void Without_a_setup_and_at_the_defaults_a_pad_plays_as_recorded()
    {
        using var rig = Rig();
        rig.Host.Click("PAD_2");
        Assert.Equal((Level, Level), Now(rig));

        rig.Runner.padSetup = null;
        rig.Host.Step();
        rig.Host.Click("PAD_2");
        // The first hit is still ringing, so the hit without a setup adds its own 0.25 and makes
        // 0.5.
        Assert.Equal((2 * Level, 2 * Level), Now(rig));
    }

    // p = pointer press on pad 1, P = its lift; k = key 'a' (pad 1) down, K = up.
    [Theory]
    [InlineData("p", true)]
    [InlineData("pP", false)]
    [InlineData("k", true)]
    [InlineData("kK", false)]
    [InlineData("pkP", true)]  // the key still holds it
    [InlineData("pkPK", false)]
    [InlineData("kpK", true)]  // the pointer still holds it
    [InlineData("kpKP", false)]
    public void A_gate_pad_sounds_while_a_pointer_or_key_holds_it(string steps, bool sounding)
    {
        using var rig = Rig();
        // Teaching the eight keys in order puts 'a' on pad 1, so that pointer and key hold the
        // same pad.
        rig.TeachAll("abcdefgh");
        Set(rig, 0, PadSettings.Default with { Mode = PadPlayMode.Gate });
        long pointer = 0;
        foreach (char step in steps)
        {
            switch (step)
            {
                case 'p': pointer = rig.Host.Press("PAD_1"); break;
                case 'P': rig.Host.Lift(pointer, "PAD_1"); break;
                case 'k': rig.Play("+a"); break;
                case 'K': rig.Play("-a"); break;
            }
            // Rendering between steps lets a press sound, or a release fade, before the next step
            // arrives.
            rig.Host.RenderBlocks(20);
        }
        var (left, _) = Now(rig);
        // A lower bound is used because "pkP" and "kpK" start two hits on the pad, whose levels
        // may add up.
        if (sounding) Assert.True(left >= Level, $"{left}");
        else Assert.Equal(0f, left);
    }

    [Fact]
    public void A_gate_pad_played_from_MIDI_fades_at_its_note_off_even_after_the_kit_changed()
    {
        using var rig = Rig();
        Set(rig, 0, PadSettings.Default with { Mode = PadPlayMode.Gate });
        // Velocity 0 is how this helper sends a note-off, as MIDI allows.
        void Note(int velocity) => rig.Host.Engine.Midi.Deliver(new MidiNote(1, 9, 36, (byte)velocity, rig.Host.Clock.Now));

        Note(127);
        rig.Host.Step();
        Assert.Equal(Level, Now(rig).Left, 4);
        // The kit changes between note-on and note-off, so the release must find the voice begun
        // under kit 3 rather than look up the pad in the new kit.
        rig.Runner.soundType = 4;
        Note(0);
        rig.Host.Step();
        Assert.Equal(0f, Now(rig).Left);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(14)]
    [InlineData(19)]
    public void A_preset_kits_closed_hat_silences_its_open_hat_within_5_ms(int kit)
    {
        // A plain play screen supplies the kit's real clips, whose names confirm that HatsOf
        // returns the closed hat's slot first and the open one's second. Rig replaces those clips
        // with steady ones.
        using var play = new PlayScreen();
        var hats = KitDefaults.HatsOf(kit);
        var clips = KitClips(play.Runner, kit);
        Assert.Contains("Hat Closed", clips[hats[0]]!.Name);
        Assert.Contains("Hat Open", clips[hats[1]]!.Name);

        using var rig = Rig(kit);
        // With a silent closed hat, whatever is still heard after its hit comes from the open hat.
        var silent = new AudioClip("silent", new float[4800], channels: 1);
        KitClips(rig.Runner, kit)[hats[0]] = silent;
        rig.Host.Click("PAD_" + (hats[1] + 1));
        Assert.Equal(Level, Now(rig).Left, 4);
        rig.Runner.HitWithGain(hats[0], 1f);
        var output = rig.Host.RenderBlocks(150);
        // Dividing by 2 turns a sample index into a frame. If the open hat never changed,
        // FindIndex gives -1 and this becomes 0, and the check below then fails on the level still
        // ringing.
        int first = Array.FindIndex(output, s => s != Level) / 2;
        // One 200th of the sample rate is 5 ms, 240 frames at 48 kHz. The 100 frames after that
        // must be fully silent on the left.
        Assert.All(Enumerable.Range(first + AudioFormat.SampleRate / 200, 100), i => Assert.Equal(0f, output[2 * i]));
    }

    [Fact]
    public void A_kit_without_hats_lets_every_pad_ring_over_the_others()
    {
        using var rig = Rig();
        Assert.Empty(KitDefaults.HatsOf(Kit));
        rig.Host.Click("PAD_4");
        rig.Host.Click("PAD_5");
        Assert.Equal(2 * Level, Now(rig).Left, 4);
    }

    [Fact]
    public void An_audition_plays_the_pad_as_set_and_ends_the_one_before_and_velocity_hits_scale_the_level()
    {
        using var rig = Rig();
        Set(rig, 2, PadSettings.Default with { LevelDb = -6 });
        rig.Runner.AuditionPad(2);
        rig.Runner.AuditionPad(2);
        // One audition gives about 0.125. Had the first gone on under the second, the sum would be
        // about 0.25.
        Assert.Equal(Level * 0.501f, Now(rig).Left, 3);

        rig.Runner.HitWithGain(2, 0.5f);
        rig.Runner.HitWithGain(2, 0f); // no hit at all
        // Hits do not end the audition: its full share and the hit at gain 0.5 make 1.5 times the
        // pad's level, and the hit at gain 0 adds nothing.
        Assert.Equal(Level * 0.501f * 1.5f, Now(rig).Left, 3);
    }

    [Fact]
    public void A_recording_holds_the_pads_as_they_sound()
    {
        using var rig = Rig();
        var r = rig.Runner;
        Set(rig, 0, PadSettings.Default with { LevelDb = -6, Pan = 1 });
        // The same call starts the recording and, made again below, ends it.
        r.RECODE_AUDIO_AND_SAVE();
        rig.Host.Click("PAD_1");
        rig.Host.RenderBlocks(150);
        r.RECODE_AUDIO_AND_SAVE();
        // The file is finished apart from this thread, so the test waits for it. Only takes under
        // this rig's own data folder count, as other tests may have theirs open.
        foreach (var take in PadDeck.Platform.Storage.RecordingTake.Unfinished())
            if (take.PartialPath.StartsWith(rig.Host.DataDir, StringComparison.Ordinal))
                Assert.True(take.WaitEnded(TimeSpan.FromSeconds(30)), "the recording's file was not finished");
        // Runs after the wait, so that the runner can note the finished file before
        // LastSavedRecording is read.
        r.Update();

        var samples = WavFileCheck.Samples(r.LastSavedRecording!);
        Assert.Equal(0, samples[^2]);
        short expected = WavFileCheck.Steady(Level * 0.501f * MathF.Sqrt(2));
        // The margin of 40 is in 16-bit sample steps, roughly 0.001 of full scale.
        Assert.InRange(samples[^1], expected - 40, expected + 40);
    }

    [Fact]
    public void A_loop_layer_holds_the_pads_as_they_sound()
    {
        using var rig = Rig();
        var r = rig.Runner;
        // 960 frames are 20 ms at 48 kHz, so the live hit is over long before the loop is closed
        // and cannot be mistaken for the layer.
        r.clips_4![0] = new AudioClip("short", Enumerable.Repeat(Level, 960).ToArray(), channels: 1);
        Set(rig, 0, PadSettings.Default with { LevelDb = -6, Pan = -1 });
        r.ROLLING();
        rig.Host.Click("PAD_1");
        rig.Host.RenderBlocks(150); // the hit and silence after it
        r.ROLLING();
        var loop = rig.Host.RenderBlocks(150); // a pass of the loop; the live pad has ended

        // The short hit fills only part of the pass, so peaks are taken instead of the last frame.
        // The right side uses absolute values so that a negative leak would show too.
        float left = 0, right = 0;
        for (int i = 0; i < loop.Length; i += 2)
        {
            left = Math.Max(left, loop[i]);
            right = Math.Max(right, Math.Abs(loop[i + 1]));
        }
        Assert.Equal(Level * 0.501f * MathF.Sqrt(2), left, 2);
        Assert.Equal(0f, right);
    }

    /// <summary>
    /// The counterpart of SetKit. The hat test writes through the returned array to swap a single
    /// pad's clip.
    /// </summary>
    private static AudioClip?[] KitClips(PadDeck.Components.runner r, int kit) => kit switch
    {
        3 => r.clips_4!, 5 => r.clips_6!, 14 => r.clips_15!, 19 => r.clips_20!,
        _ => throw new ArgumentOutOfRangeException(nameof(kit)),
    };
}
