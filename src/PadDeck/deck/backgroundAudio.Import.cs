using System.Collections;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The player's own samples: importing an audio file into the armed bank at the chosen pad,
/// and the 24 paths that the save file keeps. Main thread only.
/// </summary>
public partial class backgroundAudio
{
    private const int PadsPerBank = 8;
    private const int BankCount = 3;
    private static readonly WaitSeconds NoticeTime = new(4);

    /// <summary>File paths of the player's samples on pads 1..8 of banks A, B and C; empty (or null) when none.</summary>
    public string? PAD_A_PATH_1 = "", PAD_A_PATH_2 = "", PAD_A_PATH_3 = "", PAD_A_PATH_4 = "",
        PAD_A_PATH_5 = "", PAD_A_PATH_6 = "", PAD_A_PATH_7 = "", PAD_A_PATH_8 = "";

    public string? PAD_B_PATH_1 = "", PAD_B_PATH_2 = "", PAD_B_PATH_3 = "", PAD_B_PATH_4 = "",
        PAD_B_PATH_5 = "", PAD_B_PATH_6 = "", PAD_B_PATH_7 = "", PAD_B_PATH_8 = "";

    public string? PAD_C_PATH_1 = "", PAD_C_PATH_2 = "", PAD_C_PATH_3 = "", PAD_C_PATH_4 = "",
        PAD_C_PATH_5 = "", PAD_C_PATH_6 = "", PAD_C_PATH_7 = "", PAD_C_PATH_8 = "";

    /// <summary>The notice that closes itself four seconds after it is shown.</summary>
    public Panel stillUpdatePannel = null!;

    /// <summary>Tells the player why an import, a save or a restore did not work.</summary>
    public Panel importFailedPannel = null!;
    public Label importFailedText = null!;

    /// <summary>Says in a few words what happened to a dropped file or where an import went; closes itself.</summary>
    public Panel? sampleNoticePannel;
    public Label? sampleNoticeText;

    /// <summary>
    /// The import button: opens the file chooser for audio, titled with the pad it fills. With no
    /// bank armed there is nowhere to put the file, so the player is told how to arm one instead.
    /// </summary>
    public void ImportFromMusicFile()
    {
        var pads = Pads;
        if (!HasImportTarget(pads, out int bank, out int slot))
        {
            ShowImportFailed("No pad is chosen for an import. " + HowToChoose);
            return;
        }
        Engine.Picker.PickAudio($"Import audio onto {PadName(Member(bank, slot))}", "audio/*", CallBack_1);
    }

    /// <summary>Completion of the import's file chooser; null when the player cancelled.</summary>
    public void CallBack_1(string? path)
    {
        if (path == null) return;
        StartCoroutine(LoadMusicTrackFroPad(path));
    }

    /// <summary>
    /// Decodes the file and puts it on the armed bank's chosen pad, then saves all 24 paths.
    /// The target is read when the file has been decoded, so a change while loading applies.
    /// </summary>
    public IEnumerator LoadMusicTrackFroPad(string pathForEddit) => ImportOnto(pathForEddit, target: 0);

