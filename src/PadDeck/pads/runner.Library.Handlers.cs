/*
 * Turns a choice in a library's dropdown into an assignment by passing the library's fixed number
 * to a shared method. Numbers 0 to 28 go to AssignToArmedBank and 29 to 40 to AssignFromAddSounds.
 * The handlers keep no state and check nothing themselves, so a wrong number here would pick
 * another library's sounds without a compile error.
 */
namespace PadDeck.Components;

// The named assign handlers, one per library; each is bound to its library's dropdown.
public partial class runner
{
    /// <summary>
    /// The number is the library's place in the field declarations, counted from 0; inserting a
    /// library anywhere but at the end shifts the numbers after it.
    /// </summary>
    public void DOLKI_PAD_SOUND_ADD() => AssignToArmedBank(0);
    public void CONGO_PAD_SOUND_ADD() => AssignToArmedBank(1);
    public void REGEE_PAD_SOUND_ADD() => AssignToArmedBank(2);
    public void PANJAB_PAD_SOUND_ADD() => AssignToArmedBank(3);
    public void BERA_PAD_SOUND_ADD() => AssignToArmedBank(4);
    public void DISCO_PAD_SOUND_ADD() => AssignToArmedBank(5);
    public void BONGO_PAD_SOUND_ADD() => AssignToArmedBank(6);
    /// <summary>
    /// TECHNO_DROP's library; TECHNO_MIXING has its own handler with number 11.
    /// </summary>
    public void TECHNO_PAD_SOUND_ADD() => AssignToArmedBank(7);
    public void DJ_MIXING_SOUND_ADD() => AssignToArmedBank(8);
    public void KAWADI_MIXING_SOUND_ADD() => AssignToArmedBank(9);
    public void THABLA_MIXING_SOUND_ADD() => AssignToArmedBank(10);
    public void TECHNO_MIXING_SOUND_ADD() => AssignToArmedBank(11);
    public void HIPPOP_MIXING_SOUND_ADD() => AssignToArmedBank(12);
    public void SPD_1_MIXING_SOUND_ADD() => AssignToArmedBank(13);
    public void SPD_2_MIXING_SOUND_ADD() => AssignToArmedBank(14);
    public void SPD_3_MIXING_SOUND_ADD() => AssignToArmedBank(15);
    public void SPD_4_MIXING_SOUND_ADD() => AssignToArmedBank(16);
    /// <summary>
    /// TD_C_n passes 16 + n, so TD_C_1 gives 17 and TD_C_11 gives 27.
    /// </summary>
    public void TD_C_1_MIXING_SOUND_ADD() => AssignToArmedBank(17);
    public void TD_C_2_MIXING_SOUND_ADD() => AssignToArmedBank(18);
    public void TD_C_3_MIXING_SOUND_ADD() => AssignToArmedBank(19);
    public void TD_C_4_MIXING_SOUND_ADD() => AssignToArmedBank(20);
    public void TD_C_5_MIXING_SOUND_ADD() => AssignToArmedBank(21);
    public void TD_C_6_MIXING_SOUND_ADD() => AssignToArmedBank(22);
    public void TD_C_7_MIXING_SOUND_ADD() => AssignToArmedBank(23);
    public void TD_C_8_MIXING_SOUND_ADD() => AssignToArmedBank(24);
    public void TD_C_9_MIXING_SOUND_ADD() => AssignToArmedBank(25);
    public void TD_C_10_MIXING_SOUND_ADD() => AssignToArmedBank(26);
    public void TD_C_11_MIXING_SOUND_ADD() => AssignToArmedBank(27);

    // TD_C_12 is filled like every library; it assigns like its eleven siblings so that its
    // dropdown is never a dead control.
    public void TD_C_12_MIXING_SOUND_ADD() => AssignToArmedBank(28);

    /// <summary>
    /// From here the choice takes the add-sounds route. The handlers spell the prefix ROALEND where
    /// the fields have ROLAND, so a search for one misses the other.
    /// </summary>
    public void ROALEND_CYM() => AssignFromAddSounds(29);
    public void ROALEND_HH() => AssignFromAddSounds(30);
    /// <summary>
    /// PC3 comes before PC1, as in the fields; the numbers follow that order, not the digit in the
    /// name.
    /// </summary>
    public void ROALEND_PC3() => AssignFromAddSounds(31);
    public void ROALEND_KK() => AssignFromAddSounds(32);
    public void ROALEND_MEL() => AssignFromAddSounds(33);
    public void ROALEND_PC1() => AssignFromAddSounds(34);
    public void ROALEND_PC2() => AssignFromAddSounds(35);
    public void ROALEND_PC4() => AssignFromAddSounds(36);
    public void ROALEND_RD() => AssignFromAddSounds(37);
    public void ROALEND_SFX() => AssignFromAddSounds(38);
    public void ROALEND_SNR() => AssignFromAddSounds(39);
    public void ROALEND_TOM() => AssignFromAddSounds(40);
}
