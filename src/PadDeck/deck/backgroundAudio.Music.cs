using System.Collections;
using System.Globalization;
using PadDeck.Looper;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;

namespace PadDeck.Components;

/// <summary>The music player: choosing a file, loading and playing it, and the position display.</summary>
public partial class backgroundAudio
{
    private const string MusicTimePrefix = "Music  --  ";
    private long _shownMusicSeconds = -1;

    /// <summary>The choose-music button: opens the file chooser for audio.</summary>
    public void Click()
    {
        MusicNotSelectedPannel.SetActive(false);
        Engine.Picker.PickAudio("audio", "audio/*", CallBack);
    }

    /// <summary>Completion of the file chooser; null when the player cancelled.</summary>
    public void CallBack(string? path)
    {
        if (path == null)
        {
            MusicNotSelectedPannel.SetActive(true);
            return;
        }
        StartCoroutine(LoadMusic(path));
    }

    /// <summary>Decodes the file and plays it from the beginning; each call is its own load.</summary>
    public IEnumerator LoadMusic(string filepath)
    {
        loadingPannel.SetActive(true);
        // The loader takes the raw path after the prefix: no escaping, so blanks and accents survive.
        string url = "file://" + filepath;
        // Streamed: decoded as it plays, so an hour-long mix starts at once and costs a few MB.
        using var request = Engine.Loader.LoadStreaming(url, AudioTypeHint.Mpeg);
        yield return request;

        if (request.IsError || request.Clip == null)
        {
            string reason = request.Error ?? "the file held no sound";
            Engine.Log.Error(reason);
            // The current music keeps playing; the player learns why the new one did not start.
            loadingPannel.SetActive(false);
            ShowMusicLoadFailed(filepath, reason);
            yield break;
        }

        source.Clip = request.Clip;
        source.Play();
        loadingPannel.SetActive(false);
    }

    public void musicPannelClose() => MusicNotSelectedPannel.SetActive(false);

    public void SettingClosePannel() => SettingclosePannel.SetActive(false);

    /// <summary>Opens the deck's tips panel.</summary>
    public void SettingOpenPannel() => SettingclosePannel.SetActive(true);

    public void MusicLoadFailedClose() => musicLoadFailedPannel.SetActive(false);

    private void ShowMusicLoadFailed(string filepath, string reason)
    {
        musicLoadFailedText.Text = $"\"{Path.GetFileName(filepath)}\" could not be played.\n{reason}";
        musicLoadFailedPannel.SetActive(true);
    }

    partial void MusicFileDropped(FileDropEvent e) => CallBack(e.Path);

    partial void MusicPositionStep()
    {
        if (!source.IsPlaying) return;
        var clip = source.Clip;
        if (clip == null) return;
        float length = clip.Length;
        float t = source.Time;
        long shown = ElapsedTimeText.ShownSeconds(t);
        // One new text per second shown, not per frame.
        if (shown != _shownMusicSeconds)
        {
            _shownMusicSeconds = shown;
            musicPlayTime.Text = MusicTimeText(t);
        }
        // A clip without frames would give NaN; show it as the start rather than "NaN%".
        float p = length > 0 ? t / length * 100f : 0f;
        SetPercentText(p);
        imageLoading.FillAmount = p / 100f;
    }

    /// <summary>The position as days.hh:mm:ss after the label's prefix; whole seconds of the position rounded to the millisecond.</summary>
    internal static string MusicTimeText(float t) => MusicTimePrefix + ElapsedTimeText.Format(t);

    /// <summary>At most one decimal, no leading zero, nothing at all for zero; the player's own separator.</summary>
    internal static string FormatPercent(float p) => p.ToString("#.#", CultureInfo.CurrentCulture) + "%";

    /// <summary>
    /// Shows the percentage as <see cref="FormatPercent"/> gives it, making a new text only when
    /// the shown one differs: the step runs every frame, the text changes a few times a second.
    /// </summary>
    private void SetPercentText(float p)
    {
        Span<char> buffer = stackalloc char[64];
        if (!p.TryFormat(buffer, out int n, "#.#", CultureInfo.CurrentCulture) || n + 1 > buffer.Length)
        {
            loadingCompleing.Text = FormatPercent(p);
            return;
        }
        buffer[n++] = '%';
        if (!buffer[..n].SequenceEqual(loadingCompleing.Text)) loadingCompleing.Text = new string(buffer[..n]);
    }
}
