namespace PadDeck.Platform.Services;

using Engine = PadDeck.Platform.Engine.Engine;

/// <summary>
/// The desktop's store review service: no network. The request step hands out a review handle
/// on the next frame; the launch step shows an in-app rating prompt on the open scene and
/// completes when the player closes it. "Rate in store" opens the store's review address.
/// </summary>
/// <remarks>Main thread only. Call <see cref="Attach"/> once the engine exists; before that every step fails with <see cref="Unavailable"/>.</remarks>
public sealed class LocalReviewService : IReviewService
{
    /// <summary>Error code of a step that cannot run: no engine, or no scene to show the prompt on.</summary>
    public const int Unavailable = 1;

    private readonly AppConfig _config;
    private Engine? _engine;
    private ReviewPrompt? _open;

    public LocalReviewService(AppConfig config) => _config = config;

    /// <summary>The stars chosen in the last prompt that was closed, 0 when none.</summary>
    public int LastRating { get; private set; }

    public void Attach(Engine engine) => _engine = engine;

    public IReviewClient CreateClient() => new Client(this);

    private ReviewOperation Request()
    {
        var op = new ReviewOperation();
        if (_engine == null) op.Complete(Unavailable, null);
        else _engine.Post(() => op.Complete(0, new ReviewInfo()));
        return op;
    }

    private ReviewOperation Launch(ReviewInfo info)
    {
        var op = new ReviewOperation();
        var engine = _engine;
        if (engine?.Ui is not { } ui)
        {
            op.Complete(Unavailable, null);
            return op;
        }
        if (_open != null && _open.IsOnScreen(ui))
        {
            // One prompt at a time; a second launch ends at once, as the store would.
            op.Complete(0, null);
            return op;
        }
        _open = ReviewPrompt.Show(ui,
            rateInStore: () => { if (_config.StoreReviewUrl.Length > 0) engine.Host.OpenUrl(_config.StoreReviewUrl); },
            closed: stars =>
            {
                _open = null;
                LastRating = stars;
                op.Complete(0, null);
            });
        return op;
    }

    private sealed class Client(LocalReviewService service) : IReviewClient
    {
        public ReviewOperation RequestReviewFlow() => service.Request();

        public ReviewOperation LaunchReviewFlow(ReviewInfo info) => service.Launch(info);
    }
}
