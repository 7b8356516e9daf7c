namespace PadDeck.Components;

/// <summary>The music effects: volume, playback rate, balance, the two filters and their reset.</summary>
public partial class backgroundAudio
{
    private const float DefaultHighPassCutoff = 5000f;
    private const float DefaultLowPassCutoff = 5007.7f;

    public void VOLUME_CHANGE() => source.Volume = volume.Value;

    public void PITCH_CHANGE() => source.Pitch = pitch.Value;

    public void STERIO_CHANGE() => source.PanStereo = sterio.Value;

    public void HIGH_SLIDER() => hightpass.CutoffFrequency = HIGHPASS.Value;

    public void LOW_SLIDER() => lowpass.CutoffFrequency = LOWPASS.Value;

    public void highEnable()
    {
        bool on = HIGH_TOGGLE.IsOn;
        HIGHPASS.Interactable = on;
        hightpass.Enabled = on;
    }

    public void lowEnable()
    {
        bool on = LOWPASS_TOGGLE.IsOn;
        LOWPASS.Interactable = on;
        lowpass.Enabled = on;
    }

    /// <summary>The effects button: opens the panel when closed, closes it when open.</summary>
    public void pannelcontrol()
    {
        int c = pannelControll;
        if (c == 0) pannel.SetActive(true);
        if (c == 1) pannel.SetActive(false);
        pannelControll = c + 1 > 1 ? 0 : c + 1;
    }

    public void closePannelEQ()
    {
        pannel.SetActive(false);
        pannelControll = 0;
    }

    public void ResetDefult()
    {
        // Through the widgets, so the source and the cutoffs follow via the change handlers.
        volume.Value = 1.0f;
        pitch.Value = 1.0f;
        sterio.Value = 0.0f;
        HIGHPASS.Interactable = false;
        LOWPASS.Interactable = false;
        LOWPASS_TOGGLE.IsOn = false;
        HIGH_TOGGLE.IsOn = false;
        HIGHPASS.Value = DefaultHighPassCutoff;
        LOWPASS.Value = DefaultLowPassCutoff;
        // Off whatever the toggles' events did.
        lowpass.Enabled = false;
        hightpass.Enabled = false;
    }

    /// <summary>The reset run at scene start, which also clears the progress label.</summary>
    public void RESET_DEFULT()
    {
        ResetDefult();
        loadingCompleing.Text = "0%";
    }

    partial void ResetOnSceneStart() => RESET_DEFULT();
}