    /// <summary>Decodes the file and puts it on member <paramref name="target"/> (1..24), or on the armed target when 0.</summary>
    private IEnumerator ImportOnto(string path, int target)
    {
        loadingPannel.SetActive(true);
        // Raw path after the prefix: no escaping, so blanks and accents survive.
        using var request = Engine.Loader.Load("file://" + path, AudioTypeHint.Unknown);
        yield return request;

        if (request.IsError || request.Clip == null)
        {
            string reason = request.Error ?? "the file held no sound";
            Engine.Log.Error(reason);
            loadingPannel.SetActive(false);
            ShowImportFailed($"\"{Path.GetFileName(path)}\" could not be imported.\n{reason}");
            yield break;
        }

        var pads = Pads;
        if (target == 0)
        {
            if (!HasImportTarget(pads, out int bank, out int slot))
            {
                loadingPannel.SetActive(false);
                ShowImportFailed($"\"{Path.GetFileName(path)}\" was not placed: no pad is chosen for it. " + HowToChoose);
                yield break;
            }
            target = Member(bank, slot);
        }

        // The stored paths are the authority for the other 23 pads. An unreadable file is moved
        // aside first (and the player told); if it cannot be moved, nothing is placed or written.
        if (!TryReadStoredRecord(out var stored))
        {
            loadingPannel.SetActive(false);
            yield break;
        }

        var kit = pads == null ? null : BankKit(pads, (target - 1) / PadsPerBank + 1);
        int element = (target - 1) % PadsPerBank;
        if (kit != null && element < kit.Length)
        {
            kit[element] = request.Clip;
            _slotVersion[target]++;
            if (stored != null)
                for (int n = 1; n <= PadsPerBank * BankCount; n++)
                    if (n != target) PathField(n) = stored.Member(n);
            PathField(target) = path;
            ForgetMissing(target);
            if (SaveOrTell(target) && pads != null && pads.soundType != (target - 1) / PadsPerBank)
                ShowSampleNotice($"\"{Path.GetFileName(path)}\" is on {PadName(target)}. Tap {(char)('A' + (target - 1) / PadsPerBank)} to play it.");
        }
        loadingPannel.SetActive(false);
    }

    private const string HowToChoose = "Hold A, B or C for 3 seconds to arm a bank, tap + on a pad, then import.";

    /// <summary>The armed bank (1..3) and chosen pad slot (0..7), when both name a pad.</summary>
    private static bool HasImportTarget(runner? pads, out int bank, out int slot)
    {
        bank = pads?.press ?? 0;
        slot = pads?.CUTOM_SOUND_PAD_INDEX ?? -1;
        return pads != null && BankKit(pads, bank) != null && slot is >= 0 and < PadsPerBank;
    }

    private static int Member(int bank, int slot) => (bank - 1) * PadsPerBank + slot + 1;

    /// <summary>Shows the self-closing notice.</summary>
    public void StillUpdatePannel()
    {
        stillUpdatePannel.SetActive(true);
        StartCoroutine(nameof(stillUpdatePannelclose), stillUpdatePannelclose());
    }

    /// <summary>Hides the notice four seconds after it was first shown, ending every other pending close.</summary>
    public IEnumerator stillUpdatePannelclose()
    {
        yield return NoticeTime;
        stillUpdatePannel.SetActive(false);
        StopCoroutine(nameof(stillUpdatePannelclose));
    }

    public void ImportFailedClose() => importFailedPannel.SetActive(false);

    /// <summary>
    /// A file dropped on a pad while a bank is armed goes onto that pad; anywhere else it is music,
    /// and the player is told so, with how to put it on a pad when it was dropped on one.
    /// </summary>
    partial void SampleFileDropped(FileDropEvent e, ref bool handled)
    {
        var pads = Pads;
        int pad = PadUnder(e.X, e.Y);
        if (pads == null || BankKit(pads, pads.press) == null || pad == 0)
        {
            string name = Path.GetFileName(e.Path);
            ShowSampleNotice(pad == 0
                ? $"Playing \"{name}\" as music."
                : $"Playing \"{name}\" as music: no bank is armed. To put it on a pad, hold A, B or C for 3 seconds, then drop it on the pad.");
            return;
        }
        pads.CUTOM_SOUND_PAD_INDEX = pad - 1;
        handled = true;
        StartCoroutine(LoadMusicTrackFroPad(e.Path));
    }

    private void ShowSampleNotice(string text)
    {
        if (sampleNoticePannel == null) return;
        if (sampleNoticeText != null) sampleNoticeText.Text = text;
        sampleNoticePannel.SetActive(true);
        StopCoroutine(nameof(HideSampleNotice));
        StartCoroutine(nameof(HideSampleNotice), HideSampleNotice());
    }

