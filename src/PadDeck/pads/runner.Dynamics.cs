using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// Dynamics without a controller (a setting, off unless the player turns it on): a pointer hit is
// as loud as it is close to the pad's centre, a key hit is soft while Shift is held, both through
// the MIDI velocity curve. Also which pad was played last, for the pad editor's Edit button.
public partial class runner
{
    public const string PadDynamicsSetting = "pad_dynamics";

    /// <summary>Velocity of a hit on the very edge of a pad; the centre plays at 127.</summary>
    public const int EdgeVelocity = 32;

    /// <summary>Velocity of a key hit with Shift held.</summary>
    public const int SoftKeyVelocity = 40;

    /// <summary>Whether hits take their loudness from where and how they are played; kept in the settings store.</summary>
    public bool PadDynamics
    {
        get => Engine.Settings.GetInt(PadDynamicsSetting) != 0;
        set => Engine.Settings.SetInt(PadDynamicsSetting, value ? 1 : 0);
    }

    /// <summary>The pad (0..7) played last from a pointer or a key; 0 before any.</summary>
    public int LastPadPlayed { get; private set; }

    /// <summary>Velocity 1..127 of a hit <paramref name="distanceFromCentre"/> (0 centre .. 1 edge) from the pad's centre.</summary>
    public static int VelocityAt(float distanceFromCentre)
    {
        float d = float.IsNaN(distanceFromCentre) ? 1f : Math.Clamp(distanceFromCentre, 0f, 1f);
        return (int)MathF.Round(127 - (127 - EdgeVelocity) * d);
    }

    /// <summary>A pointer pressed pad <paramref name="slot"/> (0..7) where <paramref name="press"/> says.</summary>
    public void PadPressed(int slot, PointerPress press)
    {
        LastPadPlayed = slot;
        float gain = PadDynamics ? VelocityGain(VelocityAt(press.DistanceFromCentre), MidiVelocityCurve) : 1f;
        PlayPadAtGain(slot, gain);
    }

    /// <summary>A taught key plays pad <paramref name="pad"/> (1..8): soft with Shift when dynamics are on.</summary>
    private void PlayPadFromKey(int pad, KeyEvent e)
    {
        LastPadPlayed = pad - 1;
        float gain = e.Shift && PadDynamics ? VelocityGain(SoftKeyVelocity, MidiVelocityCurve) : 1f;
        PlayPadAtGain(pad - 1, gain);
    }

    private void PlayPadAtGain(int slot, float gain) => HitWithGain(slot, gain);
}
