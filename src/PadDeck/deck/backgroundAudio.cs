using System.Collections;
using PadDeck.Platform.Engine;

namespace PadDeck.Components;

/// <summary>
/// The music deck: music player and effects (deck/backgroundAudio.Music.cs, .Effects.cs), the
/// recording over music (looper/backgroundAudio.Recording.cs) and the player's own samples
/// (deck/backgroundAudio.Import.cs, .Restore.cs). This file holds the engine hooks and the
/// per-frame routine.
/// </summary>
public partial class backgroundAudio : Component
{
    private static readonly WaitSeconds DisplayRoutineLinger = new(0.3);

    protected internal override void Start()
    {
        ResetOnSceneStart();
        RestoreSavedSamples();
    }

    protected internal override void Update() => StartCoroutine(nameof(timeCont), timeCont());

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
    partial void SampleFileDropped(FileDropEvent e, ref bool handled);
    partial void MusicFileDropped(FileDropEvent e);
}