    private IEnumerator HideSampleNotice()
    {
        yield return NoticeTime;
        sampleNoticePannel?.SetActive(false);
    }

    /// <summary>The path field of member n (1..24): bank A pads 1..8, then B, then C.</summary>
    internal ref string? PathField(int n)
    {
        switch (n)
        {
            case 1: return ref PAD_A_PATH_1;
            case 2: return ref PAD_A_PATH_2;
            case 3: return ref PAD_A_PATH_3;
            case 4: return ref PAD_A_PATH_4;
            case 5: return ref PAD_A_PATH_5;
            case 6: return ref PAD_A_PATH_6;
            case 7: return ref PAD_A_PATH_7;
            case 8: return ref PAD_A_PATH_8;
            case 9: return ref PAD_B_PATH_1;
            case 10: return ref PAD_B_PATH_2;
            case 11: return ref PAD_B_PATH_3;
            case 12: return ref PAD_B_PATH_4;
            case 13: return ref PAD_B_PATH_5;
            case 14: return ref PAD_B_PATH_6;
            case 15: return ref PAD_B_PATH_7;
            case 16: return ref PAD_B_PATH_8;
            case 17: return ref PAD_C_PATH_1;
            case 18: return ref PAD_C_PATH_2;
            case 19: return ref PAD_C_PATH_3;
            case 20: return ref PAD_C_PATH_4;
            case 21: return ref PAD_C_PATH_5;
            case 22: return ref PAD_C_PATH_6;
            case 23: return ref PAD_C_PATH_7;
            case 24: return ref PAD_C_PATH_8;
            default: throw new ArgumentOutOfRangeException(nameof(n), n, "path fields are numbered 1..24");
        }
    }

    /// <summary>
    /// The published runner. Several engines can be open in one process (the tests run scenes side
    /// by side), so one published by another engine's scene is passed over for this scene's own.
    /// </summary>
    private runner? Pads =>
        runner.music_audio_reference is { } published && ReferenceEquals(published.Scene, Scene) ? published : Scene?.Get<runner>();

    /// <summary>The kit array of bank 1, 2 or 3 (A, B, C); null for any other number.</summary>
    private static AudioClip?[]? BankKit(runner pads, int bank) => bank switch
    {
        1 => pads.clips,
        2 => pads.clips_2,
        3 => pads.clips_3,
        _ => null,
    };

    /// <summary>"bank B pad 3" for member n (1..24).</summary>
    private static string PadName(int n) => $"bank {(char)('A' + (n - 1) / PadsPerBank)} pad {(n - 1) % PadsPerBank + 1}";

    private bool SaveOrTell(int target)
    {
        try
        {
            savingAndloading.save(this);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The sample plays now; only its return at the next start is lost, and the old file is whole.
            Engine.Log.Error($"saving {savingAndloading.FileName} failed: {ex.Message}");
            ShowImportFailed($"The sample is on {PadName(target)}, but it could not be saved, so it will not come back next time.\n{ex.Message}");
            return false;
        }
    }

    private void ShowImportFailed(string message)
    {
        importFailedText.Text = message;
        importFailedPannel.SetActive(true);
    }

    /// <summary>Pad 1..8 under a canvas point (the pad itself or its add button), or 0.</summary>
    private int PadUnder(float x, float y)
    {
        for (var w = Engine.Ui?.HitTest(x, y); w != null; w = w.Parent)
        {
            int pad = PadNumber(w.Name, "PAD_");
            if (pad == 0) pad = PadNumber(w.Name, "ADD_");
            if (pad != 0) return pad;
        }
        return 0;
    }

    private static int PadNumber(string name, string prefix) =>
        name.Length == prefix.Length + 1 && name.StartsWith(prefix, StringComparison.Ordinal) && name[^1] is >= '1' and <= '8'
            ? name[^1] - '0'
            : 0;
}
