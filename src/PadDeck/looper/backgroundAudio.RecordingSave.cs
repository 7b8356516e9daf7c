using System.Collections;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;

namespace PadDeck.Components;

/// <summary>
/// The end of a recording with music. The stop hands the last blocks to the take and returns;
/// the save routine waits, frame by frame, until the take's writer has written the final header
/// and named the file, then logs "finish". The runner's notice and retry cover a take that could
/// not be named (it stays on disk as a valid partial WAV) or that ended by itself.
/// </summary>
public partial class backgroundAudio
{
    /// <summary>Takes kept as partial files because they could not be named yet (shared with the runner's retry).</summary>
    public int UnsavedTakes => runner.music_audio_reference?.UnsavedRecordings ?? 0;

    /// <summary>The path of the last take saved, or null.</summary>
    public string? LastSavedTake { get; private set; }

    /// <summary>Ends the hand-over of the mix and starts the save routine; returns at once.</summary>
    public void ADD_data()
    {
        loadingPannel.SetActive(true);
        ADDING_HEADER();
        loadingPannel.SetActive(false);
        StartCoroutine(nameof(SAVE_FILE_WITH_NAME), SAVE_FILE_WITH_NAME());
    }

    /// <summary>The take's writer writes the final header as it finishes; this asks it to.</summary>
    public void ADDING_HEADER() => outputStream?.Finish();

    /// <summary>Waits for the take's writer without holding the frame; then the name, "finish", or the notice.</summary>
    public IEnumerator SAVE_FILE_WITH_NAME()
    {
        recodeStop = false;
        var take = outputStream;
        if (take == null) yield break;
        while (!take.Ended) yield return Wait.Frame;
        TakeDone(take);
    }

    private bool _sceneEndHooked;

    // The play screen closes while recording with music: the take is finished without waiting
    // for a frame (there is none); its writer names the file on its own.
    private void FinishRecordingAtSceneEnd()
    {
        if (RECODE_MODE != 1) return;
        StopMix(runner.music_audio_reference);
        outputStream?.Finish();
        RECODE_MODE = 0;
    }

    private void TakeDone(RecordingTake take)
    {
        if (ReferenceEquals(_endingMix?.Take, take)) _endingMix = null;
        if (take.End == TakeEnd.Saved) LastSavedTake = take.SavedPath;
        Runner.TakeEnded(take);
    }

    // Once per frame: a recording with music whose take ended by itself (full disk, size limit)
    // or whose capture hook failed is stopped and saved, and the deck returns to idle; a pad
    // recording that the runner ended on its own does the same for the deck's state.
    partial void RecordingEndStep()
    {
        if (!_sceneEndHooked && Scene != null)
        {
            _sceneEndHooked = true;
            Scene.OnUnload(FinishRecordingAtSceneEnd);
        }
        var r = runner.music_audio_reference;
        if (RECODE_MODE == 1 && _endingMix is { } mix)
        {
            bool hookFailed = source.HasFailed(this) || (r?.source?.HasFailed(r) ?? false);
            if (mix.Take.Ended || hookFailed)
            {
                if (hookFailed) Engine.Log.Error("recording with music ended: an audio hook failed");
                // The stop: the last blocks go to the take, and the save routine reports the end.
                RECODE_STATE_CHACKER();
                recodeStop = false;
            }
        }
        if (r != null && (isEnter || recodeStateChackerforTone == 1) && r.RECODE_MODE == 0)
        {
            isEnter = false;
            recodeStateChackerforTone = 0;
            recoding_image.SetActive(false);
            recodeStop = false;
        }
    }
}
