/*
 * Plays the part of an advert network inside the app. Attach supplies the engine, Initialize opens
 * the service, Load marks a unit ready after a delay, and Show spends that readiness to put an
 * AdvertCard on the current canvas. Each step checks its preconditions and reports a refusal to
 * the listener instead of throwing. Most answers go through Deliver, which queues them on the
 * engine; clicks and closing call the listener straight from the card's handlers.
 */
namespace PadDeck.Platform.Services;

using Engine = PadDeck.Platform.Engine.Engine;

/// <summary>
/// The desktop's interstitial advert service: no network, one in-app full-screen card. It
/// initialises with a game id, loads a known unit after a short simulated delay, and shows it
/// as a card the player closes (the maker's other products, or a test card in test mode).
/// Every callback reaches the listener on the main thread, never inside the call that caused it.
/// </summary>
/// <remarks>Main thread only. Call <see cref="Attach"/> once the engine exists.</remarks>
public sealed class LocalAdvertService : IAdvertService
{
    /// <summary>A card closed sooner than this counts as skipped.</summary>
    public const double MinimumViewSeconds = 5;

    private readonly AppConfig _config;
    /// <summary>
    /// Units loaded but not yet shown. Show removes the unit, so another Load is needed before it
    /// can be shown again.
    /// </summary>
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private Engine? _engine;
    private ServiceTimers? _timers;
    private bool _initialized;
    /// <summary>
    /// May still refer to a card whose scene has gone. IsShowing therefore asks the card itself,
    /// and a stale reference does not block the next Show.
    /// </summary>
    private AdvertCard? _showing;

    public LocalAdvertService(AppConfig config, double loadDelaySeconds = 0.5)
    {
        _config = config;
        LoadDelaySeconds = loadDelaySeconds;
    }

    public double LoadDelaySeconds { get; }

    public bool TestMode { get; private set; }

    public string? GameId { get; private set; }

    /// <summary>True while a card is on screen.</summary>
    public bool IsShowing => _showing != null && _showing.IsOnScreen(_engine);

    public bool IsReady(string unitId) => _ready.Contains(unitId);

    public void Attach(Engine engine)
    {
        _engine = engine;
        _timers = new ServiceTimers(engine);
    }

    public void Initialize(string gameId, bool testMode, IAdvertInitListener listener)
    {
        // A refused id leaves the state of an earlier successful call untouched.
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Deliver(() => listener.OnInitializationFailed(AdvertInitError.InvalidArgument, "the game id is empty"));
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        _initialized = true;
        Deliver(listener.OnInitializationComplete);
    }

    public void Load(string unitId, IAdvertLoadListener listener)
    {
        // The unit is checked before initialisation, so a wrong id gets InvalidArgument even on a
        // service that is not yet initialised.
        if (!IsKnownUnit(unitId))
        {
            Deliver(() => listener.OnAdFailedToLoad(unitId, AdvertLoadError.InvalidArgument, $"no advert unit named '{unitId}'"));
            return;
        }
        if (!_initialized)
        {
            Deliver(() => listener.OnAdFailedToLoad(unitId, AdvertLoadError.Initializing, "the advert service is not initialised"));
            return;
        }
        // Already loaded, so the answer skips the delay. Readiness is not counted: loading twice
        // still allows one show.
        if (_ready.Contains(unitId))
        {
            Deliver(() => listener.OnAdLoaded(unitId));
            return;
        }
        // Overlapping loads of one unit each end here; the set absorbs the repeat and each
        // listener is told.
        void Finish()
        {
            _ready.Add(unitId);
            listener.OnAdLoaded(unitId);
        }
        // Before Attach there are no timers, so the load finishes inside this call.
        if (_timers != null) _timers.After(LoadDelaySeconds, Finish);
        else Finish();
    }

    public void Show(string unitId, IAdvertShowListener listener)
    {
        if (!IsKnownUnit(unitId))
        {
            Deliver(() => listener.OnShowFailure(unitId, AdvertShowError.InvalidArgument, $"no advert unit named '{unitId}'"));
            return;
        }
        if (!_initialized)
        {
            Deliver(() => listener.OnShowFailure(unitId, AdvertShowError.NotInitialized, "the advert service is not initialised"));
            return;
        }
        if (IsShowing)
        {
            Deliver(() => listener.OnShowFailure(unitId, AdvertShowError.AlreadyShowing, "an advert is already showing"));
            return;
        }
        if (!_ready.Contains(unitId))
        {
            Deliver(() => listener.OnShowFailure(unitId, AdvertShowError.NotReady, $"no advert is loaded for '{unitId}'"));
            return;
        }
        // Held in a local so that the card's callbacks keep the engine, and the clock, that it was
        // opened with.
        var engine = _engine;
        // Tested before the unit is removed from _ready, so a missing screen does not use up the
        // loaded advert.
        if (engine?.Ui is not { } ui)
        {
            Deliver(() => listener.OnShowFailure(unitId, AdvertShowError.InternalError, "there is no screen to show the advert on"));
            return;
        }

        _ready.Remove(unitId);
        double shownAt = engine.Clock.Now;
        _showing = AdvertCard.Show(ui, TestMode, AdvertProducts.All,
            onProduct: () =>
            {
                // The click is reported even when no address is configured and nothing opens.
                if (_config.DeveloperPageUrl.Length > 0) engine.Host.OpenUrl(_config.DeveloperPageUrl);
                listener.OnShowClick(unitId);
            },
            onClose: () =>
            {
                // Cleared before the listener is told, because OnShowComplete may call Show again,
                // and clearing afterwards would drop the new card's reference.
                _showing = null;
                // The limit itself counts as completed: a card shown at 10.0 is Skipped if closed
                // at 14.9 and Completed at 15.0.
                var state = engine.Clock.Now - shownAt >= MinimumViewSeconds
                    ? AdvertShowCompletion.Completed
                    : AdvertShowCompletion.Skipped;
                listener.OnShowComplete(unitId, state);
            });
        Deliver(() => listener.OnShowStart(unitId));
    }

    /// <summary>
    /// Both platforms' unit ids are accepted, and the comparison is case-sensitive.
    /// </summary>
    private bool IsKnownUnit(string unitId) => unitId == _config.AndroidAdUnitId || unitId == _config.IosAdUnitId;

    /// <summary>
    /// Posting lets the calling method return before its listener runs. With no engine attached
    /// there is no queue, so the callback runs at once inside the caller.
    /// </summary>
    private void Deliver(Action callback)
    {
        if (_engine != null) _engine.Post(callback);
        else callback();
    }
}
