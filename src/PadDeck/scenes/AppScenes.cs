/*
 * Ties each scene number to the method that builds it; the three play numbers share
 * PlayScene.Build, so a change there reaches them all.
 */
using PadDeck.Platform.Engine;
using PadDeck.Scenes.Menu;
using PadDeck.Scenes.Play;

namespace PadDeck.Scenes;

public static class AppScenes
{
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(SceneNumbers.Menu, MenuScene.Build);
        engine.Scenes.Register(SceneNumbers.PlayTheme1, PlayScene.Build);
        engine.Scenes.Register(SceneNumbers.PlayTheme2, PlayScene.Build);
        engine.Scenes.Register(SceneNumbers.PlayTheme1Tall, PlayScene.Build);
    }
}
