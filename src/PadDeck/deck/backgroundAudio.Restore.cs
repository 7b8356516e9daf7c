using System.Collections;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Media;
using PadDeck.Platform.Storage;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// Bringing the player's samples back at scene start from the save file, and what happens when
/// that file cannot be read. Main thread only; the decoding runs in the loader.
/// </summary>
public partial class backgroundAudio
{
    /// <summary>Bigger files are not offered to the loader as pad samples: the loader's own bound, so what was imported comes back.</summary>
    public const long MaxSampleFileBytes = DecodeLimits.PadSampleFileBytes;

    /// <summary>Tells the player that the save file could not be read and where it was kept.</summary>
    public Panel saveFileUnreadablePannel = null!;
    public Label saveFileUnreadableText = null!;

    private int _restoresPending;

    // Bumped each time an import places a clip on member n (1..24): a restore that started
    // before it must not put the old file over the new one.
    private readonly int[] _slotVersion = new int[PadsPerBank * BankCount + 1];

    /// <summary>Reads the stored paths into the path fields and reloads every file that is still there.</summary>
    partial void RestoreSavedSamples()
    {
        _missing.Clear();
        AtomicFile.RemoveStaleTemporaries(savingAndloading.SaveFilePath(Engine.Host.Folders.Data));
        if (!TryReadStoredRecord(out var stored) || stored == null) return;

        for (int n = 1; n <= PadsPerBank * BankCount; n++) PathField(n) = stored.Member(n);
        for (int n = 1; n <= PadsPerBank * BankCount; n++)
        {
            var path = PathField(n);
            if (string.IsNullOrEmpty(path)) continue;
            // Skipped paths keep their text, so a file put back in place loads at the next start.
            var problem = RestoreProblem(path);
            if (problem != null)
            {
                Engine.Log.Debug($"not restored: {PadName(n)} {path}: {problem}");
                _missing.Add(new MissingSample(n, path, problem));
                continue;
            }
            StartCoroutine(nameof(LoadMusicFromPrevius), LoadMusicFromPrevius(path, n));
        }
        if (_missing.Count > 0) ShowMissingSamples();
    }

    /// <summary>Decodes a stored file again and puts it on its pad: index 1..8 bank A, 9..16 B, 17..24 C.</summary>
    public IEnumerator LoadMusicFromPrevius(string filepath, int index)
    {
        loadingPannel.SetActive(true);
        _restoresPending++;
        int version = index is >= 1 and <= PadsPerBank * BankCount ? _slotVersion[index] : 0;
        var before = SlotClip(index);
        using var request = Engine.Loader.Load("file://" + filepath, AudioTypeHint.Unknown);
        yield return request;
        _restoresPending--;

        // An import onto this pad while the file was decoding wins (it is what the save file
        // says), and so does a library sound the player put there meanwhile.
        bool overtaken = index is >= 1 and <= PadsPerBank * BankCount
            && (_slotVersion[index] != version || !ReferenceEquals(SlotClip(index), before));
        if (overtaken)
        {
            if (_restoresPending == 0) loadingPannel.SetActive(false);
            yield break;
        }

        if (request.IsError || request.Clip == null)
        {
            string reason = request.Error ?? "the file held no sound";
            Engine.Log.Error(reason);
            // The overlay would otherwise stay up when no other restore succeeds after this one.
            if (_restoresPending == 0) loadingPannel.SetActive(false);
            _missing.Add(new MissingSample(index, filepath, reason));
            ShowMissingSamples();
            yield break;
        }

        var pads = Pads;
        var kit = pads == null || index < 1 || index > PadsPerBank * BankCount ? null : BankKit(pads, (index - 1) / PadsPerBank + 1);
        int element = (index - 1) % PadsPerBank;
        if (kit != null && element < kit.Length) kit[element] = request.Clip;
        loadingPannel.SetActive(false);
    }

    /// <summary>The clip on member n (1..24) now, or null.</summary>
    private AudioClip? SlotClip(int index)
    {
        var pads = Pads;
        if (pads == null || index < 1 || index > PadsPerBank * BankCount) return null;
        var kit = BankKit(pads, (index - 1) / PadsPerBank + 1);
        int element = (index - 1) % PadsPerBank;
        return kit != null && element < kit.Length ? kit[element] : null;
    }

    public void SaveFileUnreadableClose() => saveFileUnreadablePannel.SetActive(false);

    /// <summary>
    /// Reads the save file. False when it exists but cannot be read and could not be moved out
    /// of the way either, so nothing may be written over it. An unreadable file that was moved
    /// aside counts as no file: the next save starts a fresh one.
    /// </summary>
    private bool TryReadStoredRecord(out savedata? stored)
    {
        try
        {
            stored = savingAndloading.loadingData(Engine.Host.Folders.Data);
            return true;
        }
        catch (SaveFileUnreadableException ex)
        {
            stored = null;
            Engine.Log.Error($"saved samples could not be read: {ex.Message}");
            var aside = AtomicFile.KeepAside(ex.FilePath, "unreadable");
            if (aside != null)
            {
                Engine.Log.Error($"the unreadable {savingAndloading.FileName} was kept as {aside}");
                saveFileUnreadableText.Text =
                    $"Your saved samples could not be read. The file was kept as {Path.GetFileName(aside)}; new imports start a fresh one.";
            }
            else
            {
                saveFileUnreadableText.Text =
                    $"Your saved samples could not be read ({ex.Reason}), and the file could not be moved aside. " +
                    $"New imports are not placed until {ex.FilePath} is removed.";
            }
            saveFileUnreadablePannel.SetActive(true);
            return aside != null;
        }
    }

    /// <summary>
    /// Why a stored path cannot be restored, or null for an existing regular file within the size
    /// bound. Checked before the loader is asked, so a stored path naming a directory, a FIFO or a
    /// device never reaches it. On Linux those report no size, so a size above zero rules them out
    /// without opening anything.
    /// </summary>
    internal static string? RestoreProblem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) return "it is now a folder";
            if (!info.Exists) return "the file is no longer there";
            if ((info.Attributes & FileAttributes.Device) != 0) return "it is not a regular file";
            if (info.Length == 0) return "it is empty or not a regular file";
            if (info.Length > MaxSampleFileBytes) return $"the file is over {MaxSampleFileBytes >> 20} MB";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }
}
