/*
 * Builds one static table that maps a library number to accessors for that library's dropdown,
 * option names, clips and assign handler on whichever runner is passed in. AttachLibrary writes a
 * scene's dropdown and clips through a row. FillLibraries then walks the rows to turn clip names
 * into options, and LibraryChosen runs a row's handler and clears the choice. Rows hold no
 * per-runner state, so runners share the table while their fields stay separate. A library's
 * number is its position in the array, so inserting or moving a row renumbers the ones after it
 * and must be matched by FirstAddSoundsLibrary and by callers that pass a number.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// Where each library's fields live and which handler assigns from it, so that filling,
// assigning and binding are written once and indexed by library.
public partial class runner
{
    /// <summary>
    /// Func can't return by reference, so this delegate exists to hand back the field itself
    /// instead of its value. A lambda such as r =&gt; ref r.DOLKI_DROP yields an alias, and
    /// assigning to the result changes that runner's field.
    /// </summary>
    internal delegate ref T FieldRef<T>(runner r);

    /// <summary>One row of the library table.</summary>
    internal sealed class LibraryRow
    {
        /// <summary>
        /// Looks the field up anew on each call, so a dropdown attached after the table was built
        /// is still found. The field may hold null: FillLibraries then fills the names but skips
        /// the options, and AssignToArmedBank stores nothing.
        /// </summary>
        private readonly FieldRef<Dropdown?> _drop;
        /// <summary>
        /// Returns the list by value because rows only add to it and never replace it.
        /// FillLibraries appends without clearing, so option i names clip i only if the list was
        /// empty beforehand.
        /// </summary>
        private readonly Func<runner, List<string>> _names;
        /// <summary>
        /// Both the array and its entries may be null. A null entry still gets an empty name in
        /// FillLibraries, which keeps later indexes aligned, and StoreAndPreview refuses it.
        /// </summary>
        private readonly FieldRef<AudioClip?[]?> _clips;

        /// <summary>
        /// All the arguments must belong to the same library. The compiler checks only their types,
        /// so a row pairing one library's dropdown with another's clips would build and then store
        /// the wrong sound.
        /// </summary>
        public LibraryRow(string dropdownName, FieldRef<Dropdown?> drop, Func<runner, List<string>> names, FieldRef<AudioClip?[]?> clips, Action<runner> assign)
        {
            // Callers pass nameof of the field, so renaming a field changes this string too, and
            // the widget's name has to change with it.
            DropdownName = dropdownName;
            _drop = drop;
            _names = names;
            _clips = clips;
            Assign = assign;
        }

        /// <summary>The dropdown field's name, which is also its widget's name.</summary>
        public string DropdownName { get; }

        /// <summary>The library's assign handler.</summary>
        public Action<runner> Assign { get; }

        /// <summary>
        /// Assigning to the call replaces the runner's field, as AttachLibrary does, whereas var
        /// drop = row.Dropdown(r) only copies the current reference and misses later replacements.
        /// </summary>
        public ref Dropdown? Dropdown(runner r) => ref _drop(r);

        /// <summary>
        /// Hands out the runner's own list, so names added by the caller stay in the field.
        /// </summary>
        public List<string> Names(runner r) => _names(r);

        /// <summary>
        /// The dropdown's value indexes this array directly: choice 4 takes element 4. With no
        /// choice the value is -1, which StoreAndPreview's unsigned comparison sees as 4294967295
        /// and rejects as out of range.
        /// </summary>
        public ref AudioClip?[]? Clips(runner r) => ref _clips(r);
    }

    /// <summary>Libraries 0..27 assign into the armed bank, 28 (TD_C_12) too, 29..40 from the add-sounds panel.</summary>
    internal static readonly LibraryRow[] Libraries =
    [
        new(nameof(DOLKI_DROP), r => ref r.DOLKI_DROP, r => r.DOLKI_DROP_LIST, r => ref r.DOLKI_SOUND_LIST, r => r.DOLKI_PAD_SOUND_ADD()),
        new(nameof(CONGO_DROP), r => ref r.CONGO_DROP, r => r.CONGO_DROP_LIST, r => ref r.CONGO_SOUND_LIST, r => r.CONGO_PAD_SOUND_ADD()),
        new(nameof(REGEE_DROP), r => ref r.REGEE_DROP, r => r.REGEE_DROP_LIST, r => ref r.REGEE_SOUND_LIST, r => r.REGEE_PAD_SOUND_ADD()),
        new(nameof(PANJAB_DROP), r => ref r.PANJAB_DROP, r => r.PANJAB_DROP_LIST, r => ref r.PANJAB_SOUND_LIST, r => r.PANJAB_PAD_SOUND_ADD()),
        new(nameof(BERA_DROP), r => ref r.BERA_DROP, r => r.BERA_DROP_LIST, r => ref r.BERA_SOUND_LIST, r => r.BERA_PAD_SOUND_ADD()),
        new(nameof(DISCO_DROP), r => ref r.DISCO_DROP, r => r.DISCO_DROP_LIST, r => ref r.DISCO_SOUND_LIST, r => r.DISCO_PAD_SOUND_ADD()),
        new(nameof(BONGO_DROP), r => ref r.BONGO_DROP, r => r.BONGO_DROP_LIST, r => ref r.BONGO_SOUND_LIST, r => r.BONGO_PAD_SOUND_ADD()),
        new(nameof(TECHNO_DROP), r => ref r.TECHNO_DROP, r => r.TECHNO_DROP_LIST, r => ref r.TECHNO_SOUND_LIST, r => r.TECHNO_PAD_SOUND_ADD()),
        new(nameof(DJ_MIXING), r => ref r.DJ_MIXING, r => r.DJ_MIXING_LIST, r => ref r.DJ_MIXING_CLIP_LIST, r => r.DJ_MIXING_SOUND_ADD()),
        new(nameof(KAWADI_MIXING), r => ref r.KAWADI_MIXING, r => r.KAWADI_MIXING_LIST, r => ref r.KAWADI_MIXING_CLIP_LIST, r => r.KAWADI_MIXING_SOUND_ADD()),
        new(nameof(THABLA_MIXING), r => ref r.THABLA_MIXING, r => r.THABLA_MIXING_LIST, r => ref r.THABLA_MIXING_CLIP_LIST, r => r.THABLA_MIXING_SOUND_ADD()),
        new(nameof(TECHNO_MIXING), r => ref r.TECHNO_MIXING, r => r.TECHNO_MIXING_LIST, r => ref r.TECHNO_MIXING_CLIP_LIST, r => r.TECHNO_MIXING_SOUND_ADD()),
        new(nameof(HIPPOP_MIXING), r => ref r.HIPPOP_MIXING, r => r.HIPPOP_MIXING_LIST, r => ref r.HIPPOP_MIXING_CLIP_LIST, r => r.HIPPOP_MIXING_SOUND_ADD()),
        new(nameof(SPD_1_MIXING), r => ref r.SPD_1_MIXING, r => r.SPD_1_MIXING_LIST, r => ref r.SPD_1_MIXING_CLIP_LIST, r => r.SPD_1_MIXING_SOUND_ADD()),
        new(nameof(SPD_2_MIXING), r => ref r.SPD_2_MIXING, r => r.SPD_2_MIXING_LIST, r => ref r.SPD_2_MIXING_CLIP_LIST, r => r.SPD_2_MIXING_SOUND_ADD()),
        new(nameof(SPD_3_MIXING), r => ref r.SPD_3_MIXING, r => r.SPD_3_MIXING_LIST, r => ref r.SPD_3_MIXING_CLIP_LIST, r => r.SPD_3_MIXING_SOUND_ADD()),
        new(nameof(SPD_4_MIXING), r => ref r.SPD_4_MIXING, r => r.SPD_4_MIXING_LIST, r => ref r.SPD_4_MIXING_CLIP_LIST, r => r.SPD_4_MIXING_SOUND_ADD()),
        new(nameof(TD_C_1_MIXING), r => ref r.TD_C_1_MIXING, r => r.TD_C_1_MIXING_LIST, r => ref r.TD_C_1_MIXING_CLIP_LIST, r => r.TD_C_1_MIXING_SOUND_ADD()),
        new(nameof(TD_C_2_MIXING), r => ref r.TD_C_2_MIXING, r => r.TD_C_2_MIXING_LIST, r => ref r.TD_C_2_MIXING_CLIP_LIST, r => r.TD_C_2_MIXING_SOUND_ADD()),
        new(nameof(TD_C_3_MIXING), r => ref r.TD_C_3_MIXING, r => r.TD_C_3_MIXING_LIST, r => ref r.TD_C_3_MIXING_CLIP_LIST, r => r.TD_C_3_MIXING_SOUND_ADD()),
        new(nameof(TD_C_4_MIXING), r => ref r.TD_C_4_MIXING, r => r.TD_C_4_MIXING_LIST, r => ref r.TD_C_4_MIXING_CLIP_LIST, r => r.TD_C_4_MIXING_SOUND_ADD()),
        new(nameof(TD_C_5_MIXING), r => ref r.TD_C_5_MIXING, r => r.TD_C_5_MIXING_LIST, r => ref r.TD_C_5_MIXING_CLIP_LIST, r => r.TD_C_5_MIXING_SOUND_ADD()),
        new(nameof(TD_C_6_MIXING), r => ref r.TD_C_6_MIXING, r => r.TD_C_6_MIXING_LIST, r => ref r.TD_C_6_MIXING_CLIP_LIST, r => r.TD_C_6_MIXING_SOUND_ADD()),
        new(nameof(TD_C_7_MIXING), r => ref r.TD_C_7_MIXING, r => r.TD_C_7_MIXING_LIST, r => ref r.TD_C_7_MIXING_CLIP_LIST, r => r.TD_C_7_MIXING_SOUND_ADD()),
        new(nameof(TD_C_8_MIXING), r => ref r.TD_C_8_MIXING, r => r.TD_C_8_MIXING_LIST, r => ref r.TD_C_8_MIXING_CLIP_LIST, r => r.TD_C_8_MIXING_SOUND_ADD()),
        new(nameof(TD_C_9_MIXING), r => ref r.TD_C_9_MIXING, r => r.TD_C_9_MIXING_LIST, r => ref r.TD_C_9_MIXING_CLIP_LIST, r => r.TD_C_9_MIXING_SOUND_ADD()),
        new(nameof(TD_C_10_MIXING), r => ref r.TD_C_10_MIXING, r => r.TD_C_10_MIXING_LIST, r => ref r.TD_C_10_MIXING_CLIP_LIST, r => r.TD_C_10_MIXING_SOUND_ADD()),
        new(nameof(TD_C_11_MIXING), r => ref r.TD_C_11_MIXING, r => r.TD_C_11_MIXING_LIST, r => ref r.TD_C_11_MIXING_CLIP_LIST, r => r.TD_C_11_MIXING_SOUND_ADD()),
        new(nameof(TD_C_12_MIXING), r => ref r.TD_C_12_MIXING, r => r.TD_C_12_MIXING_LIST, r => ref r.TD_C_12_MIXING_CLIP_LIST, r => r.TD_C_12_MIXING_SOUND_ADD()),
        new(nameof(ROLAND_CYM), r => ref r.ROLAND_CYM, r => r.ROLAND_CYM_LIST, r => ref r.ROLAND_CYM_CLIPS, r => r.ROALEND_CYM()),
        new(nameof(ROLAND_HH), r => ref r.ROLAND_HH, r => r.ROLAND_HH_LIST, r => ref r.ROLAND_HH_CLIPS, r => r.ROALEND_HH()),
        new(nameof(ROLAND_PC3), r => ref r.ROLAND_PC3, r => r.ROLAND_PC3_LIST, r => ref r.ROLAND_PC3_CLIPS, r => r.ROALEND_PC3()),
        new(nameof(ROLAND_KK), r => ref r.ROLAND_KK, r => r.ROLAND_KK_LIST, r => ref r.ROLAND_KK_CLIPS, r => r.ROALEND_KK()),
        new(nameof(ROLAND_MEL), r => ref r.ROLAND_MEL, r => r.ROLAND_MEL_LIST, r => ref r.ROLAND_MEL_CLIPS, r => r.ROALEND_MEL()),
        new(nameof(ROLAND_PC1), r => ref r.ROLAND_PC1, r => r.ROLAND_PC1_LIST, r => ref r.ROLAND_PC1_CLIPS, r => r.ROALEND_PC1()),
        new(nameof(ROLAND_PC2), r => ref r.ROLAND_PC2, r => r.ROLAND_PC2_LIST, r => ref r.ROLAND_PC2_CLIPS, r => r.ROALEND_PC2()),
        new(nameof(ROLAND_PC4), r => ref r.ROLAND_PC4, r => r.ROLAND_PC4_LIST, r => ref r.ROLAND_PC4_CLIPS, r => r.ROALEND_PC4()),
        new(nameof(ROLAND_RD), r => ref r.ROLAND_RD, r => r.ROLAND_RD_LIST, r => ref r.ROLAND_RD_CLIPS, r => r.ROALEND_RD()),
        new(nameof(ROLAND_SFX), r => ref r.ROLAND_SFX, r => r.ROLAND_SFX_LIST, r => ref r.ROLAND_SFX_CLIPS, r => r.ROALEND_SFX()),
        new(nameof(ROLAND_SNR), r => ref r.ROLAND_SNR, r => r.ROLAND_SNR_LIST, r => ref r.ROLAND_SNR_CLIPS, r => r.ROALEND_SNR()),
        new(nameof(ROLAND_TOM), r => ref r.ROLAND_TOM, r => r.ROLAND_TOM_LIST, r => ref r.ROLAND_TOM_CLIPS, r => r.ROALEND_TOM()),
    ];

    /// <summary>Index of the first library of the add-sounds family (ROLAND_CYM).</summary>
    internal const int FirstAddSoundsLibrary = 29;
}
