using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

/// <summary>
/// Shows the add-sounds panel's bank and pad choices in the theme's colours. The panel keeps
/// its choice in the colours of its images; a face laid over each image shows that choice as
/// chosen (accent) or not (raised surface), so the panel matches the rest of the screen.
/// </summary>
public sealed class ChoiceLook(ThemePalette theme, (Image Choice, Image Face)[] pairs) : Component
{
    private readonly Color?[] _seen = new Color?[pairs.Length];

    protected internal override void Start() => Update();

    protected internal override void Update()
    {
        for (int i = 0; i < pairs.Length; i++)
        {
            var (choice, face) = pairs[i];
            if (_seen[i] == choice.Color) continue;
            _seen[i] = choice.Color;
            bool chosen = choice.Color == ADDS_SOUNDS.Chosen;
            face.Color = chosen ? theme.Accent : theme.SurfaceRaised;
            face.CaptionColor = chosen ? theme.AccentText : theme.Text;
        }
    }
}
