/*
 * Runs LocalAdvertService in a headless scene and checks the card the player sees, the lines
 * logged and the events a show listener gets. Open builds the service with a 0.5 s load delay and
 * waits until the first load is done; the failure tests open the scene themselves. Shows are asked
 * for through addsManneger or on the service itself, and host.Step then passes a frame before the
 * results are read.
 */
using PadDeck.Components;
using PadDeck.Platform.Services;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Ads;

public class LocalAdvertServiceTests
{
    private const string Unit = "Interstitial_Android";

    /// <summary>
    /// A given config replaces the one made here, so testMode then has no effect and the config's
    /// own AdvertTestMode counts. The 0.6 s wait outlasts the 0.5 s load delay, so callers start
    /// with a ready advert.
    /// </summary>
    private static HeadlessHost Open(bool testMode, out LocalAdvertService service, AppConfig? config = null)
    {
        config ??= new AppConfig { AdvertTestMode = testMode };
        service = new LocalAdvertService(config, loadDelaySeconds: 0.5);
        var host = AdvertScene.Open(service, config: config);
        host.Wait(0.6);
        return host;
    }

    [Fact]
    public void The_first_load_is_ready_after_the_delay_and_a_show_opens_a_card_the_player_closes()
    {
        using var host = Open(testMode: true, out var service);
        Assert.True(service.IsReady(Unit));

        addsManneger.adds_man!.show_ful_screen_adds();
        host.Step();

        Assert.True(host.IsShown("advert_card"));
        Assert.Equal("Test advert", host.Widget<Label>("advert_title").Text);
        Assert.False(service.IsReady(Unit));                 // the shown advert is used up; the next one is loading
        // The next load runs its 0.5 s while the card is still open, so readiness returns before
        // the player closes it.
        host.Wait(0.6);
        Assert.True(service.IsReady(Unit));

        host.Click("advert_close");
        Assert.Null(host.Scene.Root.Find("advert_card"));
        Assert.DoesNotContain(host.Log.DebugLines, l => l.StartsWith("Error"));
    }

    [Fact]
    public void Outside_test_mode_the_card_shows_the_makers_products_which_open_the_developer_page()
    {
        var config = new AppConfig { AdvertTestMode = false, DeveloperPageUrl = "https://apps.test/dev" };
        using var host = Open(testMode: false, out _, config);
        addsManneger.adds_man!.show_ful_screen_adds();
        host.Step();

        Assert.Equal(AdvertProducts.All[0].Name, host.Widget<Label>("advert_product_1_name").Text);
        host.Click("advert_product_2");

        // Exactly one address: the configured page opens once for the press, and the card stays up
        // after it.
        Assert.Equal(["https://apps.test/dev"], host.Platform.OpenedUrls);
        Assert.True(host.IsShown("advert_card"));
    }

    [Theory]
    [InlineData(0.0, 1, "NotReady", 1)]          // before the first load is done
    [InlineData(0.0, 2, "NotReady", 2)]
    [InlineData(0.6, 2, "AlreadyShowing", 1)]    // one press of Escape: press and release both ask
    public void A_show_that_cannot_run_is_reported_as_a_show_failure(double waitFirst, int shows, string kind, int failures)
    {
        var config = new AppConfig();
        var service = new LocalAdvertService(config, loadDelaySeconds: 0.5);
        using var host = AdvertScene.Open(service, config: config);
        host.Wait(waitFirst);

        // No frame passes between the calls. After 0.6 s the first one opens the card and the
        // second meets it, giving one AlreadyShowing; at 0.0 s nothing is loaded, so each call
        // gives its own NotReady.
        for (int i = 0; i < shows; i++) addsManneger.adds_man!.show_ful_screen_adds();
        host.Step();

        var reported = host.Log.DebugLines.Where(l => l.StartsWith("Error showing Ad Unit ")).ToList();
        Assert.Equal(failures, reported.Count);
        Assert.All(reported, l => Assert.StartsWith($"Error showing Ad Unit {Unit}: {kind} - ", l));
    }

    [Fact]
    public void A_load_of_an_unknown_unit_and_an_empty_game_id_are_reported()
    {
        var config = new AppConfig { AdvertAndroidGameId = "" };
        var service = new LocalAdvertService(config);
        using var host = AdvertScene.Open(service, config: config);
        var loader = host.Component<quenta_adds>();
        // Set after the scene has opened, so the explicit LoadAd below asks for a unit the service
        // does not know.
        loader._adUnitId = "Banner_Nowhere";
        loader.LoadAd();
        host.Step();

        Assert.Contains(host.Log.DebugLines, l => l.StartsWith("Quenta Ads Initialization Failed: InvalidArgument - "));
        Assert.Contains(host.Log.DebugLines, l => l.StartsWith("Error loading Ad Unit: Banner_Nowhere - InvalidArgument - "));
    }

    private sealed class ShowRecorder : IAdvertShowListener
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Failures go into the same list, so an unexpected one breaks the comparison with the
        /// expected events.
        /// </summary>
        public void OnShowFailure(string unitId, AdvertShowError error, string message) => Events.Add($"failed {error}");
        public void OnShowStart(string unitId) => Events.Add("start");
        public void OnShowClick(string unitId) => Events.Add("click");
        public void OnShowComplete(string unitId, AdvertShowCompletion state) => Events.Add($"complete {state}");
    }

    [Theory]
    [InlineData(1.0, "complete Skipped")]
    [InlineData(LocalAdvertService.MinimumViewSeconds + 0.5, "complete Completed")]
    public void Closing_the_card_completes_the_show_as_skipped_or_watched(double watched, string completion)
    {
        using var host = Open(testMode: false, out var service);
        var listener = new ShowRecorder();

        service.Show(Unit, listener);
        host.Step();
        host.Click("advert_product_1");
        // The time the card is open decides the completion: 1 s counts as skipped, half a second
        // beyond MinimumViewSeconds as completed. The click before it is reported but does not end
        // the show.
        host.Wait(watched);
        host.Click("advert_close");

        Assert.Equal(["start", "click", completion], listener.Events);
        Assert.False(service.IsShowing);
    }
}
