/*
 * Defines the contract between the app and an interstitial advert service. The service methods
 * return nothing, so each outcome, good or bad, comes back through the listener passed to that
 * call; a unit goes through Initialize, Load and Show in that order.
 */
namespace PadDeck.Platform.Services;

public enum AdvertInitError { Unknown, InternalError, InvalidArgument, AdBlockerDetected }

/// <summary>
/// LocalAdvertService also answers Initializing when Load is called before a successful Initialize.
/// </summary>
public enum AdvertLoadError { Unknown, Initializing, NoFill, InternalError, InvalidArgument, Timeout }

public enum AdvertShowError { Unknown, NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError, Timeout }

public enum AdvertShowCompletion { Unknown, Skipped, Completed }

public interface IAdvertInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdvertInitError error, string message);
}

public interface IAdvertLoadListener
{
    void OnAdLoaded(string unitId);
    void OnAdFailedToLoad(string unitId, AdvertLoadError error, string message);
}

/// <summary>
/// In LocalAdvertService a refused Show reports OnShowFailure alone, while OnShowComplete waits for
/// the player to close the card.
/// </summary>
public interface IAdvertShowListener
{
    void OnShowFailure(string unitId, AdvertShowError error, string message);
    void OnShowStart(string unitId);
    void OnShowClick(string unitId);
    void OnShowComplete(string unitId, AdvertShowCompletion state);
}

/// <summary>The interstitial advert service: initialise, load one unit, show it.</summary>
public interface IAdvertService
{
    void Initialize(string gameId, bool testMode, IAdvertInitListener listener);
    void Load(string unitId, IAdvertLoadListener listener);
    void Show(string unitId, IAdvertShowListener listener);
}
