using PadDeck.Components;
using PadDeck.Platform.Midi;
using PadDeck.Platform.UI;
using PadDeck.Tests.Keyboard;

namespace PadDeck.Tests.Midi;

/// <summary>MIDI notes into the real play scene through the hub, as an input thread delivers them.</summary>
public class MidiPlayingTests
{
    private static void Note(KeyboardRig rig, int note, int velocity) =>
        rig.Host.Engine.Midi.Deliver(new MidiNote(1, 9, (byte)note, (byte)velocity, rig.Host.Clock.Now));

    // The first preset kit (a frame drum): dum, muted dum, slap, tek, high tek, roll, jingle, dum-tek.
    [Theory]
    [InlineData(36, 1)]     // kick: the deep dum
    [InlineData(35, 1)]     // the other kick follows it
    [InlineData(38, 3)]     // snare: the slap
    [InlineData(40, 3)]
    [InlineData(42, 4)]     // closed hat: the short tek
    [InlineData(44, 4)]     // pedal hat with it
    [InlineData(46, 5)]     // open hat: the ringing high tek
    [InlineData(41, 2)]
    [InlineData(43, 8)]
    [InlineData(45, 6)]
    [InlineData(49, 7)]     // crash: the jingle
    [InlineData(51, 7)]     // ride with the cymbals
    [InlineData(54, 7)]     // tambourine: the jingle too
    [InlineData(60, 0)]     // nothing there
    [InlineData(0, 0)]
    public void A_note_on_plays_the_pad_of_its_drum(int note, int pad)
    {
        using var rig = new KeyboardRig();
        Note(rig, note, 127);
        var expected = new int[8];
        if (pad > 0) expected[pad - 1] = 1;
        Assert.Equal(expected, rig.PadHits());
    }

    [Fact]
    public void Every_kit_answers_the_common_notes_and_every_pad_can_be_reached()
    {
        using var rig = new KeyboardRig();
        for (int kit = 0; kit < 20; kit++)
        {
            rig.Runner.soundType = kit;
            var clips = Enumerable.Range(0, 8).Select(p => rig.Runner.clips_4![p]).ToArray();
            SetKit(rig.Runner, kit, clips);
            rig.Host.Step();
            var reached = new int[8];
            foreach (int note in new[] { 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 56, 60, 61, 62, 63, 64 })
            {
                Note(rig, note, 127);
                var hits = rig.PadHits();
                Assert.True(hits.Sum() <= 1, $"kit {kit}: note {note} played {hits.Sum()} pads");
                for (int p = 0; p < 8; p++) reached[p] += hits[p];
                if (note is 36 or 38 or 42 or 46 or 49) Assert.True(hits.Sum() == 1, $"kit {kit}: note {note} plays nothing");
            }
            Assert.All(reached, (n, p) => Assert.True(n > 0, $"kit {kit}: pad {p + 1} answers no common note"));
        }
    }

    [Fact]
    public void Velocity_sets_the_gain_through_the_chosen_curve_and_velocity_0_is_a_note_off()
    {
        using var rig = new KeyboardRig();
        float Peak(int velocity)
        {
            Note(rig, 36, velocity);
            var output = rig.Host.RenderBlocks(4);
            return output.Max();
        }

        float full = Peak(127);
        RingOut(rig);
        Assert.Equal(0f, Peak(0));
        Assert.Equal(VelocityCurve.Linear, rig.Runner.MidiVelocityCurve);   // the default
        var at40 = new Dictionary<VelocityCurve, float>();
        foreach (var curve in new[] { VelocityCurve.Linear, VelocityCurve.Soft, VelocityCurve.Hard })
        {
            rig.Runner.MidiVelocityCurve = curve;
            RingOut(rig);
            at40[curve] = Peak(40) / full;
            RingOut(rig);
            Assert.Equal(1f, Peak(127) / full, 4);
        }
        Assert.Equal(40f / 127, at40[VelocityCurve.Linear], 4);
        Assert.True(at40[VelocityCurve.Soft] > at40[VelocityCurve.Linear] && at40[VelocityCurve.Hard] < at40[VelocityCurve.Linear],
            $"soft {at40[VelocityCurve.Soft]}, linear {at40[VelocityCurve.Linear]}, hard {at40[VelocityCurve.Hard]}");

        // Pointer hits keep full velocity.
        RingOut(rig);
        rig.Host.Click("PAD_1");
        Assert.Equal(full, rig.Host.RenderBlocks(4).Max(), 5);
    }

