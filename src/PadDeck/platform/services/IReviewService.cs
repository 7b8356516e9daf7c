using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Services;

/// <summary>A review handle returned by the request step.</summary>
public sealed class ReviewInfo
{
}

/// <summary>An asynchronous review step: done flag, error code (0 = none), and for the request step the handle.</summary>
public sealed class ReviewOperation : IAsyncRequest
{
    private volatile bool _done;

    public bool IsDone => _done;

    public int Error { get; private set; }

    public ReviewInfo? Result { get; private set; }

    public void Complete(int error, ReviewInfo? result)
    {
        Error = error;
        Result = result;
        _done = true;
    }
}

/// <summary>A client of the store's review service.</summary>
public interface IReviewClient
{
    ReviewOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}

public interface IReviewService
{
    IReviewClient CreateClient();
}
