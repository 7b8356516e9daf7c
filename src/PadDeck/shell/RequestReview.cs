using System.Collections;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Services;

namespace PadDeck.Components;

/// <summary>
/// Counts launches under "player_count" and asks the store's review service for its rating
/// dialog on the third and the eighth launch. Lives in the start menu, which starts once per launch.
/// </summary>
public class RequestReview : Component
{
    private const string CountKey = "player_count";

    public IReviewClient? _reviewManager;
    public ReviewInfo? _playReviewInfo;
    public int App_luntch_count;

    protected internal override void Start()
    {
        int count = Engine.Settings.GetInt(CountKey) + 1;
        App_luntch_count = count;
        Engine.Settings.SetInt(CountKey, count);
        Engine.Log.Debug(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (count == 8 || count == 3) StartCoroutine(nameof(RequestReview_method), RequestReview_method());
    }

    /// <summary>Request a review handle, then launch the dialog with it; a failed request ends silently.</summary>
    public IEnumerator RequestReview_method()
    {
        _reviewManager = Engine.Review.CreateClient();
        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error != 0 || request.Result == null) yield break;
        _playReviewInfo = request.Result;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return launch;
        _playReviewInfo = null;
    }
}
