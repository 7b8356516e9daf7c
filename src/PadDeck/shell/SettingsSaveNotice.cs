using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// Tells the player, once a run, that the settings (theme, press look, launch count) could not be
/// saved: they hold for this run only. The store keeps the first failure until a scene has shown
/// it; later failures go to the log alone.
/// </summary>
public sealed class SettingsSaveNotice : Component
{
    public Panel? notice;
    public Label? noticeText;

    protected internal override void Update()
    {
        var store = Engine.Settings;
        var failure = store.UntoldSaveFailure;
        if (failure == null || notice == null) return;
        store.SaveFailureTold();
        if (noticeText != null)
            noticeText.Text = $"Your settings could not be saved, so they last only until you quit.\n{failure}";
        notice.SetActive(true);
    }

    public void Close() => notice?.SetActive(false);
}
