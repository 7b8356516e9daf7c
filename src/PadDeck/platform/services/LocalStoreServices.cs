namespace PadDeck.Platform.Services;

using Engine = PadDeck.Platform.Engine.Engine;

/// <summary>The desktop's local advert and review services, made before the engine and attached to it once it exists.</summary>
public sealed class LocalStoreServices(AppConfig config)
{
    public LocalAdvertService Adverts { get; } = new(config);

    public LocalReviewService Review { get; } = new(config);

    public void Attach(Engine engine)
    {
        Adverts.Attach(engine);
        Review.Attach(engine);
    }
}
