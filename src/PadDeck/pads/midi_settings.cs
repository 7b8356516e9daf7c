/*
 * Drives the MIDI settings panel from two sources: the engine's MIDI service supplies the status
 * and ports, and the play scene's runner holds the curve, the echo switch and the learned notes.
 * Button and toggle handlers write to the runner, and Refresh then reads the state back into the
 * widgets, so the curve buttons show what the runner holds. Opening forces a full redraw; after
 * that Update calls Refresh while the panel is visible.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.Midi;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The MIDI part of the settings: where MIDI input stands, the open ports with a light that
/// flickers with what each sends, the velocity curve, the pad lights echo and the reset of the
/// learned notes. It changes the play scene's <see cref="runner"/>.
/// </summary>
public class midi_settings : Component
{
    /// <summary>How long a port's light stays on after a message.</summary>
    public const double ActivityLightTime = 0.15;

    public const int PortRows = 5;

    public Panel? midiPannel;
    public Label? midiStatus;
    public Image?[] portLights = new Image?[PortRows];
    public Label?[] portNames = new Label?[PortRows];
    public Button? curveLinear, curveSoft, curveHard;
    public Toggle? lightsEcho;
    public Label? learnedCount;
    public Color LightOn = new(90, 220, 120), LightOff = new(70, 70, 80), Chosen = new(90, 120, 220), NotChosen = new(60, 60, 80);

    private IReadOnlyList<MidiPort>? _shownPorts;
    private int _shownLearned = -1;

    /// <summary>
    /// Looked up at each use and may be null, so the handlers do nothing to the settings without a
    /// runner.
    /// </summary>
    private static runner? Runner => runner.music_audio_reference;

    public void OpenMidiSettings()
    {
        midiPannel?.SetActive(true);
        if (lightsEcho != null && Runner is { } r) lightsEcho.IsOn = r.PadLightsEcho;
        // Null matches no port list and -1 no count, so the Refresh below rewrites names and count
        // even if neither changed.
        _shownPorts = null;
        _shownLearned = -1;
        Refresh();
    }

    public void CloseMidiSettings() => midiPannel?.SetActive(false);

    public void CurveLinear() => SetCurve(VelocityCurve.Linear);
    public void CurveSoft() => SetCurve(VelocityCurve.Soft);
    public void CurveHard() => SetCurve(VelocityCurve.Hard);

    public void LightsEchoChanged()
    {
        if (Runner is { } r && lightsEcho != null) r.PadLightsEcho = lightsEcho.IsOn;
    }

    public void ResetLearnedNotes()
    {
        Runner?.ResetLearnedNotes();
        Refresh();
    }

    protected internal override void Update()
    {
        if (midiPannel?.ActiveInHierarchy == true) Refresh();
    }

    private void SetCurve(VelocityCurve curve)
    {
        if (Runner is { } r) r.MidiVelocityCurve = curve;
        Refresh();
    }

    private void Refresh()
    {
        var midi = Engine.Midi;
        if (midiStatus != null) midiStatus.Text = midi.StatusText;

        // Names change only when ports come and go; the lights follow every frame.
        var ports = midi.Ports;
        // Compares the list object, not its contents: a port changed inside the same list would
        // keep its old row text.
        if (!ReferenceEquals(ports, _shownPorts))
        {
            _shownPorts = ports;
            for (int i = 0; i < PortRows; i++)
            {
                // With two ports, rows 0 and 1 show and rows 2 to 4 are hidden; ports past the
                // fifth get no row.
                bool used = i < ports.Count;
                portLights[i]?.SetActive(used);
                portNames[i]?.SetActive(used);
                if (used && portNames[i] is { } name)
                    name.Text = $"{ports[i].Name} ({ports[i].Backend}){(ports[i].HasLights ? " · pad lights" : "")}";
            }
        }
        double now = RealTime;
        // A message 0.10 s ago keeps the light on; at 0.15 s or more it is off.
        for (int i = 0; i < PortRows && i < ports.Count; i++)
            if (portLights[i] is { } light) light.Color = now - ports[i].LastActivity < ActivityLightTime ? LightOn : LightOff;

        // Without a runner the status and ports above are still current, while the curve and count
        // keep their last look.
        if (Runner is not { } r) return;
        var curve = r.MidiVelocityCurve;
        if (curveLinear != null) curveLinear.Color = curve == VelocityCurve.Linear ? Chosen : NotChosen;
        if (curveSoft != null) curveSoft.Color = curve == VelocityCurve.Soft ? Chosen : NotChosen;
        if (curveHard != null) curveHard.Color = curve == VelocityCurve.Hard ? Chosen : NotChosen;
        int learned = r.MidiLearned.Count;
        if (learned != _shownLearned && learnedCount != null)
        {
            _shownLearned = learned;
            learnedCount.Text = learned switch
            {
                0 => "No notes learned: the kit's General MIDI drum notes play the pads.",
                1 => "1 note learned (teach more in the keyboard panel).",
                _ => $"{learned} notes learned (teach them in the keyboard panel).",
            };
        }
    }
}
