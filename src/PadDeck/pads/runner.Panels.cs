namespace PadDeck.Components;

// The add buttons, the library chooser and the panels of the play screen.
public partial class runner
{
    public void ADD_BUTTON_1() => ChoosePad(0);
    public void ADD_BUTTON_2() => ChoosePad(1);
    public void ADD_BUTTON_3() => ChoosePad(2);
    public void ADD_BUTTON_4() => ChoosePad(3);
    public void ADD_BUTTON_5() => ChoosePad(4);
    public void ADD_BUTTON_6() => ChoosePad(5);
    public void ADD_BUTTON_7() => ChoosePad(6);
    public void ADD_BUTTON_8() => ChoosePad(7);

    /// <summary>Opens the library chooser for a pad; the armed bank stays as it is.</summary>
    private void ChoosePad(int slot)
    {
        customPannel?.SetActive(true);
        CUTOM_SOUND_PAD_INDEX = slot;
        ShowChooserTarget(null);
    }

    /// <summary>Says in the chooser where a pick goes, and what the last pick put there.</summary>
    private void ShowChooserTarget(string? assigned)
    {
        if (chooserStatus == null) return;
        string target = press is >= 1 and <= 3 ? $"bank {(char)('A' + press - 1)}, pad {CUTOM_SOUND_PAD_INDEX + 1}" : "no bank armed";
        chooserStatus.Text = assigned == null ? $"Target: {target}" : $"{assigned} is now on {target}";
    }

    /// <summary>Closes the library chooser.</summary>
    public void SET_CUSTOM_PAD() => customPannel?.SetActive(false);

    public void Pad_Not_Selected_close() => PadNot_selected?.SetActive(false);

    public void MainSetiing() => MainSettingPannel?.SetActive(true);

    /// <summary>Closes the play screen's settings panel.</summary>
    public void CloseMainSetting() => MainSettingPannel?.SetActive(false);

    public void ExitButton() => Engine.Quit();

    public void CancelButton() => ExitPannel?.SetActive(false);

    partial void StartInstrument()
    {
        Engine.TargetFrameRate = 120;
        music_audio_reference = this;
        ToneType();
        FillLibraries();
    }
}
