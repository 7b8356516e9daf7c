using PadDeck.Platform.Engine;
using PadDeck.Platform.Services;

namespace PadDeck.Components;

/// <summary>Initialises the advert service with the game id of the running platform.</summary>
public class sdk_quenta : Component, IAdvertInitListener
{
    // Account values come from the app's configuration unless the scene gives others.
    public string? _androidGameId;
    public string? _iOsGameId;
    public bool? _testMode;
    public bool _enablePerPlacementMode = true;
    public string? _gameId;

    protected internal override void Awake() => InitializeAds();

    public void InitializeAds()
    {
        var config = Engine.Config;
        _androidGameId ??= config.AdvertAndroidGameId;
        _iOsGameId ??= config.AdvertIosGameId;
        _testMode ??= config.AdvertTestMode;
        _gameId = Engine.Host.Platform == RuntimePlatformKind.Ios ? _iOsGameId : _androidGameId;
        Engine.Adverts.Initialize(_gameId, _testMode.Value, this);
    }

    public void OnInitializationComplete() => Engine.Log.Debug("Quenta Ads initialization complete.");

    public void OnInitializationFailed(AdvertInitError error, string message) =>
        Engine.Log.Debug("Quenta Ads Initialization Failed: " + error + " - " + message);
}
