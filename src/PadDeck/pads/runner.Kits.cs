using PadDeck.Platform.Audio;

namespace PadDeck.Components;

// The pad kits: the kit label, the pad hits and stepping through the preset kits.
public partial class runner
{
    private const int FirstPresetKit = 3;
    private const int LastKit = 19;

    /// <summary>The kit numbers the arrows stop at, for the screen.</summary>
    public const int FirstPresetKitIndex = FirstPresetKit, LastKitIndex = LastKit;

    /// <summary>The clip a hit on the pad would play now (slot 0..7), or null.</summary>
    public AudioClip? ClipOnPad(int slot) => Kit(soundType) is { } kit && (uint)slot < (uint)kit.Length ? kit[slot] : null;

    private static readonly string[] KitLabels =
    [
        "dolki", "congo", "dolki - 2", "molam", "Thabla", "Disco", "dolki - 3", "dolki - 4", "congo - 2", "Thabla - 2",
        "Thabla - 3", "Bera", "Panjab", "Panjab - 2", "Rege", "Bera - 2", "Bongo", "Bongo - 2", "Bongo - 3", "C - 1",
    ];

    /// <summary>Shows the label of the active kit; an index outside the kits leaves the label as it is.</summary>
    public void ToneType()
    {
        if ((uint)soundType < (uint)KitLabels.Length && tone != null) tone.Text = KitLabels[soundType];
    }

    /// <summary>The kit array of a kit index; anything outside 0..19 falls back to kit 0.</summary>
    private AudioClip?[]? Kit(int kit) => kit switch
    {
        1 => clips_2, 2 => clips_3, 3 => clips_4, 4 => clips_5, 5 => clips_6, 6 => clips_7, 7 => clips_8,
        8 => clips_9, 9 => clips_10, 10 => clips_11, 11 => clips_12, 12 => clips_13, 13 => clips_14,
        14 => clips_15, 15 => clips_16, 16 => clips_17, 17 => clips_18, 18 => clips_19, 19 => clips_20,
        _ => clips,
    };

    public void PAD_1() => Hit(0);
    public void PAD_2() => Hit(1);
    public void PAD_3() => Hit(2);
    public void PAD_4() => Hit(3);
    public void PAD_5() => Hit(4);
    public void PAD_6() => Hit(5);
    public void PAD_7() => Hit(6);
    public void PAD_8() => Hit(7);

    /// <summary>A pad hit at full level: one voice of the active kit's clip for that pad, as the pad is set up. Allocates nothing.</summary>
    private void Hit(int slot) => HitPad(slot, 1f);

    /// <summary>A hit at <paramref name="gain"/>: a gate pad is held by its slot until the pointer or key lets go.</summary>
    private void HitPad(int slot, float gain)
    {
        var kit = Kit(soundType);
        if (kit == null || slot >= kit.Length) return;
        var clip = kit[slot];
        if (clip != null && !StartedOffMainThread(slot) && PadVoiceFor(soundType, slot, out int pad, out var voice))
            source?.PlayPadHit(clip.NextTurn(), pad, voice, gain, hold: slot);
        EchoPadLight(slot);
    }

    /// <summary>Steps to the next preset kit; from a bank it goes to the first preset, at the last it stays.</summary>
    public void NextSound()
    {
        HideBankIndicators();
        if (soundType < FirstPresetKit) soundType = FirstPresetKit;
        else if (soundType < LastKit) soundType++;
        ToneType();
    }

    /// <summary>Steps to the previous preset kit; never leaves a bank and never goes below the first preset.</summary>
    public void PreviousSound()
    {
        HideBankIndicators();
        if (soundType <= FirstPresetKit) return;
        soundType--;
        ToneType();
    }

    private void HideBankIndicators()
    {
        ApadRedy?.SetActive(false);
        BpadRedy?.SetActive(false);
        CpadRedy?.SetActive(false);
    }
}
