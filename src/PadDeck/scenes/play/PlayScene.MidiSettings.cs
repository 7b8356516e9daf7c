/*
 * Assembles the MIDI dialog once, while the play screen is being built, and wires it to a
 * midi_settings component added to the scene. The widgets hold no logic: their events call the
 * component's methods, and the component receives the labels, lights and buttons through its
 * fields. The settings panel must already stand, because the button that opens the dialog is
 * placed inside it.
 */
using PadDeck.Components;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// The MIDI part of the settings: a button in the settings panel opens a dialog with the MIDI
// status, the ports and their activity lights, the velocity curve, the pad lights echo and the
// reset of the learned notes.
public static partial class PlayScene
{
    static partial void BuildMidiSettings(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var settings = ctx.Root.Find<Panel>("MainSettingPannel") ?? throw new InvalidOperationException("the settings panel is built first");
        var midi = ctx.Scene.Add(new midi_settings
        {
            LightOn = t.Success,
            LightOff = t.Border,
            Chosen = t.Accent,
            NotChosen = t.SurfaceRaised,
        });
        // This button shares a row with "Reset settings", which lies at y 84 + 124 = 208 and ends
        // at x 248; in the 600 wide panel this one starts at 600 - 28 - 220 = 352. If that row
        // moves, the 208 here must move with it.
        var open = settings.Add(InstrumentStyle.Action(t, "OpenMidiSettings", new RectF(settings.Rect.W - 28 - 220, 208, 220, 48), "MIDI controllers"));
        open.FontSize = 18;
        open.Click += midi.OpenMidiSettings;

        const float w = 760, h = 560;
        var panel = ctx.Overlays.Add(InstrumentStyle.Dialog(t, "midiPannel", w, h, "MIDI controllers"));
        var done = panel.Add(InstrumentStyle.Action(t, "CloseMidiSettings", new RectF(w - 28 - 120, 20, 120, 48), "Done", primary: true));
        done.Click += midi.CloseMidiSettings;
        midi.midiPannel = panel;
        midi.midiStatus = panel.Add(InstrumentStyle.Text(t, "midiStatus", new RectF(28, 70, w - 56, 28), "", 18, dim: true));

        for (int i = 0; i < midi_settings.PortRows; i++)
        {
            // Rows are 30 high and 34 apart, so five of them end at 108 + 4 * 34 + 30 = 274, clear
            // of the curve caption at 290. A sixth would start at 278 and run into it.
            float y = 108 + i * 34;
            midi.portLights[i] = panel.Add(new Image($"midiPortLight_{i + 1}", new RectF(28, y + 6, 18, 18)) { Round = true, Color = t.Border, Active = false });
            midi.portNames[i] = panel.Add(new Label($"midiPort_{i + 1}", new RectF(58, y, w - 86, 30), "")
            {
                FontSize = 17, Color = t.Text, Align = TextAlign.Left, Active = false,
            });
        }

        panel.Add(InstrumentStyle.Text(t, "midiCurveCaption", new RectF(28, 290, 240, 30), "Velocity curve", 20));
        // The order counts: after the loop, button 0 is handed over as linear, 1 as soft and 2 as
        // hard.
        var curves = new (string Name, string Text, Action Choose)[]
        {
            ("midiCurveLinear", "Linear", midi.CurveLinear),
            ("midiCurveSoft", "Soft", midi.CurveSoft),
            ("midiCurveHard", "Hard", midi.CurveHard),
        };
        var buttons = new Button[curves.Length];
        for (int i = 0; i < curves.Length; i++)
        {
            buttons[i] = panel.Add(InstrumentStyle.Action(t, curves[i].Name, new RectF(28 + i * 172, 326, 160, 48), curves[i].Text));
            buttons[i].Click += curves[i].Choose;
        }
        (midi.curveLinear, midi.curveSoft, midi.curveHard) = (buttons[0], buttons[1], buttons[2]);
        // The note takes the place of a fourth button: it starts at 28 + 3 * 172 = 544 and ends at
        // the right margin, 732.
        panel.Add(InstrumentStyle.Text(t, "midiCurveNote", new RectF(28 + 3 * 172, 322, w - 56 - 3 * 172, 56),
            "Soft makes light hits louder, hard makes them quieter.", 15, dim: true));

        var echo = panel.Add(new Toggle("midiLightsEcho", new RectF(28, 394, w - 56, 48), "Light the controller's pads with every hit")
        {
            OnColor = t.Accent, OffColor = t.Border, TextColor = t.Text, FontSize = 19, IsOn = true,
        });
        // Subscribed after IsOn is set, so the starting value cannot call LightsEchoChanged before
        // lightsEcho is assigned.
        echo.ValueChanged += _ => midi.LightsEchoChanged();
        midi.lightsEcho = echo;

        var reset = panel.Add(new Button("midiResetLearned", new RectF(28, 468, 240, 48), "Reset learned notes")
        {
            Color = t.SurfaceRaised, PressedColor = t.Border, TextColor = t.Danger, FontSize = 18, CornerRadius = 12,
        });
        reset.Click += midi.ResetLearnedNotes;
        midi.learnedCount = panel.Add(InstrumentStyle.Text(t, "midiLearnedCount", new RectF(284, 466, w - 312, 52), "", 16, dim: true));
    }
}
