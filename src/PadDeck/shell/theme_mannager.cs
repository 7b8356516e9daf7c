using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// Keeps the chosen theme (persisted under "theme"), labels the two theme buttons, and maps
/// the theme and the screen's height in inches to the number of the play scene to load.
/// </summary>
public class theme_mannager : Component
{
    private const string ThemeKey = "theme";
    private const double TallScreenInches = 3.1;

    public int active_theme = 1;

    /// <summary>The most recently created theme component; the start menu asks it for the scene.</summary>
    public static theme_mannager? theme;

    static theme_mannager() => Published.Register(() => theme = null);

    public Label theme_02_text = null!;
    public Label theme_01_text = null!;

    protected internal override void Awake() => theme = this;

    protected internal override void Start()
    {
        var store = Engine.Settings;
        if (store.HasKey(ThemeKey) && IsTheme(store.GetInt(ThemeKey)))
        {
            active_theme = store.GetInt(ThemeKey);
        }
        else
        {
            // A missing key, or a value no theme button writes (a hand-edited store), means
            // theme 1: any other number would name a play scene that does not exist.
            if (store.HasKey(ThemeKey))
                Engine.Log.Error($"stored theme {store.GetInt(ThemeKey)} is unknown; using theme 1");
            store.SetInt(ThemeKey, 1);
        }
        theme_02_text.Text = "USE";
        if (store.GetInt(ThemeKey) == 2)
        {
            theme_02_text.Text = "ACTIVATED";
            theme_01_text.Text = "ACTIVATE";
            active_theme = 2;
        }
    }

    public void Activate_theme_01()
    {
        theme_02_text.Text = "Use";
        theme_01_text.Text = "Activated";
        Engine.Settings.SetInt(ThemeKey, 1);
        active_theme = 1;
    }

    public void Activate_theme_02()
    {
        theme_02_text.Text = "Activated";
        theme_01_text.Text = "Use";
        Engine.Settings.SetInt(ThemeKey, 2);
        active_theme = 2;
    }

    /// <summary>
    /// The play scene to load: 1 or 2 for the theme, 3 for theme 1 on a screen at least 3.1
    /// inches tall. The height is divided in single precision, as the device reports it, and
    /// only then widened, so 744 px at 240 dpi (3.0999999) stays below 3.1. A density of 0
    /// gives an infinite or undefined quotient, which counts as tall.
    /// </summary>
    public int active_theme_getter()
    {
        int heightPixels = Engine.Host.ScreenHeight;
        float dpi = Engine.Host.ScreenDpi;
        if (active_theme == 1)
        {
            float inches = heightPixels / dpi;
            if (!((double)inches < TallScreenInches)) active_theme = 3;
        }
        return active_theme;
    }

    public void Delete_All_data() => Engine.Settings.DeleteAll();

    private static bool IsTheme(int value) => value is 1 or 2;
}
