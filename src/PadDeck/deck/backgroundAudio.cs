using System.Collections;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The music deck: music player, effects and spectrum bars (deck/backgroundAudio.Music.cs,
/// .Effects.cs, .Bars.cs), the recording over music (looper/backgroundAudio.Recording*.cs) and the
/// player's own samples (deck/backgroundAudio.Import.cs, .Restore.cs, .Relink.cs). This file holds the
/// fields, the engine hooks and the per-frame routine.
/// </summary>
/// <remarks>
/// Everything runs on the main thread except the capture hook, which the music source
/// calls on the audio thread; the fields it shares with the main thread are listed there.
/// The scene fills every widget, source and filter reference before the scene starts.
/// </remarks>
public partial class backgroundAudio : Component
{
    private static readonly WaitSeconds DisplayRoutineLinger = new(0.3);

    /// <summary>Plays the music; both filters sit on its output.</summary>
    public AudioSource source = null!;

    public Slider volume = null!;
    public Slider pitch = null!;
    public Slider sterio = null!;
    public Slider LOWPASS = null!;
    public Slider HIGHPASS = null!;
    public Toggle LOWPASS_TOGGLE = null!;
    public Toggle HIGH_TOGGLE = null!;
    public HighPassFilter hightpass = null!;
    public LowPassFilter lowpass = null!;

    /// <summary>Effects panel state: 0 closed, 1 open.</summary>
    public int pannelControll;

    /// <summary>The effects panel; also holds the spectrum bars.</summary>
    public Panel pannel = null!;

    public Panel loadingPannel = null!;
    public Label loadingCompleing = null!;
    public Image imageLoading = null!;
    public Label musicPlayTime = null!;
    public Slider slider_1 = null!;
    public Slider slider_2 = null!;
    public Slider slider_3 = null!;
    public Slider slider_4 = null!;
    public Slider slider_5 = null!;
    public Slider slider_6 = null!;

    /// <summary>Gain of the spectrum display.</summary>
    public float magnifire = 1.0f;

    public Panel MusicNotSelectedPannel = null!;
    public Panel SettingclosePannel = null!;

    /// <summary>Tells the player why the chosen music could not be loaded.</summary>
    public Panel musicLoadFailedPannel = null!;
    public Label musicLoadFailedText = null!;

    protected internal override void Start()
    {
        ResetOnSceneStart();
        RestoreSavedSamples();
    }

    protected internal override void Update()
    {
        StartCoroutine(nameof(timeCont), timeCont());
        RecordingEndStep();
    }

    protected internal override void OnFileDropped(FileDropEvent e)
    {
        bool handled = false;
        SampleFileDropped(e, ref handled);
        if (!handled) MusicFileDropped(e);
    }

    /// <summary>One pass of the display steps, then a 0.3-second wait that does nothing more.</summary>
    public IEnumerator timeCont()
    {
        SpectrumStep();
        MusicPositionStep();
        RecordingTimeStep();
        yield return DisplayRoutineLinger;
    }

    // Filled in by the concern files.
    partial void ResetOnSceneStart();
    partial void RestoreSavedSamples();
    partial void SpectrumStep();
    partial void MusicPositionStep();
    partial void RecordingTimeStep();
    partial void RecordingEndStep();
    partial void SampleFileDropped(FileDropEvent e, ref bool handled);
    partial void MusicFileDropped(FileDropEvent e);
}
