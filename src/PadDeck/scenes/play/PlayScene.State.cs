/*
 * Adds the last display widgets of the play screen and hands them, with the runner and the deck,
 * to one PlayScreenState component that updates them. BuildVisibleState looks up the other
 * builders' widgets by name under the root, so it has to run after them. BuildSavedNotice makes
 * the hidden notice, which PlayScreenState fills, shows and times out.
 */
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// The widgets that show state the components keep in fields (see PlayScreenState): a ring on the
// armed bank, the sound's name on each pad, the saved-recording notice, and the component that
// keeps them current. Built after every other part, whose widgets it finds by name.
public static partial class PlayScene
{
    private static void BuildVisibleState(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var root = ctx.Root;
        // A renamed, missing or wrongly typed widget stops the scene build here with its name,
        // instead of surfacing later as a null in a per-frame update.
        T Get<T>(string name) where T : Widget =>
            root.Find<T>(name) ?? throw new InvalidOperationException($"the play scene has no {typeof(T).Name} {name}");

        // The order matters: PlayScreenState uses soundType 0 to 2 and press - 1 as indexes into
        // this array, so press 2 means CustomConfigureB.
        var banks = new[] { Get<Button>("CustomConfigureA"), Get<Button>("CustomConfigureB"), Get<Button>("CustomConfigureC") };
        // Each ring is a child of its bank and starts at 0, 0 with the bank's size, so it follows
        // the button. ToArray keeps one set of panels at the same indexes as the banks.
        var frames = banks.Select(b => b.Add(new Panel(b.Name + "Armed", new RectF(0, 0, b.Rect.W, b.Rect.H))
        {
            Border = t.Warning, BorderWidth = 3, CornerRadius = b.CornerRadius, Active = false,
        })).ToArray();

        var onPad = ctx.Theme == ThemePalette.Daylight ? t.Text : t.Background;
        var sounds = new Label[8];
        var adds = new Button[8];
        for (int i = 0; i < 8; i++)
        {
            var pad = Get<Button>("PAD_" + (i + 1));
            sounds[i] = pad.Add(new Label(pad.Name + "_sound", new RectF(10, pad.Rect.H - 36, pad.Rect.W - 20, 26), "")
            {
                FontSize = 15, Color = onPad.WithAlpha(200), Ellipsis = true,
            });
            adds[i] = Get<Button>("ADD_" + (i + 1));
        }

        var (notice, text, open) = BuildSavedNotice(ctx);
        var deck = ctx.Deck;
        // Captions and toggle texts are read here while they still hold the bare name;
        // PlayScreenState later rewrites them as name plus value. It remembers three effect values
        // and two filter values, so longer lists here need those arrays enlarged too.
        ctx.Scene.Add(new PlayScreenState
        {
            Runner = ctx.Runner,
            Deck = deck,
            Theme = t,
            BlockFrames = ctx.Engine.Audio.BlockFrames,
            Banks = banks,
            ArmedFrames = frames,
            PadSounds = sounds,
            AddButtons = adds,
            Rolling = Get<Button>("ROLLING"),
            Record = Get<Button>("Do_you_want_to_recode"),
            PreviousKit = Get<Button>("PreviousSound"),
            NextKit = Get<Button>("NextSound"),
            Countdown = Get<Label>("remainTime"),
            Effects =
            [
                (Get<Label>("volumeCaption"), Get<Label>("volumeCaption").Text, deck.volume, PlayScreenState.Percent),
                (Get<Label>("pitchCaption"), Get<Label>("pitchCaption").Text, deck.pitch, PlayScreenState.Times),
                (Get<Label>("sterioCaption"), Get<Label>("sterioCaption").Text, deck.sterio, PlayScreenState.Balance),
            ],
            Filters =
            [
                (Get<Toggle>("LOWPASS_TOGGLE"), Get<Toggle>("LOWPASS_TOGGLE").Text, deck.LOWPASS),
                (Get<Toggle>("HIGH_TOGGLE"), Get<Toggle>("HIGH_TOGGLE").Text, deck.HIGHPASS),
            ],
            SavedNotice = notice,
            SavedText = text,
            OpenFolder = open,
        });
    }

    /// <summary>Where a recording went, with a button that opens its folder; under the pads, clear of the recorder.</summary>
    private static (Panel Notice, Label Text, Button Open) BuildSavedNotice(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        const float w = 600, h = 96;
        var panel = ctx.Overlays.Add(new Panel("recordingSavedPannel", new RectF((UiRoot.CanvasWidth - w) / 2, 610, w, h))
        {
            Background = t.SurfaceRaised, Border = t.Success, BorderWidth = 2, CornerRadius = 16, Active = false,
        });
        // Across the 600 width, the text spans 16 to 348, Open folder 368 to 504 and OK 512 to
        // 584, which leaves 16 at the right edge.
        var text = panel.Add(new Label("recordingSavedText", new RectF(16, 10, w - 32 - 236, h - 20), "")
        {
            FontSize = 16, Color = t.Text, Align = TextAlign.Left, Wrap = true,
        });
        var open = panel.Add(InstrumentStyle.Action(t, "openRecordingFolder", new RectF(w - 16 - 220 + 4, 24, 136, 48), "Open folder", primary: true));
        open.FontSize = 17;
        var close = panel.Add(InstrumentStyle.Action(t, "closeRecordingSaved", new RectF(w - 16 - 72, 24, 72, 48), "OK"));
        close.FontSize = 17;
        close.Click += () => panel.Active = false;
        // This handler only hides the notice. PlayScreenState adds a second one to the same button
        // in Start, which opens the folder.
        open.Click += () => panel.Active = false;
        return (panel, text, open);
    }
}
