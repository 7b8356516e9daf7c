/*
 * Assembles a play scene in a fixed sequence: sounds and theme, widget root, audio sources, shared
 * context, components, then the screen parts. Build passes one PlaySceneContext to every step, and
 * the steps communicate through it and through the scene and widget tree it holds. Components come
 * before the builders that fetch them, and BuildVisibleState follows the builders whose widgets it
 * looks up by name.
 */
using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;
using PadDeck.Sounds;

namespace PadDeck.Scenes.Play;

/// <summary>
/// Builds the play scene (numbers 1, 2 and 3): the components in their start order, the two
/// audio sources, and the widget tree. Each subsystem lays out its own part in a partial file.
/// </summary>
public static partial class PlayScene
{
    public static Scene Build(SceneBuildContext build)
    {
        var engine = build.Engine;
        // Sound loading takes the first 80 % of the progress: p = 0.5 reports 0.4. The later steps
        // report 0.85 and 1, so the figure keeps rising.
        var sounds = SoundSet.Shared(p => build.Report(p * 0.8f));
        var theme = ThemePalette.ForScene(build.Number);
        var root = new UiRoot("canvas") { Background = theme.Background, Look = theme.Look };
        var scene = new Scene(build.Number, $"play-{build.Number}", root);

        var padSource = engine.Audio.CreateSource("pads");
        var musicSource = engine.Audio.CreateSource("music");
        // The sources belong to the engine's audio, not to the widget tree, so each build has to
        // take back the two it created when its scene unloads.
        scene.OnUnload(() =>
        {
            engine.Audio.RemoveSource(padSource);
            engine.Audio.RemoveSource(musicSource);
        });

        // Both layers start at 0, 0 and cover the whole canvas, so a builder can use PlayLayout's
        // coordinates unchanged in either.
        var main = root.Add(new Widget("main", new RectF(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight)));
        var overlays = root.Add(new Widget("overlays", new RectF(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight)));

        // The runner and deck made here are the same instances that are added to the scene below
        // and read by PlayScreenState, so the display follows the ones that run.
        var ctx = new PlaySceneContext
        {
            Engine = engine,
            Variant = build.Number,
            Theme = theme,
            Sounds = sounds,
            Scene = scene,
            Root = root,
            Main = main,
            Overlays = overlays,
            PadSource = padSource,
            MusicSource = musicSource,
            Runner = new runner(),
            Deck = new backgroundAudio(),
        };

        // Start order: the advert components first (the facade loads at its start), then the
        // instrument, the deck and the panels that read them.
        CreateAdvertComponents(ctx);
        scene.Add(ctx.Runner);
        scene.Add(ctx.Deck);
        CreateShellComponents(ctx);
        build.Report(0.85f);

        BuildHeader(ctx);
        BuildPads(ctx);
        BuildLooper(ctx);
        BuildDeck(ctx);
        BuildImport(ctx);
        BuildAddSounds(ctx);
        BuildSettings(ctx);
        BuildMidiSettings(ctx);
        BuildDynamicsSetting(ctx);
        BuildPadEditor(ctx);
        BuildKeyboard(ctx);
        BuildShell(ctx);
        BuildAdverts(ctx);
        BuildOutput(ctx);
        BuildVisibleState(ctx);
        AnchorToWindow(ctx);
        build.Report(1f);
        return scene;
    }

    /// <summary>
    /// Runs before the other builders, so the bar is already in Main when controls that lie over
    /// it, such as the help area, are added.
    /// </summary>
    private static void BuildHeader(PlaySceneContext ctx)
    {
        ctx.Main.Add(new Panel("header", PlayLayout.TopBar) { Background = ctx.Theme.Header, CornerRadius = 0 });
    }

    // One per subsystem, each in its own file.
    static partial void CreateAdvertComponents(PlaySceneContext ctx);
    /// <summary>
    /// Has to be called before BuildShell, which fetches the help and more_apps components added
    /// here.
    /// </summary>
    static partial void CreateShellComponents(PlaySceneContext ctx);
    static partial void BuildPads(PlaySceneContext ctx);
    static partial void BuildMidiSettings(PlaySceneContext ctx);
    static partial void BuildDynamicsSetting(PlaySceneContext ctx);
    static partial void BuildPadEditor(PlaySceneContext ctx);
    static partial void BuildLooper(PlaySceneContext ctx);
    static partial void BuildDeck(PlaySceneContext ctx);
    static partial void BuildImport(PlaySceneContext ctx);
    static partial void BuildAddSounds(PlaySceneContext ctx);
    static partial void BuildSettings(PlaySceneContext ctx);
    static partial void BuildKeyboard(PlaySceneContext ctx);
    static partial void BuildShell(PlaySceneContext ctx);
    static partial void BuildAdverts(PlaySceneContext ctx);
    static partial void BuildOutput(PlaySceneContext ctx);
}
