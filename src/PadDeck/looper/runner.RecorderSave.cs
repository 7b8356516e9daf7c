using PadDeck.Platform.Storage;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// The end of a take, for both recorders: the take's writer finishes and names the file off the
// main thread; each frame the recorder looks whether it is done and tells the player when
// something went wrong. A take that could not be named stays on disk as its partial file (a
// valid WAV): the notice says where, and Retry names it. A take that ended by itself (a full
// disk, the 4 GiB limit of a WAV file, an audio fault) returns the recorder to idle.
public partial class runner
{
    /// <summary>Notice about a recording (not saved, ended by itself, recovered); holds its text and a retry button.</summary>
    public Panel? recordSaveFailedPannel;

    public Label? recordSaveFailedText;

    // Takes that could not be named yet, oldest first; shared by both recorders (one retry).
    private readonly List<RecordingTake> KeptTakes = new();

    /// <summary>Recordings kept as partial files because they could not be named yet.</summary>
    public int UnsavedRecordings => KeptTakes.Count;

    /// <summary>The path of the last recording saved, or null.</summary>
    public string? LastSavedRecording { get; private set; }

    /// <summary>Ends the running take; its writer writes the rest, the final header, syncs and names the file.</summary>
    public void SAVE_FILE_WITH_NAME()
    {
        if (outputStream is { } take && !_finishingTakes.Contains(take)) _finishingTakes.Add(take);
        ADDING_HEADER();
    }

    /// <summary>The retry button of the notice: names the kept takes, oldest first.</summary>
    public void RetryRecordingSave()
    {
        recordSaveFailedPannel?.SetActive(false);
        while (KeptTakes.Count > 0)
        {
            var take = KeptTakes[0];
            if (!take.Retry(Engine.Host.Folders))
            {
                ShowRecordingSaveFailed(take);
                return;
            }
            KeptTakes.RemoveAt(0);
            TakeSaved(take);
        }
    }

    /// <summary>Tells the player that a recording could not be named and where it is kept; the error goes to the error log too.</summary>
    public void ShowRecordingSaveFailed(RecordingTake take)
    {
        string reason = (take.NameFailure ?? "unknown error").TrimEnd('.');
        Engine.Log.Error($"recording not saved: {reason}; kept as {take.PartialPath}");
        ShowRecordingNotice("Recording not saved",
            $"Could not save the recording: {reason}. It is kept as {take.PartialPath}; press Retry.");
    }

    public void closeRecordSaveFailed() => recordSaveFailedPannel?.SetActive(false);

    /// <summary>Main thread: starts a take in the user's folders; null (and the player told) when no file can be made.</summary>
    internal RecordingTake? BeginTake(int takeChannels, long maxBytes)
    {
        NameKeptTakes();
        try
        {
            return RecordingTake.Begin(Engine.Host.Folders, takeChannels, maxBytes);
        }
        catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e))
        {
            string reason = e.Message.TrimEnd('.');
            Engine.Log.Error("recording not started: " + reason);
            ShowRecordingNotice("Recording not started", $"Could not start the recording: {reason}. Nothing was recorded.");
            return null;
        }
    }

    /// <summary>
    /// Main thread, once the take's writer is done: records the name, logs "finish", keeps a
    /// take that could not be named for Retry and says why a take ended by itself.
    /// </summary>
    internal void TakeEnded(RecordingTake take)
    {
        if (take.End == TakeEnd.Kept)
        {
            if (!KeptTakes.Contains(take)) KeptTakes.Add(take);
            ShowRecordingSaveFailed(take);
            return;
        }
        TakeSaved(take);
        if (take.EndedByItself || take.EndNote != null)
        {
            string note = (take.EndNote ?? "").TrimEnd('.');
            Engine.Log.Error($"recording ended: {note}; saved as {take.SavedPath}");
            ShowRecordingNotice("Recording stopped",
                $"The recording stopped: {note}. Everything up to then is saved as {Path.GetFileName(take.SavedPath)} in {Path.GetDirectoryName(take.SavedPath)}.");
        }
    }

    /// <summary>Shows the recording notice with its title and text.</summary>
    public void ShowRecordingNotice(string title, string text)
    {
        if (recordSaveFailedPannel?.Find<Label>("recordSaveFailedPannelTitle") is { } titleLabel) titleLabel.Text = title;
        if (recordSaveFailedText != null) recordSaveFailedText.Text = text;
        // Retry only where there is something to retry: a take kept as its partial file.
        recordSaveFailedPannel?.Find<Button>("RetryRecordingSave")?.SetActive(KeptTakes.Count > 0);
        recordSaveFailedPannel?.SetActive(true);
    }

    // A kept take gets its name before a new one starts, so the numbers follow the order of recording.
    private void NameKeptTakes()
    {
        if (KeptTakes.Count == 0) return;
        while (KeptTakes.Count > 0 && KeptTakes[0].Retry(Engine.Host.Folders))
        {
            TakeSaved(KeptTakes[0]);
            KeptTakes.RemoveAt(0);
        }
    }

    private void TakeSaved(RecordingTake take)
    {
        LastSavedRecording = take.SavedPath;
        if (take.SavedPath != null) TellRecordingSaved(take.SavedPath);
        Engine.Log.Debug("finish");
    }

    // Once per frame: each stopped take of this recorder that is done gets its end handled; the
    // running one that ended by itself (or whose audio hook failed) returns the recorder to idle.
    partial void RecorderFrameStep()
    {
        if (!_sceneEndHooked && Scene != null)
        {
            _sceneEndHooked = true;
            Scene.OnUnload(FinishRecordingAtSceneEnd);
            // What the start found of a crashed run: told once, on the first play screen.
            if (LastRun.TakeNotice() is { } notice)
                ShowRecordingNotice(notice.StartsWith("PadDeck closed", StringComparison.Ordinal) ? "PadDeck closed unexpectedly" : "Recording recovered", notice);
        }
        var take = outputStream;
        if (RECODE_MODE == 1 && take != null)
        {
            if (!take.Ended && source != null && source.HasFailed(this))
            {
                // The looper, recorder and capture all live in the failed hook: save what was recorded.
                Engine.Log.Error("recording ended: the audio hook failed");
                _faultedTake = take;
                RECODE_AUDIO_AND_SAVE();
            }
            else if (take.Ended)
            {
                // Ended by itself: the button must start a new recording next, not stop this one.
                recordingImage_enable?.SetActive(false);
                using (HandOver.Edit()) RECORDING_ENABLE_MODE = false;
                RECODE_MODE = 0;
                _finishingTakes.Add(take);
            }
        }
        for (int i = 0; i < _finishingTakes.Count; i++)
        {
            var t = _finishingTakes[i];
            if (!t.Ended) continue;
            _finishingTakes.RemoveAt(i--);
            TakeEnded(t);
            if (ReferenceEquals(t, _faultedTake) && t.End == TakeEnd.Saved)
                ShowRecordingNotice("Recording stopped",
                    $"The recording stopped after an audio fault. Everything up to then is saved as {Path.GetFileName(t.SavedPath)} in {Path.GetDirectoryName(t.SavedPath)}.");
        }
    }

    // The play screen closes while recording: the take is finished (its writer names it on its own).
    private void FinishRecordingAtSceneEnd()
    {
        if (RECODE_MODE == 1) RECODE_AUDIO_AND_SAVE();
    }

    private bool _sceneEndHooked;

    // Stopped takes whose writers are still finishing, oldest first.
    private readonly List<RecordingTake> _finishingTakes = new();
    private RecordingTake? _faultedTake;
}
