using System.Globalization;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The audio section of the settings panel: the output device (the system default first, then
/// what the driver lists), the period size, and what the device granted and measured. A choice
/// takes effect at once (the device reopens) and is kept in the settings store.
/// </summary>
public sealed class AudioSettingsSection : Component
{
    public Dropdown? device;
    public Dropdown? period;
    public Label? report;

    private int _shownVersion = -1;
    private bool _filling;

    protected internal override void Start()
    {
        if (device != null) device.ValueChanged += _ => Apply();
        if (period != null)
        {
            period.ClearOptions();
            period.AddOptions(AudioPeriod.Choices.Select(PeriodText));
            period.ValueChanged += _ => Apply();
        }
        Refresh();
    }

    protected internal override void Update()
    {
        if (Engine.Audio.Output.Version != _shownVersion) Refresh();
    }

    public static string PeriodText(int frames) =>
        string.Create(CultureInfo.InvariantCulture, $"{frames} frames ({AudioPeriod.Milliseconds(frames):0.##} ms)");

    /// <summary>The player picked a device or a period: reopen with it and keep it.</summary>
    public void Apply()
    {
        if (_filling || period == null) return;
        var status = Engine.Audio.Output;
        string? chosen = device?.SelectedText;
        int frames = period.Value >= 0 && period.Value < AudioPeriod.Choices.Length ? AudioPeriod.Choices[period.Value] : AudioPeriod.Default;
        if (status.Choose(chosen, frames) is { } refusal)
        {
            Engine.Log.Error($"audio: {refusal}");
            return;
        }
        AudioSettings.Save(Engine.Settings, status.ChosenDevice, frames);
    }

    private void Refresh()
    {
        var status = Engine.Audio.Output;
        _shownVersion = status.Version;
        _filling = true;
        try
        {
            if (device != null)
            {
                var names = status.Devices.Count > 0 ? status.Devices : [OutputStatus.DefaultDeviceName];
                if (!device.Options.SequenceEqual(names))
                {
                    device.ClearOptions();
                    device.AddOptions(names);
                }
                int at = status.ChosenDevice == null ? 0 : Math.Max(0, names.ToList().IndexOf(status.ChosenDevice));
                device.SetValueWithoutNotify(at);
            }
            if (period != null)
            {
                int asked = status.RequestedFrames > 0 ? status.RequestedFrames : status.ChosenFrames;
                period.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(AudioPeriod.Choices, asked)));
            }
        }
        finally
        {
            _filling = false;
        }
        if (report != null) report.Text = Describe(status);
    }

    /// <summary>The section's report line: what the device gave and what was measured.</summary>
    public static string Describe(OutputStatus status)
    {
        if (status.State is OutputState.NoDevice or OutputState.Lost) return status.Message + ".";
        if (status.State == OutputState.Starting) return "Sound output not started.";
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{status.Driver}: {status.GrantedFrames} frames granted per period ({AudioPeriod.Milliseconds(status.GrantedFrames):0.#} ms, asked {status.RequestedFrames}). " +
            $"Underruns: {status.Underruns}. Hit to sound: about {status.LatencyMs:0.#} ms estimated, {status.Measured?.Describe() ?? MeasuredLatency.NeverMeasured}.");
        return status.Scheduling.Length > 0 ? text + " Audio thread at " + status.Scheduling + "." : text;
    }
}
