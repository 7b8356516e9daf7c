/*
 * Checks when the menu asks for a store review and how the exchange ends. RequestReview counts
 * launches in the stored settings and asks on the third and eighth, first requesting a ReviewInfo
 * and then launching the review with it. Some tests use a recording service and repeat launches
 * over one data folder; others use the local service, which shows its own prompt in the scene and
 * needs an engine attached first.
 */
using System.Globalization;
using PadDeck.Components;
using PadDeck.Platform.Services;
using PadDeck.Scenes;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Shell;

public class ReviewTests
{
    /// <summary>A store stand-in that records both steps and can fail the request step.</summary>
    private sealed class RecordingReviewService(int requestError = 0) : IReviewService, IReviewClient
    {
        public int Requests, Launches;

        /// <summary>
        /// Service and client are one object, so the counters cover the whole exchange.
        /// </summary>
        public IReviewClient CreateClient() => this;

        public ReviewOperation RequestReviewFlow()
        {
            Requests++;
            var op = new ReviewOperation();
            // The operation is already complete when returned. An error such as 3 comes with no
            // ReviewInfo, so there is nothing to launch with.
            op.Complete(requestError, requestError == 0 ? new ReviewInfo() : null);
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo info)
        {
            Launches++;
            var op = new ReviewOperation();
            op.Complete(0, null);
            return op;
        }
    }

    /// <summary>
    /// One call is one app launch: a new host over the same folder finds the count the last one
    /// stored. The two steps let the request and the launch run their course, and the callback
    /// inspects the host before it is disposed.
    /// </summary>
    private static void Launch(string dataDir, IReviewService review, Action<HeadlessHost>? then = null)
    {
        using var host = new HeadlessHost(dataDir: dataDir, review: review);
        host.Load(SceneNumbers.Menu);
        host.Step();
        host.Step();
        then?.Invoke(host);
    }

    [Fact]
    public void Launches_one_to_nine_ask_for_a_review_on_the_third_and_eighth_only()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-review-").FullName;
        try
        {
            var asked = new List<int>();
            for (int launch = 1; launch <= 9; launch++)
            {
                var store = new RecordingReviewService();
                int expectedCount = launch;
                Launch(dir, store, host =>
                {
                    Assert.Equal(expectedCount, host.Component<RequestReview>().App_luntch_count);
                    // Takes the last debug line, so anything logged there after the count would
                    // break this check.
                    Assert.Equal(expectedCount.ToString(CultureInfo.InvariantCulture), host.Log.DebugLines[^1]);
                    Assert.Null(host.Component<RequestReview>()._playReviewInfo);
                });
                // A request that succeeds must lead to exactly one launch; on the launches that do
                // not ask, both are 0.
                Assert.Equal(store.Requests, store.Launches);
                if (store.Requests > 0) asked.Add(launch);
            }
            Assert.Equal([3, 8], asked);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_failed_request_at_launch_three_ends_silently_and_is_not_retried_at_launch_four()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-review-").FullName;
        try
        {
            // Two plain launches bring the count to 2, so the failing service meets the third.
            Launch(dir, new RecordingReviewService());
            Launch(dir, new RecordingReviewService());
            var failing = new RecordingReviewService(requestError: 3);
            Launch(dir, failing, host => Assert.Empty(host.Log.ErrorLines));
            var next = new RecordingReviewService();
            Launch(dir, next);

            Assert.Equal((1, 0), (failing.Requests, failing.Launches));
            Assert.Equal(0, next.Requests);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("review_rate", true)]
    [InlineData("review_later", false)]
    public void The_local_prompt_shows_on_the_third_launch_and_ends_the_exchange_when_closed(string closeWith, bool opensStore)
    {
        var config = new AppConfig { StoreReviewUrl = "https://store.test/review-me" };
        var review = new LocalReviewService(config);
        using var host = new HeadlessHost(review: review, config: config);
        // The host takes the service in its constructor, so the host's engine can be attached only
        // afterwards, and must be before the menu loads.
        review.Attach(host.Engine);
        // Two stored launches make this load the third, one that asks.
        host.Engine.Settings.SetInt("player_count", 2);
        host.Load(SceneNumbers.Menu);
        host.Step();
        host.Step();

        Assert.True(host.IsShown("review_prompt"));
        var component = host.Component<RequestReview>();
        // The info is held while the prompt waits for an answer and is cleared once the exchange
        // ends.
        Assert.NotNull(component._playReviewInfo);

        host.Click("review_star_4");
        host.Click(closeWith);
        host.Step();

        Assert.False(host.IsShown("review_prompt"));
        Assert.Null(component._playReviewInfo);
        Assert.Equal(4, review.LastRating);
        Assert.Equal(opensStore ? ["https://store.test/review-me"] : [], host.Platform.OpenedUrls);
    }

    [Fact]
    public void The_local_service_without_an_engine_fails_the_request_so_nothing_is_shown()
    {
        var review = new LocalReviewService(new AppConfig());
        using var host = new HeadlessHost(review: review);
        // Makes this the eighth launch, which does ask, so the missing prompt comes from the
        // failed request and not from the count.
        host.Engine.Settings.SetInt("player_count", 7);
        host.Load(SceneNumbers.Menu);
        host.Step();

        // Searches for the widget itself: the prompt must not exist at all, not merely be hidden.
        Assert.Null(host.Scene.Root.Find("review_prompt"));
        Assert.Null(host.Component<RequestReview>()._playReviewInfo);
    }
}
