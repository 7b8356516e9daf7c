using PadDeck.Components;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// The settings panel's audio section: output device, period size, and what was granted and measured.
public static partial class PlayScene
{
    /// <summary>Height the section takes in a settings panel.</summary>
    public const float AudioSettingsHeight = 250;

    /// <summary>The section laid into <paramref name="area"/> of a settings panel; returns its component, to be added to the scene.</summary>
    internal static AudioSettingsSection AddAudioSettings(ThemePalette t, Widget panel, RectF area)
    {
        var section = new AudioSettingsSection();
        panel.Add(InstrumentStyle.Text(t, "audioSettingsTitle", new RectF(area.X, area.Y, area.W, 30), "Sound output", 20));
        panel.Add(InstrumentStyle.Text(t, "audioDeviceCaption", new RectF(area.X, area.Y + 40, 120, 40), "Device", 17, dim: true));
        section.device = panel.Add(InstrumentStyle.Library(t, "audioDevice", new RectF(area.X + 130, area.Y + 36, area.W - 130, 44), "Output device"));
        panel.Add(InstrumentStyle.Text(t, "audioPeriodCaption", new RectF(area.X, area.Y + 92, 120, 40), "Period", 17, dim: true));
        section.period = panel.Add(InstrumentStyle.Library(t, "audioPeriod", new RectF(area.X + 130, area.Y + 88, 260, 44), "Period size"));
        section.report = panel.Add(InstrumentStyle.Text(t, "audioReport", new RectF(area.X, area.Y + 142, area.W, 100), "", 15, dim: true));
        return section;
    }
}
