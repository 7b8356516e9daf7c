using PadDeck.Looper;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// Writing a finished recording to the recordings folder. A recording that cannot be written
// (full disk, no permission, missing folder) stays in memory: the player is told, and the
// retry button or the next save writes it. Nothing is dropped silently.
public partial class runner
{
    /// <summary>Notice shown when a recording could not be written; holds its text and a retry button.</summary>
    public Panel? recordSaveFailedPannel;

    public Label? recordSaveFailedText;

    // Headed recordings waiting to be written, oldest first.
    private readonly List<ChunkedByteStream> _unsaved = new();

    /// <summary>Recordings kept in memory because they could not be written yet.</summary>
    public int UnsavedRecordings => _unsaved.Count;

    /// <summary>The path of the last recording written, or null.</summary>
    public string? LastSavedRecording { get; private set; }

    /// <summary>Header, free name, whole file: synchronous, on the main thread, recording stopped.</summary>
    public void SAVE_FILE_WITH_NAME()
    {
        try
        {
            ADDING_HEADER();
        }
        catch (Exception e) when (e is InvalidOperationException or OutOfMemoryException)
        {
            // Longer than a WAV file can declare, or no room for the headed copy.
            ShowRecordingSaveFailed(e.Message);
            return;
        }
        _unsaved.Add(outputStream!);
        WriteUnsavedRecordings();
    }

    /// <summary>Raised by the retry button, for other recorders that keep an unsaved recording of their own.</summary>
    public event Action? SaveRetryRequested;

    /// <summary>The retry button of the failure notice.</summary>
    public void RetryRecordingSave()
    {
        recordSaveFailedPannel?.SetActive(false);
        WriteUnsavedRecordings();
        SaveRetryRequested?.Invoke();
    }

    /// <summary>Tells the player that a recording could not be written and is kept; the error goes to the error log too.</summary>
    public void ShowRecordingSaveFailed(string reason)
    {
        reason = reason.TrimEnd('.');
        Engine.Log.Error("recording not saved: " + reason);
        if (recordSaveFailedText != null)
            recordSaveFailedText.Text = "Could not save the recording: " + reason +
                ". It is kept; press Retry, or it is saved with your next recording.";
        recordSaveFailedPannel?.SetActive(true);
    }

    public void closeRecordSaveFailed() => recordSaveFailedPannel?.SetActive(false);

    private bool IsUnsaved(ChunkedByteStream stream) => _unsaved.Contains(stream);

    private void WriteUnsavedRecordings()
    {
        while (_unsaved.Count > 0)
        {
            var recording = _unsaved[0];
            if (!TryWrite(recording, out string? failure))
            {
                ShowRecordingSaveFailed(failure ?? "unknown error");
                return;
            }
            _unsaved.RemoveAt(0);
            if (!ReferenceEquals(recording, outputStream)) recording.Release();
        }
    }

    private bool TryWrite(ChunkedByteStream recording, out string? failure)
    {
        failure = null;
        if (recording.Length < 1) return true;
        string? path = null;
        FileStream? file = null;
        try
        {
            file = RecordingFolder.CreateNext(Engine.Host.Folders, out path);
            recording.Position = 0;
            recording.WriteAllTo(file);
            file.Flush(flushToDisk: true);
            file.Dispose();
            file = null;
            LastSavedRecording = path;
            TellRecordingSaved(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            failure = e.Message;
            // A part-written file is ours (created new just now): remove it, the bytes are still here.
            if (file != null)
            {
                try
                {
                    file.Dispose();
                }
                catch (IOException) { }
                TryDelete(path);
            }
            return false;
        }
    }

    private static void TryDelete(string? path)
    {
        if (path == null) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
