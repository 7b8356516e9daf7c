/*
 * Holds the data behind the sound libraries as three parallel fields apiece: the dropdown the
 * player picks from, the list of its option names, and the array of clips. The position of a
 * library in this declaration order, counted from 0, is the number its assign handler passes on,
 * so DOLKI is 0 and ROLAND_TOM is 40. The name lists are created with the component and start
 * empty, while the dropdowns and clip arrays are null until something sets them. Nothing here ties
 * the three fields together except their names, so a change to one library has to be made to its
 * whole triple.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// The 41 sound libraries, each a dropdown, its option names and its clips, in table order.
public partial class runner
{
    /// <summary>
    /// Library 0. The dropdown is nullable, so code that reaches it must cope with a library that
    /// has no control.
    /// </summary>
    public Dropdown? DOLKI_DROP;
    /// <summary>
    /// Readonly fixes the list object, not its contents: names are added or cleared in place, and
    /// the field can't be pointed at another list.
    /// </summary>
    private readonly List<string> DOLKI_DROP_LIST = new();
    /// <summary>
    /// Both the array and its elements may be null, so a reader has to check twice: once for a
    /// library without clips, once for an entry without a sound.
    /// </summary>
    public AudioClip?[]? DOLKI_SOUND_LIST;

    public Dropdown? CONGO_DROP;
    private readonly List<string> CONGO_DROP_LIST = new();
    public AudioClip?[]? CONGO_SOUND_LIST;

    public Dropdown? REGEE_DROP;
    private readonly List<string> REGEE_DROP_LIST = new();
    public AudioClip?[]? REGEE_SOUND_LIST;

    public Dropdown? PANJAB_DROP;
    private readonly List<string> PANJAB_DROP_LIST = new();
    public AudioClip?[]? PANJAB_SOUND_LIST;

    public Dropdown? BERA_DROP;
    private readonly List<string> BERA_DROP_LIST = new();
    public AudioClip?[]? BERA_SOUND_LIST;

    public Dropdown? DISCO_DROP;
    private readonly List<string> DISCO_DROP_LIST = new();
    public AudioClip?[]? DISCO_SOUND_LIST;

    public Dropdown? BONGO_DROP;
    private readonly List<string> BONGO_DROP_LIST = new();
    public AudioClip?[]? BONGO_SOUND_LIST;

    /// <summary>
    /// Library 7. TECHNO_MIXING further down is a separate library, number 11, with its own names
    /// and clips; the two are easily confused.
    /// </summary>
    public Dropdown? TECHNO_DROP;
    private readonly List<string> TECHNO_DROP_LIST = new();
    public AudioClip?[]? TECHNO_SOUND_LIST;

    /// <summary>
    /// Library 8. From here the naming pattern changes: the dropdown ends in _MIXING, the names in
    /// _MIXING_LIST and the clips in _MIXING_CLIP_LIST, where the first eight libraries use _DROP,
    /// _DROP_LIST and _SOUND_LIST.
    /// </summary>
    public Dropdown? DJ_MIXING;
    private readonly List<string> DJ_MIXING_LIST = new();
    public AudioClip?[]? DJ_MIXING_CLIP_LIST;

    public Dropdown? KAWADI_MIXING;
    private readonly List<string> KAWADI_MIXING_LIST = new();
    public AudioClip?[]? KAWADI_MIXING_CLIP_LIST;

    public Dropdown? THABLA_MIXING;
    private readonly List<string> THABLA_MIXING_LIST = new();
    public AudioClip?[]? THABLA_MIXING_CLIP_LIST;

    public Dropdown? TECHNO_MIXING;
    private readonly List<string> TECHNO_MIXING_LIST = new();
    public AudioClip?[]? TECHNO_MIXING_CLIP_LIST;

    public Dropdown? HIPPOP_MIXING;
    private readonly List<string> HIPPOP_MIXING_LIST = new();
    public AudioClip?[]? HIPPOP_MIXING_CLIP_LIST;

    /// <summary>
    /// The four SPD libraries are numbers 13 to 16, so SPD_n is library 12 + n; SPD_3, for example,
    /// is 15.
    /// </summary>
    public Dropdown? SPD_1_MIXING;
    private readonly List<string> SPD_1_MIXING_LIST = new();
    public AudioClip?[]? SPD_1_MIXING_CLIP_LIST;

    public Dropdown? SPD_2_MIXING;
    private readonly List<string> SPD_2_MIXING_LIST = new();
    public AudioClip?[]? SPD_2_MIXING_CLIP_LIST;

    public Dropdown? SPD_3_MIXING;
    private readonly List<string> SPD_3_MIXING_LIST = new();
    public AudioClip?[]? SPD_3_MIXING_CLIP_LIST;

    public Dropdown? SPD_4_MIXING;
    private readonly List<string> SPD_4_MIXING_LIST = new();
    public AudioClip?[]? SPD_4_MIXING_CLIP_LIST;

    /// <summary>
    /// The twelve TD_C libraries are numbers 17 to 28, so TD_C_n is library 16 + n; TD_C_10, for
    /// example, is 26.
    /// </summary>
    public Dropdown? TD_C_1_MIXING;
    private readonly List<string> TD_C_1_MIXING_LIST = new();
    public AudioClip?[]? TD_C_1_MIXING_CLIP_LIST;

    public Dropdown? TD_C_2_MIXING;
    private readonly List<string> TD_C_2_MIXING_LIST = new();
    public AudioClip?[]? TD_C_2_MIXING_CLIP_LIST;

    public Dropdown? TD_C_3_MIXING;
    private readonly List<string> TD_C_3_MIXING_LIST = new();
    public AudioClip?[]? TD_C_3_MIXING_CLIP_LIST;

    public Dropdown? TD_C_4_MIXING;
    private readonly List<string> TD_C_4_MIXING_LIST = new();
    public AudioClip?[]? TD_C_4_MIXING_CLIP_LIST;

    public Dropdown? TD_C_5_MIXING;
    private readonly List<string> TD_C_5_MIXING_LIST = new();
    public AudioClip?[]? TD_C_5_MIXING_CLIP_LIST;

    public Dropdown? TD_C_6_MIXING;
    private readonly List<string> TD_C_6_MIXING_LIST = new();
    public AudioClip?[]? TD_C_6_MIXING_CLIP_LIST;

    public Dropdown? TD_C_7_MIXING;
    private readonly List<string> TD_C_7_MIXING_LIST = new();
    public AudioClip?[]? TD_C_7_MIXING_CLIP_LIST;

    public Dropdown? TD_C_8_MIXING;
    private readonly List<string> TD_C_8_MIXING_LIST = new();
    public AudioClip?[]? TD_C_8_MIXING_CLIP_LIST;

    public Dropdown? TD_C_9_MIXING;
    private readonly List<string> TD_C_9_MIXING_LIST = new();
    public AudioClip?[]? TD_C_9_MIXING_CLIP_LIST;

    public Dropdown? TD_C_10_MIXING;
    private readonly List<string> TD_C_10_MIXING_LIST = new();
    public AudioClip?[]? TD_C_10_MIXING_CLIP_LIST;

    public Dropdown? TD_C_11_MIXING;
    private readonly List<string> TD_C_11_MIXING_LIST = new();
    public AudioClip?[]? TD_C_11_MIXING_CLIP_LIST;

    public Dropdown? TD_C_12_MIXING;
    private readonly List<string> TD_C_12_MIXING_LIST = new();
    public AudioClip?[]? TD_C_12_MIXING_CLIP_LIST;

    /// <summary>
    /// Library 29, the first of the twelve whose handlers call AssignFromAddSounds instead of
    /// AssignToArmedBank. The naming changes again: a bare dropdown name, then _LIST and _CLIPS.
    /// </summary>
    public Dropdown? ROLAND_CYM;
    private readonly List<string> ROLAND_CYM_LIST = new();
    public AudioClip?[]? ROLAND_CYM_CLIPS;

    public Dropdown? ROLAND_HH;
    private readonly List<string> ROLAND_HH_LIST = new();
    public AudioClip?[]? ROLAND_HH_CLIPS;

    /// <summary>
    /// The PC libraries are not in numeric order: PC3 is 31, PC1 is 34, PC2 is 35 and PC4 is 36.
    /// Sorting them would break the match with the handler numbers.
    /// </summary>
    public Dropdown? ROLAND_PC3;
    private readonly List<string> ROLAND_PC3_LIST = new();
    public AudioClip?[]? ROLAND_PC3_CLIPS;

    public Dropdown? ROLAND_KK;
    private readonly List<string> ROLAND_KK_LIST = new();
    public AudioClip?[]? ROLAND_KK_CLIPS;

    public Dropdown? ROLAND_MEL;
    private readonly List<string> ROLAND_MEL_LIST = new();
    public AudioClip?[]? ROLAND_MEL_CLIPS;

    public Dropdown? ROLAND_PC1;
    private readonly List<string> ROLAND_PC1_LIST = new();
    public AudioClip?[]? ROLAND_PC1_CLIPS;

    public Dropdown? ROLAND_PC2;
    private readonly List<string> ROLAND_PC2_LIST = new();
    public AudioClip?[]? ROLAND_PC2_CLIPS;

    public Dropdown? ROLAND_PC4;
    private readonly List<string> ROLAND_PC4_LIST = new();
    public AudioClip?[]? ROLAND_PC4_CLIPS;

    public Dropdown? ROLAND_RD;
    private readonly List<string> ROLAND_RD_LIST = new();
    public AudioClip?[]? ROLAND_RD_CLIPS;

    public Dropdown? ROLAND_SFX;
    private readonly List<string> ROLAND_SFX_LIST = new();
    public AudioClip?[]? ROLAND_SFX_CLIPS;

    public Dropdown? ROLAND_SNR;
    private readonly List<string> ROLAND_SNR_LIST = new();
    public AudioClip?[]? ROLAND_SNR_CLIPS;

    public Dropdown? ROLAND_TOM;
    private readonly List<string> ROLAND_TOM_LIST = new();
    public AudioClip?[]? ROLAND_TOM_CLIPS;
}
