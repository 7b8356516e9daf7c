using PadDeck.Platform.Engine;
using PadDeck.Platform.Services;

namespace PadDeck.Components;

/// <summary>Loads and shows the interstitial unit of the running platform; logs the service's failures.</summary>
public class quenta_adds : Component, IAdvertLoadListener, IAdvertShowListener
{
    // Unit ids come from the app's configuration unless the scene gives others.
    public string? _androidAdUnitId;
    public string? _iOsAdUnitId;
    public string? _adUnitId;

    /// <summary>The most recently created loader; the facade calls it.</summary>
    public static quenta_adds? adds_quenta;

    static quenta_adds() => Published.Register(() => adds_quenta = null);

    protected internal override void Awake()
    {
        _androidAdUnitId ??= Engine.Config.AndroidAdUnitId;
        _iOsAdUnitId ??= Engine.Config.IosAdUnitId;
        _adUnitId = Engine.Host.Platform == RuntimePlatformKind.Ios ? _iOsAdUnitId : _androidAdUnitId;
        adds_quenta = this;
    }

    public void LoadAd()
    {
        Engine.Log.Debug("Loading Ad: " + _adUnitId);
        Engine.Adverts.Load(_adUnitId ?? "", this);
    }

    public void ShowAd()
    {
        Engine.Log.Debug("Showing Ad: " + _adUnitId);
        Engine.Adverts.Show(_adUnitId ?? "", this);
    }

    public void OnAdLoaded(string unitId) { }

    public void OnAdFailedToLoad(string unitId, AdvertLoadError error, string message) =>
        Engine.Log.Debug("Error loading Ad Unit: " + unitId + " - " + error + " - " + message);

    public void OnShowFailure(string unitId, AdvertShowError error, string message) =>
        Engine.Log.Debug("Error showing Ad Unit " + unitId + ": " + error + " - " + message);

    public void OnShowStart(string unitId) { }

    public void OnShowClick(string unitId) { }

    public void OnShowComplete(string unitId, AdvertShowCompletion state) { }
}
