using System.Collections;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The start menu: fixes the frame rate, toggles the theme and settings panels, quits on
/// Escape, and loads the play scene that the theme component chooses, showing its progress.
/// </summary>
public class start_pannel_control : Component
{
    private const int MenuFrameRate = 60;

    public Panel Progress_Bar = null!;
    public Panel Theme_pannel = null!;
    public Slider loading = null!;
    public Panel setting_pannel = null!;

    /// <summary>Tells the player that the play screen could not be opened; the menu stays usable.</summary>
    public Panel? loadFailedPannel;

    // Set by the key event, read by the per-frame code of the same frame.
    private bool _escapeWentDown;

    protected internal override void Start() => Engine.TargetFrameRate = MenuFrameRate;

    protected internal override void OnKey(KeyEvent e)
    {
        if (e.IsEscape && e.IsPress) _escapeWentDown = true;
    }

    protected internal override void Update()
    {
        if (!_escapeWentDown) return;
        _escapeWentDown = false;
        Engine.Quit();
    }

    public void start_game()
    {
        Engine.Log.Debug("starting");
        Progress_Bar.SetActive(true);
        StartCoroutine(nameof(start_Scene), start_Scene());
    }

    public void Open_Theme_pannel()
    {
        setting_pannel.SetActive(false);
        Theme_pannel.SetActive(!Theme_pannel.Active);
    }

    public void Open_setting_pannel()
    {
        Theme_pannel.SetActive(false);
        setting_pannel.SetActive(!setting_pannel.Active);
    }

    /// <summary>Loads the chosen play scene; the test for completion comes before each progress update.</summary>
    public IEnumerator start_Scene()
    {
        var chooser = theme_mannager.theme
            ?? throw new InvalidOperationException("no theme component has been created");
        int sceneNumber = chooser.active_theme_getter();
        var gameLevel = Engine.Scenes.LoadSceneAsync(sceneNumber);
        while (!gameLevel.IsDone)
        {
            // A load that is neither done nor pending has failed (the scene loader logged why);
            // without this the progress would wait forever behind its modal panel.
            if (!Engine.Scenes.IsLoading)
            {
                Progress_Bar.SetActive(false);
                loadFailedPannel?.SetActive(true);
                yield break;
            }
            loading.Value = gameLevel.Progress;
            yield return Wait.Frame;
        }
    }

    public void closeLoadFailedPannel() => loadFailedPannel?.SetActive(false);
}
