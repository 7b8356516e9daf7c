using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;
using PadDeck.Tests.Keyboard;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.KitSetup;

/// <summary>Dynamics without a controller: where a pad is struck and Shift on a key set the hit's loudness, through the MIDI velocity curve.</summary>
[Collection(PlaySceneCollection.Name)]
public class DynamicsTests
{
    /// <summary>Peak of the left channel while every sound of the hit plays out.</summary>
    private static float Heard(KeyboardRig rig)
    {
        var output = rig.Host.RenderBlocks(400);
        float peak = 0;
        for (int i = 0; i < output.Length; i += 2) peak = Math.Max(peak, output[i]);
        return peak;
    }

    /// <summary>A pointer press and lift on pad 1 at (fx, fy), fractions of its width and height.</summary>
    private static float Strike(KeyboardRig rig, float fx, float fy)
    {
        var r = rig.Host.Widget<Button>("PAD_1").CanvasRect;
        float x = r.X + fx * r.W, y = r.Y + fy * r.H;
        rig.Host.Queue(InputEvent.Down(5, x, y, rig.Host.Clock.Now));
        rig.Host.Queue(InputEvent.Up(5, x, y, rig.Host.Clock.Now));
        rig.Host.Step();
        return Heard(rig);
    }

    // (fx, fy): where on the pad; distance: how far that is from the centre, 0..1.
    [Theory]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(0.75f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.02f, 0.96f)]
    [InlineData(0.01f, 0.99f, 1f)]
    public void With_dynamics_on_a_pointer_hit_is_as_loud_as_it_is_near_the_centre_through_the_velocity_curve(float fx, float fy, float distance)
    {
        using var rig = new KeyboardRig();
        rig.Host.Audio.PlaceHitsByTimestamp = false;
        float full = Strike(rig, fx, fy);
        rig.Runner.PadDynamics = true;

        foreach (var curve in new[] { VelocityCurve.Linear, VelocityCurve.Soft, VelocityCurve.Hard })
        {
            rig.Runner.MidiVelocityCurve = curve;
            float expected = full * runner.VelocityGain(runner.VelocityAt(distance), curve);
            Assert.Equal(expected, Strike(rig, fx, fy), expected * 0.02f);
        }
    }

    [Fact]
    public void Dynamics_off_leaves_every_hit_at_full_level_wherever_it_lands_and_whatever_the_keys()
    {
        using var rig = new KeyboardRig();
        rig.Host.Audio.PlaceHitsByTimestamp = false;
        rig.TeachAll("asdfghjk");
        float centre = Strike(rig, 0.5f, 0.5f);
        Assert.Equal(centre, Strike(rig, 0.02f, 0.5f));
        rig.Host.Queue(InputEvent.KeyDown('a', 'a', rig.Host.Clock.Now, shift: true));
        rig.Host.Step();
        Assert.Equal(centre, Heard(rig));
    }

    [Fact]
    public void With_dynamics_on_a_key_is_soft_while_shift_is_held_and_two_keys_together_both_sound()
    {
        using var rig = new KeyboardRig();
        rig.Host.Audio.PlaceHitsByTimestamp = false;
        rig.TeachAll("asdfghjk");
        rig.Runner.PadDynamics = true;

        rig.Play("+a|-a");
        float loud = Heard(rig);
        rig.Host.Queue(InputEvent.KeyDown('a', 'a', rig.Host.Clock.Now, shift: true));
        rig.Host.Step();
        rig.Host.Queue(InputEvent.KeyUp('a', 'a', rig.Host.Clock.Now, shift: true));
        rig.Host.Step();
        Assert.Equal(loud * runner.VelocityGain(runner.SoftKeyVelocity, rig.Runner.MidiVelocityCurve), Heard(rig), loud * 0.02f);

        rig.Play("+a +s|-a -s");
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0], rig.PadHits());
    }
}
