/*
 * Checks the advert components end to end against a scripted service, comparing the exact calls
 * they make and the debug lines they log. Each test opens a scene through AdvertScene.Open, which
 * already triggers the initialise and first load, then drives the static facade
 * addsManneger.adds_man. That facade is filled in by loading a scene, so a test must open one
 * before using it.
 */
using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Services;

namespace PadDeck.Tests.Ads;

public class AdvertComponentTests
{
    /// <summary>
    /// Android and iOS values differ, so a mix-up between platforms shows in the assertions.
    /// </summary>
    private static readonly AppConfig Accounts = new()
    {
        AdvertAndroidGameId = "and-42",
        AdvertIosGameId = "ios-42",
        AdvertTestMode = false,
        AndroidAdUnitId = "Interstitial_Android",
        IosAdUnitId = "Interstitial_iOS",
    };

    /// <summary>
    /// Desktop has no ids of its own and is expected to use the Android pair.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatformKind.Ios, "ios-42", "Interstitial_iOS")]
    [InlineData(RuntimePlatformKind.Android, "and-42", "Interstitial_Android")]
    [InlineData(RuntimePlatformKind.Desktop, "and-42", "Interstitial_Android")]
    public void The_running_platform_picks_the_game_id_and_unit(RuntimePlatformKind platform, string gameId, string unit)
    {
        var service = new ScriptedAdvertService();
        using var host = AdvertScene.Open(service, platform, Accounts);

        Assert.Equal([$"init {gameId} False", $"load {unit}"], service.Calls);
        Assert.Equal(gameId, host.Component<sdk_quenta>()._gameId);
        Assert.Equal(
            ["Quenta Ads initialization complete.", "Loading Ad: " + unit],
            host.Log.DebugLines);
    }

    [Fact]
    public void A_show_request_shows_and_at_once_asks_for_the_next_advert()
    {
        var service = new ScriptedAdvertService();
        using var host = AdvertScene.Open(service, config: Accounts);
        // Drops the init and load recorded while the scene opened, so only calls caused by the
        // show requests remain.
        service.Calls.Clear();

        addsManneger.adds_man!.show_ful_screen_adds();
        addsManneger.adds_man.show_ful_screen_adds();

        Assert.Equal(["show Interstitial_Android", "load Interstitial_Android", "show Interstitial_Android", "load Interstitial_Android"], service.Calls);
        // Clearing the service's calls leaves the log alone, so the two start-up lines are skipped
        // here instead.
        Assert.Equal(["Showing Ad: Interstitial_Android", "Loading Ad: Interstitial_Android"], host.Log.DebugLines.Skip(2).Take(2));
    }

    [Fact]
    public void Service_failures_are_logged_in_their_exact_form_and_nothing_is_retried()
    {
        // All three failures stay set for the whole test, so the second load fails just like the
        // first.
        var service = new ScriptedAdvertService
        {
            InitFailure = (AdvertInitError.InvalidArgument, "bad id"),
            LoadFailure = (AdvertLoadError.NoFill, "nothing to show"),
            ShowFailure = (AdvertShowError.NotReady, "not loaded"),
        };
        using var host = AdvertScene.Open(service, config: Accounts);
        addsManneger.adds_man!.show_ful_screen_adds();
        host.Step();

        // Loading goes ahead even after initialisation fails, and a failed show is still followed
        // by a load.
        Assert.Equal(
        [
            "Quenta Ads Initialization Failed: InvalidArgument - bad id",
            "Loading Ad: Interstitial_Android",
            "Error loading Ad Unit: Interstitial_Android - NoFill - nothing to show",
            "Showing Ad: Interstitial_Android",
            "Error showing Ad Unit Interstitial_Android: NotReady - not loaded",
            "Loading Ad: Interstitial_Android",
            "Error loading Ad Unit: Interstitial_Android - NoFill - nothing to show",
        ], host.Log.DebugLines);
        // Two loads, one at start-up and one after the show, plus one show make 3; a retry after
        // any failure would raise the count.
        Assert.Equal(3, service.Calls.Count(c => c.StartsWith("load")) + service.Calls.Count(c => c.StartsWith("show")));
    }

    [Fact]
    public void The_published_instances_are_the_latest_ones_created()
    {
        var service = new ScriptedAdvertService();
        using var host = AdvertScene.Open(service);
        var firstFacade = addsManneger.adds_man;
        // Loading the same number again runs the scene factory again, so new components take over
        // the static fields.
        host.Load(AdvertScene.Number);

        Assert.NotSame(firstFacade, addsManneger.adds_man);
        Assert.Same(host.Component<addsManneger>(), addsManneger.adds_man);
        Assert.Same(host.Component<quenta_adds>(), quenta_adds.adds_quenta);
    }
}
