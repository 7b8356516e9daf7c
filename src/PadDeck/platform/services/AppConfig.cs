namespace PadDeck.Platform.Services;

/// <summary>
/// The app's configuration values: advert accounts, outside addresses, audio device choice.
/// One place for them, so no identifier or address is scattered through the code. The host
/// may override audio values from the environment.
/// </summary>
public sealed class AppConfig
{
    // Advert service accounts (the interstitial network).
    public string AdvertAndroidGameId { get; init; } = "5283641";
    public string AdvertIosGameId { get; init; } = "5283640";
    public bool AdvertTestMode { get; init; } = true;
    public string AndroidAdUnitId { get; init; } = "Interstitial_Android";
    public string IosAdUnitId { get; init; } = "Interstitial_iOS";

    // Identifiers with the second advert network; kept, never read.
    public string SecondNetworkAppId { get; init; } = "paddeck-app-0001";
    public string SecondNetworkFullScreenId { get; init; } = "paddeck-fullscreen-0001";
    public string SecondNetworkBannerId { get; init; } = "paddeck-banner-0001";

    // Outside addresses; empty where the app has none, and the links that would open them are hidden.
    // The host fills them from PADDECK_MORE_APPS_URL, PADDECK_TUTORIALS_URL and PADDECK_STORE_URL.
    public string DeveloperPageUrl { get; init; } = "";
    public string TutorialsUrl { get; init; } = "";
    public string StoreReviewUrl { get; init; } = "";

    // Audio.
    public int AudioBlockFrames { get; init; } = Platform.Audio.AudioFormat.DefaultBlockFrames;
    public int AudioDeviceFrames { get; init; } = 128;
}
