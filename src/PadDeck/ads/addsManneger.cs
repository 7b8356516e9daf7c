using PadDeck.Platform.Engine;
using PadDeck.Platform.Services;

namespace PadDeck.Components;

/// <summary>
/// The advert facade the rest of the app calls. It keeps one interstitial loaded ahead: one
/// load at its start, and a new load right after every show.
/// </summary>
public class addsManneger : Component
{
    private static readonly AppConfig Defaults = new();

    // Identifiers with the second advert network; kept for the account, never read.
    public static string MyID = Defaults.SecondNetworkAppId;
    public static string full_screen_id = Defaults.SecondNetworkFullScreenId;
    public static string banner_adds_ids = Defaults.SecondNetworkBannerId;

    /// <summary>The most recently created facade.</summary>
    public static addsManneger? adds_man;

    static addsManneger() => Published.Register(() => adds_man = null);

    protected internal override void Awake() => adds_man = this;

    protected internal override void Start() => loadling_full_screenAddds();

    public void loadling_full_screenAddds() => quenta_adds.adds_quenta?.LoadAd();

    /// <summary>Shows the loaded advert without waiting or checking, and asks for the next one at once.</summary>
    public void show_ful_screen_adds()
    {
        quenta_adds.adds_quenta?.ShowAd();
        loadling_full_screenAddds();
    }

    public void Show_Banner_adds() { }

    public void Hide_banner_adds() { }
}
