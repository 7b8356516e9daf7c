using PadDeck.Components;

namespace PadDeck.Scenes.Play;

// The advert components come first in the play scene: the loader must exist when the facade loads at its start.
public static partial class PlayScene
{
    static partial void CreateAdvertComponents(PlaySceneContext ctx)
    {
        var config = ctx.Engine.Config;
        ctx.Scene.Add(new sdk_quenta
        {
            _androidGameId = config.AdvertAndroidGameId,
            _iOsGameId = config.AdvertIosGameId,
            _testMode = config.AdvertTestMode,
        });
        ctx.Scene.Add(new quenta_adds
        {
            _androidAdUnitId = config.AndroidAdUnitId,
            _iOsAdUnitId = config.IosAdUnitId,
        });
        ctx.Scene.Add(new addsManneger());
    }
}
