using System.Collections;
using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Services;

using Engine = PadDeck.Platform.Engine.Engine;

/// <summary>
/// Runs a local service's delayed work as engine routines, so it follows the engine's clock
/// (tests step it) and lands on the main thread. The owner belongs to no scene, so a scene
/// change does not cancel pending work.
/// </summary>
internal sealed class ServiceTimers : Component
{
    private readonly Engine _engine;

    public ServiceTimers(Engine engine) => _engine = engine;

    public void After(double seconds, Action work) => _engine.Routines.Start(this, null, Delayed(seconds, work));

    private static IEnumerator Delayed(double seconds, Action work)
    {
        yield return new WaitSeconds(seconds);
        work();
    }
}
