/*
 * Provides the headless scene and the fake advert service that the advert tests run on. Open
 * registers a scene factory, loads it and hands back the host, which the caller disposes.
 * ScriptedAdvertService records each request and answers its listener before returning, so tests
 * can assert straight after a call.
 */
using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Services;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Ads;

/// <summary>A scene with just the three advert components, in the play scene's order.</summary>
internal static class AdvertScene
{
    public const int Number = 80;

    public static HeadlessHost Open(IAdvertService adverts, RuntimePlatformKind platform = RuntimePlatformKind.Desktop, AppConfig? config = null)
    {
        var host = new HeadlessHost(adverts: adverts, config: config);
        if (adverts is LocalAdvertService local) local.Attach(host.Engine);
        // Set before the scene loads, because the components choose their game id and unit while
        // it loads.
        host.Platform.Platform = platform;
        // The factory creates new components on each load, which lets a test reload the scene and
        // compare instances.
        host.Engine.Scenes.Register(Number, ctx =>
        {
            var scene = new Scene(ctx.Number, "adverts", new UiRoot());
            scene.Add(new sdk_quenta());
            scene.Add(new quenta_adds());
            scene.Add(new addsManneger());
            return scene;
        });
        host.Load(Number);
        return host;
    }
}

/// <summary>An advert service that records the calls and answers as told.</summary>
internal sealed class ScriptedAdvertService : IAdvertService
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Null means success; a value makes every matching call fail with that kind and message until
    /// it is cleared.
    /// </summary>
    public (AdvertInitError Kind, string Message)? InitFailure;
    public (AdvertLoadError Kind, string Message)? LoadFailure;
    public (AdvertShowError Kind, string Message)? ShowFailure;

    public void Initialize(string gameId, bool testMode, IAdvertInitListener listener)
    {
        // Recorded before the listener is answered, so any call the listener makes in response
        // lands after this one in the list.
        Calls.Add($"init {gameId} {testMode}");
        if (InitFailure is { } f) listener.OnInitializationFailed(f.Kind, f.Message);
        else listener.OnInitializationComplete();
    }

    public void Load(string unitId, IAdvertLoadListener listener)
    {
        Calls.Add($"load {unitId}");
        if (LoadFailure is { } f) listener.OnAdFailedToLoad(unitId, f.Kind, f.Message);
        else listener.OnAdLoaded(unitId);
    }

    public void Show(string unitId, IAdvertShowListener listener)
    {
        Calls.Add($"show {unitId}");
        if (ShowFailure is { } f) listener.OnShowFailure(unitId, f.Kind, f.Message);
        else listener.OnShowComplete(unitId, AdvertShowCompletion.Completed);
    }
}
