using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The add-sounds panel: the player chooses a bank and a pad here, and the drum-machine
/// libraries of <see cref="runner"/> assign into that choice. The panel only records and shows it.
/// </summary>
public class ADDS_SOUNDS : Component
{
    /// <summary>The value of <see cref="selected_pads"/> while no pad has been chosen.</summary>
    public const int NoPad = 100;

    public static readonly Color Chosen = new(96, 255, 0);
    public static readonly Color PadNotChosen = new(255, 255, 255);
    public static readonly Color BankNotChosen = new(0, 195, 255);

    public Image? button_01_image, button_02_image, button_03_image, button_04_image,
        button_05_image, button_06_image, button_07_image, button_08_image;

    public Image? A_image, B_image, C_image;

    /// <summary>Notice: choose a bank first.</summary>
    public Panel? Erro_Pannel;

    public Panel? MoreInforPannel;

    /// <summary>Chosen pad slot 0..7, or <see cref="NoPad"/>.</summary>
    public int selected_pads = NoPad;

    /// <summary>Chosen bank: 1 A, 2 B, 3 C; 0 none.</summary>
    public int save_arry_number;

    /// <summary>The sub-panel with the drum-machine libraries.</summary>
    public Panel? raland_30;

    /// <summary>The panel of the current scene.</summary>
    public static ADDS_SOUNDS? sounds_list;

    static ADDS_SOUNDS() => Published.Register(() => sounds_list = null);

    /// <summary>The panel itself, opened from the library chooser.</summary>
    public Panel? addSoundsPanel;

    protected internal override void Start() => sounds_list = this;

    public void A_Set() => ChooseBank(A_image, 1);
    public void B_Set() => ChooseBank(B_image, 2);
    public void C_Set() => ChooseBank(C_image, 3);

    public void PAd_01() => ChoosePad(button_01_image, 0);
    public void PAd_02() => ChoosePad(button_02_image, 1);
    public void PAd_03() => ChoosePad(button_03_image, 2);
    public void PAd_04() => ChoosePad(button_04_image, 3);
    public void PAd_05() => ChoosePad(button_05_image, 4);
    public void PAd_06() => ChoosePad(button_06_image, 5);
    public void PAd_07() => ChoosePad(button_07_image, 6);
    public void PAd_08() => ChoosePad(button_08_image, 7);

    public void color_defulter()
    {
        Paint(button_01_image, PadNotChosen); Paint(button_02_image, PadNotChosen);
        Paint(button_03_image, PadNotChosen); Paint(button_04_image, PadNotChosen);
        Paint(button_05_image, PadNotChosen); Paint(button_06_image, PadNotChosen);
        Paint(button_07_image, PadNotChosen); Paint(button_08_image, PadNotChosen);
    }

    public void ABC_clean()
    {
        Paint(A_image, BankNotChosen);
        Paint(B_image, BankNotChosen);
        Paint(C_image, BankNotChosen);
    }

    public void ABC_Close() => Erro_Pannel?.SetActive(false);

    public void ronald_pannel_open() => raland_30?.SetActive(true);

    public void exit_pannel_fire() => raland_30?.SetActive(false);

    public void moreInfor() => MoreInforPannel?.SetActive(true);

    public void moreinforClose() => MoreInforPannel?.SetActive(false);

    public void OpenAddSounds() => addSoundsPanel?.SetActive(true);

    public void CloseAddSounds() => addSoundsPanel?.SetActive(false);

    private void ChooseBank(Image? image, int bank)
    {
        ABC_clean();
        Paint(image, Chosen);
        save_arry_number = bank;
    }

    /// <summary>A pad can only be chosen once a bank is; otherwise the notice says so and nothing changes.</summary>
    private void ChoosePad(Image? image, int slot)
    {
        if (save_arry_number == 0)
        {
            Erro_Pannel?.SetActive(true);
            return;
        }
        color_defulter();
        Paint(image, Chosen);
        selected_pads = slot;
    }

    private static void Paint(Image? image, Color color)
    {
        if (image != null) image.Color = color;
    }
}
