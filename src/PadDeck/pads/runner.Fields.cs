using PadDeck.KitSetup;
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// The instrument's fields: kits, pads, bank controls and the panels of the play screen.
// The scene fills every reference; the values set here are the component's own.
public partial class runner
{
    /// <summary>The twenty pad kits; element n−1 sounds on pad n. Kits 0..2 are the banks A, B, C.</summary>
    public AudioClip?[]? clips, clips_2, clips_3, clips_4, clips_5, clips_6, clips_7, clips_8, clips_9, clips_10,
        clips_11, clips_12, clips_13, clips_14, clips_15, clips_16, clips_17, clips_18, clips_19, clips_20;

    /// <summary>Plays every pad hit (one-shots) and every library preview (its current clip).</summary>
    public AudioSource? source;

    /// <summary>Level, pan, tuning, play mode and choke group of every pad; null plays every pad as recorded.</summary>
    public PadSetup? padSetup;

    /// <summary>Name of the active kit, or "A", "B", "C" for a bank.</summary>
    public Label? tone;

    /// <summary>Index of the active kit, 0..19.</summary>
    public int soundType = 3;

    /// <summary>The add buttons, one over each pad.</summary>
    public Widget? ADD_1, ADD_2, ADD_3, ADD_4, ADD_5, ADD_6, ADD_7, ADD_8;

    /// <summary>The library chooser.</summary>
    public Panel? customPannel;

    /// <summary>Add buttons hidden (0) or shown (1).</summary>
    public int save_stete_finder;

    public Label? save_text;

    /// <summary>Target pad slot (0..7) of a library assignment and of an import.</summary>
    public int CUTOM_SOUND_PAD_INDEX;

    public Image? ApadRedy;

    /// <summary>The armed bank: 0 none, 1 A, 2 B, 3 C.</summary>
    public int press;

    public Image? BpadRedy, CpadRedy;

    /// <summary>Real time of the last press-down on a bank control; 0 while none is held.</summary>
    public double pressUp;

    /// <summary>Whole seconds a bank control must be held to arm its bank.</summary>
    public int fireTime = 3;

    /// <summary>The hold countdown overlay and its text.</summary>
    public Panel? pannelLoad;

    public Label? remainTime;

    public Image? Sprite_for_dropDown;

    public Panel? MainSettingPannel;

    public Panel? ExitPannel;

    /// <summary>Notice: an add-sounds choice was made before a pad was chosen.</summary>
    public Panel? PadNot_selected;

    /// <summary>The library chooser's line naming the bank and pad a pick goes to.</summary>
    public Label? chooserStatus;
}
