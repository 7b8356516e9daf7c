namespace PadDeck.Platform.Services;

/// <summary>An advert service that has nothing to show (headless runs).</summary>
public sealed class NullAdvertService : IAdvertService
{
    public void Initialize(string gameId, bool testMode, IAdvertInitListener listener) => listener.OnInitializationComplete();

    public void Load(string unitId, IAdvertLoadListener listener) => listener.OnAdLoaded(unitId);

    public void Show(string unitId, IAdvertShowListener listener) => listener.OnShowComplete(unitId, AdvertShowCompletion.Completed);
}

/// <summary>A review service that completes every step at once without showing anything.</summary>
public sealed class NullReviewService : IReviewService, IReviewClient
{
    public IReviewClient CreateClient() => this;

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        op.Complete(0, new ReviewInfo());
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation();
        op.Complete(0, null);
        return op;
    }
}