    [Theory]
    [InlineData(333)]     // off every block edge
    [InlineData(1)]       // the next frame: not the next block
    [InlineData(32)]      // a block apart exactly
    public void Notes_start_at_the_frames_of_their_stamps_so_a_drummer_s_spacing_is_kept_to_the_frame(int apart)
    {
        const int rate = 48000, block = 32;
        using var rig = new KeyboardRig();
        RingOut(rig);
        var clock = rig.Host.Clock;
        // The kick (pad 1, one unit), then the snare (pad 3, sixteen units) `apart` frames later.
        double t = clock.Now + (64 * block + 7.0) / rate;
        var notes = new Queue<MidiNote>([new MidiNote(1, 9, 36, 127, t), new MidiNote(1, 9, 38, 127, t + (double)apart / rate)]);
        // Blocks rendered in step with the clock, as a device would; each note is delivered once the
        // clock has passed its stamp, as the input thread does when it arrives.
        var left = new List<float>();
        for (int i = 0; i < 128; i++)
        {
            clock.Now += (double)block / rate;
            while (notes.Count > 0 && notes.Peek().Time <= clock.Now) rig.Host.Engine.Midi.Deliver(notes.Dequeue());
            var b = rig.Host.RenderBlocks(1);
            for (int f = 0; f < b.Length / 2; f++) left.Add(b[f * 2]);
        }
        int first = 0;

        while (first < left.Count && left[first] == 0f) first++;
        Assert.True(first < left.Count, "the kick was not heard");
        float kick = left[first];
        int second = first;
        while (second < left.Count && left[second] < kick * 4) second++;
        Assert.Equal(apart, second - first);
    }

    [Fact]
    public void A_note_lights_its_pad_until_its_note_off_and_at_most_a_second_without_one()
    {
        using var rig = new KeyboardRig();
        var pad1 = rig.Host.Widget<Button>("PAD_1");
        Note(rig, 36, 100);
        rig.Host.Step();
        Assert.True(pad1.ShowsPressed);
        rig.Host.Wait(0.5);
        Assert.True(pad1.ShowsPressed);
        Note(rig, 36, 0);
        rig.Host.Step();
        Assert.False(pad1.ShowsPressed);

        Note(rig, 36, 100);                              // a controller that never sends a note-off
        rig.Host.Wait(1.1);
        Assert.False(pad1.ShowsPressed);
    }

    [Fact]
    public void Every_hit_is_echoed_to_the_controller_lights_unless_turned_off()
    {
        using var rig = new KeyboardRig();
        var echoed = new List<byte>();
        rig.Host.Engine.Midi.LightsSink = echoed.Add;
        rig.TeachAll("abcdefgh");
        rig.Host.Wait(2.1);

        rig.Host.Click("PAD_3");                         // pointer
        rig.Play("+d -d");                              // key
        Note(rig, 35, 90);                               // MIDI, on the kick's family note
        rig.Host.Step();
        Assert.Equal([38, 42, 36], echoed);

        rig.Runner.PadLightsEcho = false;
        rig.Host.Click("PAD_3");
        Note(rig, 36, 90);
        rig.Host.Step();
        Assert.Equal(3, echoed.Count);
    }

    private static void SetKit(runner r, int kit, Platform.Audio.AudioClip?[] clips)
    {
        switch (kit)
        {
            case 0: r.clips = clips; break;
            case 1: r.clips_2 = clips; break;
            case 2: r.clips_3 = clips; break;
            case 3: r.clips_4 = clips; break;
            case 4: r.clips_5 = clips; break;
            case 5: r.clips_6 = clips; break;
            case 6: r.clips_7 = clips; break;
            case 7: r.clips_8 = clips; break;
            case 8: r.clips_9 = clips; break;
            case 9: r.clips_10 = clips; break;
            case 10: r.clips_11 = clips; break;
            case 11: r.clips_12 = clips; break;
            case 12: r.clips_13 = clips; break;
            case 13: r.clips_14 = clips; break;
            case 14: r.clips_15 = clips; break;
            case 15: r.clips_16 = clips; break;
            case 16: r.clips_17 = clips; break;
            case 17: r.clips_18 = clips; break;
            case 18: r.clips_19 = clips; break;
            default: r.clips_20 = clips; break;
        }
    }

    /// <summary>Renders until the last hit has rung out: the built-in clips ring for seconds.</summary>
    private static void RingOut(KeyboardRig rig)
    {
        for (int i = 0; i < 20_000 && rig.Host.RenderBlocks(1).Any(v => v != 0f); i++) { }
    }
}
