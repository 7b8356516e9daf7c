using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Probe;

/// <summary>
/// The latency probe's scene: one button over the whole canvas that plays a short impulse on
/// press-down, through the same path a pad takes (pointer routing, press-down handler, one-shot
/// on a source). The measurement pushes timed pointer presses at it and finds each impulse's
/// first sample in the audio output. Not reachable from the app's own screens.
/// </summary>
public static class LatencyProbeScene
{
    public const string PadName = "probe_pad";

    public static Scene Build(SceneBuildContext build)
    {
        var engine = build.Engine;
        var root = new UiRoot("canvas") { Background = ThemePalette.Midnight.Background };
        var scene = new Scene(build.Number, "latency-probe", root);
        var source = engine.Audio.CreateSource("probe");
        scene.OnUnload(() => engine.Audio.RemoveSource(source));

        var impulse = Impulse();
        var pad = root.Add(new Button(PadName, new RectF(40, 40, UiRoot.CanvasWidth - 80, UiRoot.CanvasHeight - 80), "latency probe")
        {
            Color = ThemePalette.Midnight.Pads[5],
            TextColor = ThemePalette.Midnight.Text,
            FontSize = 40,
        });
        pad.PressDown += () => source.PlayOneShot(impulse);
        build.Report(1f);
        return scene;
    }

    /// <summary>A 10 ms click whose first sample is its loudest, so its onset is exact to the frame.</summary>
    internal static AudioClip Impulse()
    {
        var samples = new float[480];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.8f * MathF.Exp(-i / 24f);
        samples[^1] = 0;
        return new AudioClip("probe impulse", samples, channels: 1);
    }
}
