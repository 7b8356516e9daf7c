using PadDeck.Platform.Storage;

namespace PadDeck.Components;

// Where a written recording went, on the recorder's label: the player finds the file without
// searching, and learns when it could not go to the music folder.
public partial class runner
{
    /// <summary>Shows the file just written; names the music folder when the file had to go elsewhere.</summary>
    public void TellRecordingSaved(string path)
    {
        LastSavedRecording = path;
        var folders = Engine.Host.Folders;
        string name = Path.GetFileName(path), folder = Path.GetDirectoryName(path) ?? "";
        string text = RecordingFolder.IsInMusicFolder(folders, path)
            ? $"Saved \"{name}\" in {folder}."
            : $"Saved \"{name}\" in {folder}: the music folder {folders.Music} could not be used.";
        if (RECORD_TEXT != null) RECORD_TEXT.Text = text;
    }
}
