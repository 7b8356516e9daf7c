/*
 * Builds the controls through which the player picks, shapes and records the background song, and
 * joins them to the backgroundAudio component in ctx.Deck. BuildDeck first hooks the two filters
 * and the deck onto the music source, then puts the card on ctx.Main and the effects sheet and
 * dialogs on ctx.Overlays. Presses and slider moves reach the deck as calls to its handlers, while
 * the widgets it has to read or change later are stored in its fields. The sheet and the dialogs
 * start inactive, and nothing here shows them. DeckUi holds the shared colours, sizes and button
 * places.
 */
using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

/// <summary>The music deck's card, its effects side panel and its dialogs.</summary>
public static partial class PlayScene
{
    static partial void BuildDeck(PlaySceneContext ctx)
    {
        var deck = ctx.Deck;
        var t = ctx.Theme;

        // The source and both filters are in the deck before any handler is attached below, so a
        // handler that uses them finds them set.
        deck.source = ctx.MusicSource;
        deck.lowpass = new LowPassFilter();
        deck.hightpass = new HighPassFilter();
        // Filters first, then the capture: a recording with music sounds as the player hears it.
        ctx.MusicSource.AddBlockHook(deck.lowpass);
        ctx.MusicSource.AddBlockHook(deck.hightpass);
        // The deck is a block hook itself. Moved above a filter, it would receive the song without
        // that filter's effect, and a recording would differ from what is heard.
        ctx.MusicSource.AddBlockHook(deck);

        BuildDeckCard(ctx, deck, t);
        BuildDeckEffects(ctx, deck, t);
        // Dialogs come after the effects sheet because both go into ctx.Overlays, where a later
        // child lies over an earlier one; a dialog has to cover an open sheet.
        BuildDeckDialogs(ctx, deck, t);
    }

    /// <summary>
    /// Rows are placed by hand, with rectangles relative to the card. The first button ends at 56 +
    /// 60 = 116 and the time label starts at 136, so a taller row means moving the ones below it as
    /// well.
    /// </summary>
    private static void BuildDeckCard(PlaySceneContext ctx, backgroundAudio deck, ThemePalette t)
    {
        var card = ctx.Main.Add(new Panel("deckCard", PlayLayout.Deck)
        {
            Background = t.Surface, Border = t.Border, BorderWidth = 1, CornerRadius = 18,
        });
        // Takes 20 off both sides; the rows start at x = 20 to match.
        float w = PlayLayout.Deck.W - 40;

        card.Add(new Label("deckTitle", new RectF(20, 16, w, 30), "MUSIC DECK")
        {
            FontSize = 18, Color = t.TextDim, Align = TextAlign.Left,
        });
        var choose = card.Add(DeckUi.Button("Click", new RectF(20, 56, w, 60), "Choose music", t, primary: true));
        choose.Click += deck.Click;

        deck.musicPlayTime = card.Add(new Label("musicPlayTime", new RectF(20, 136, w, 28), "Music  --  00.00:00:00")
        {
            FontSize = 18, Color = t.Text, Align = TextAlign.Left,
        });
        // A thin image serves as the progress bar: Track colours its full length and FillAmount
        // the finished share. It starts at 0 to agree with the "0%" label below, and the two are
        // separate widgets that have to be updated together.
        deck.imageLoading = card.Add(new Image("imageLoading", new RectF(20, 174, w, 10))
        {
            Color = t.Accent, Track = t.SurfaceRaised, FillAmount = 0, CornerRadius = 5,
        });
        deck.loadingCompleing = card.Add(new Label("loadingCompleing", new RectF(20, 190, w, 26), "0%")
        {
            FontSize = 18, Color = t.TextDim, Align = TextAlign.Right,
        });

        var effects = card.Add(DeckUi.Button("pannelcontrol", new RectF(20, 240, w, 56), "Effects", t));
        effects.Click += deck.pannelcontrol;

        var record = card.Add(DeckUi.Button("Do_you_want_to_recode", new RectF(20, 316, w, 56), "Record", t));
        // Replaces the plain colours that DeckUi.Button has just set. PressedColor is left alone,
        // so a held press still turns to the theme's border colour.
        record.Color = t.Danger;
        record.TextColor = t.AccentText;
        record.Click += deck.Do_you_want_to_recode;
        // The round light is a child of the card, not of the button, and is placed over it by
        // numbers: 316 + (56 - 20) / 2 = 334 centres it on the button's height. If the Record
        // button moves, this rectangle has to move with it.
        deck.recoding_image = card.Add(new Image("recoding_image", new RectF(36, 334, 20, 20))
        {
            Color = t.AccentText, Round = true, Active = false,
        });
        deck.RecordingTime = card.Add(new Label("RecordingTime", new RectF(20, 384, w, 28), "Recording  --  00.00:00:00")
        {
            FontSize = 18, Color = t.Text, Align = TextAlign.Left,
        });

        var tips = card.Add(DeckUi.Button("SettingOpenPannel", new RectF(20, 452, w, 48), "How the deck works", t));
        tips.FontSize = 18;
        tips.Click += deck.SettingOpenPannel;
    }

    /// <summary>
    /// The sheet borrows the looper card's rectangle, so it hides the looper's controls while it is
    /// active. Captioned sliders follow in steps of 56 (58, 114, 170), and the two filter pairs are
    /// 74 apart (232, 306).
    /// </summary>
    private static void BuildDeckEffects(PlaySceneContext ctx, backgroundAudio deck, ThemePalette t)
    {
        // A side sheet over the looper column, not modal: the pads stay playable while shaping the music.
        var pannel = ctx.Overlays.Add(new Panel("pannel", PlayLayout.Looper)
        {
            Background = t.SurfaceRaised, Border = t.Border, BorderWidth = 1, CornerRadius = 18, Active = false,
        });
        deck.pannel = pannel;
        float w = PlayLayout.Looper.W - 32;

        pannel.Add(new Label("effectsTitle", new RectF(16, 14, w, 32), "Effects") { FontSize = 24, Color = t.Text, Align = TextAlign.Left });

        // LabelledSlider adds the caption to the sheet but hands the slider back unattached, so
        // the outer Add is needed too; without it the caption would stand alone.
        deck.volume = pannel.Add(DeckUi.LabelledSlider(pannel, "volume", "Volume", 58, w, 0f, 1f, 1f, t));
        // The event's value is dropped because VOLUME_CHANGE takes no argument; the new value has
        // to be read from the slider, which is why the field is assigned first. The other sliders
        // and toggles follow the same pattern.
        deck.volume.ValueChanged += _ => deck.VOLUME_CHANGE();
        // Normal speed is a third of the way through this range, not its middle: (1 - 0.5) / (2 -
        // 0.5) = 0.33. Balance below is symmetric, with 0 in the centre.
        deck.pitch = pannel.Add(DeckUi.LabelledSlider(pannel, "pitch", "Speed", 114, w, 0.5f, 2f, 1f, t));
        deck.pitch.ValueChanged += _ => deck.PITCH_CHANGE();
        deck.sterio = pannel.Add(DeckUi.LabelledSlider(pannel, "sterio", "Balance", 170, w, -1f, 1f, 0f, t));
        deck.sterio.ValueChanged += _ => deck.STERIO_CHANGE();

        deck.LOWPASS_TOGGLE = pannel.Add(DeckUi.Toggle("LOWPASS_TOGGLE", new RectF(16, 232, w, 32), "Low-pass", t));
        deck.LOWPASS_TOGGLE.ValueChanged += _ => deck.lowEnable();
        // The start value goes into the slider without a notification, so building the sheet does
        // not pass it to the LowPassFilter made in BuildDeck. The same holds for the high-pass
        // slider.
        deck.LOWPASS = pannel.Add(DeckUi.Slider("LOWPASS", new RectF(16, 270, w, 24), 20f, 20000f, 5007.7f, t));
        // Starts locked, and nothing in this builder unlocks it; that is left to code that reaches
        // the slider through the deck's field.
        deck.LOWPASS.Interactable = false;
        deck.LOWPASS.ValueChanged += _ => deck.LOW_SLIDER();

        deck.HIGH_TOGGLE = pannel.Add(DeckUi.Toggle("HIGH_TOGGLE", new RectF(16, 306, w, 32), "High-pass", t));
        deck.HIGH_TOGGLE.ValueChanged += _ => deck.highEnable();
        deck.HIGHPASS = pannel.Add(DeckUi.Slider("HIGHPASS", new RectF(16, 344, w, 24), 20f, 20000f, 5000f, t));
        deck.HIGHPASS.Interactable = false;
        deck.HIGHPASS.ValueChanged += _ => deck.HIGH_SLIDER();

        pannel.Add(new Label("spectrumTitle", new RectF(16, 382, w, 22), "Spectrum") { FontSize = 16, Color = t.TextDim, Align = TextAlign.Left });
        // A full-scale sine centred in a bin reads 0.5: the bars top out there.
        var bars = new Slider[6];
        // Indexes run from 0 to 5 but the widget names from slider_1 to slider_6, matching the
        // deck's six fields. Bars are 32 wide in steps of 44, leaving gaps of 12; the last one
        // starts at 24 + 5 * 44 = 244.
        for (int k = 0; k < bars.Length; k++)
        {
            // A slider used as a meter: no handle and no input, so its value changes from code
            // alone. The colour index wraps round, so a theme with fewer than six pad colours
            // repeats them, but Pads must not be empty or the remainder divides by zero.
            bars[k] = pannel.Add(new Slider($"slider_{k + 1}", new RectF(24 + k * 44, 408, 32, 120))
            {
                Direction = SliderDirection.Vertical, Interactable = false, ShowHandle = false,
                MinValue = 0f, MaxValue = 0.5f, TrackColor = t.Surface, FillColor = t.Pads[k % t.Pads.Length],
            });
        }
        (deck.slider_1, deck.slider_2, deck.slider_3, deck.slider_4, deck.slider_5, deck.slider_6) =
            (bars[0], bars[1], bars[2], bars[3], bars[4], bars[5]);

        // Two equal buttons with 12 between them. With w = 300 both are 144 wide, the first ends
        // at 160 and the second starts at 16 + 156 = 172.
        var reset = pannel.Add(DeckUi.Button("ResetDefult", new RectF(16, 548, (w - 12) / 2, 48), "Reset", t));
        reset.Click += deck.ResetDefult;
        var close = pannel.Add(DeckUi.Button("closePannelEQ", new RectF(16 + (w + 12) / 2, 548, (w - 12) / 2, 48), "Close", t, primary: true));
        close.Click += deck.closePannelEQ;
    }

    private static void BuildDeckDialogs(PlaySceneContext ctx, backgroundAudio deck, ThemePalette t)
    {
        // The message is fixed, so its label is discarded here; the load failure dialog below
        // keeps its label because its text is filled in later.
        var none = DeckUi.Dialog(ctx, "MusicNotSelectedPannel", "No music chosen",
            "Pick an audio file to play it under the pads.", out _);
        none.Add(DeckUi.Button("musicPannelClose", DeckUi.SingleAction, "OK", t, primary: true)).Click += deck.musicPannelClose;
        deck.MusicNotSelectedPannel = none;

        var failed = DeckUi.Dialog(ctx, "musicLoadFailedPannel", "The music could not be played", "", out var failedText);
        // Dialog named this label musicLoadFailedPannelMessage. The new name matches the deck's
        // field, and a lookup by name has to use it.
        failedText.Name = "musicLoadFailedText";
        failed.Add(DeckUi.Button("MusicLoadFailedClose", DeckUi.SingleAction, "OK", t, primary: true)).Click += deck.MusicLoadFailedClose;
        deck.musicLoadFailedPannel = failed;
        deck.musicLoadFailedText = failedText;

        var ask = DeckUi.Dialog(ctx, "isWantRecordPannel", "Start recording?",
            "Your performance will be saved as a WAV file in your music folder.", out _);
        ask.Add(DeckUi.Button("Do_you_want_to_recode_cancel", DeckUi.LeftAction, "No", t)).Click += deck.Do_you_want_to_recode_cancel;
        ask.Add(DeckUi.Button("RECODE_STATE_CHACKER", DeckUi.RightAction, "Yes", t, primary: true)).Click += deck.RECODE_STATE_CHACKER;
        deck.isWantRecordPannel = ask;

        // The two recording questions are separate panels with no link between them here; passing
        // from the first to this one is up to the deck's handlers.
        var choice = DeckUi.Dialog(ctx, "waning_recode_pannel", "Record the music too?",
            "With music, the song and your pads go into one file; the song stops when you stop recording.", out _);
        choice.Add(DeckUi.Button("RECODE_WITHOUT_MUSIC_ANABLE", DeckUi.LeftAction, "Pads only", t)).Click += deck.RECODE_WITHOUT_MUSIC_ANABLE;
        choice.Add(DeckUi.Button("RECODE_WITH_MUSIC_ANABLE", DeckUi.RightAction, "With music", t, primary: true)).Click += deck.RECODE_WITH_MUSIC_ANABLE;
        deck.waning_recode_pannel = choice;

        var tips = DeckUi.Dialog(ctx, "SettingclosePannel", "The music deck",
            "Choose a song, or drop an audio file on the window. Effects shapes its sound; " +
            "Record saves your pads, with or without the song, as a WAV file.", out _);
        tips.Add(DeckUi.Button("SettingClosePannel", DeckUi.SingleAction, "Close", t, primary: true)).Click += deck.SettingClosePannel;
        // The field SettingclosePannel holds the panel and SettingClosePannel is the handler that
        // its button calls. They differ in the case of one letter, so take care when renaming or
        // searching.
        deck.SettingclosePannel = tips;

        // Last, so it covers everything while a file decodes.
        var busy = ctx.Overlays.Add(new Panel("loadingPannel", new RectF(490, 300, 300, 120))
        {
            Background = t.SurfaceRaised, Border = t.Border, BorderWidth = 1, CornerRadius = 18, Dim = t.Dim, Active = false,
        });
        busy.Add(new Label("loadingText", new RectF(0, 0, 300, 120), "Loading...") { FontSize = 26, Color = t.Text });
        deck.loadingPannel = busy;
        // The busy panel has just been added on top of everything, the failure dialog included.
        // Raising that dialog again keeps the message readable if both are active, so this call
        // has to stay after the busy panel's Add.
        failed.BringToFront();
    }

    /// <summary>The deck's widget recipes, in the theme's colours.</summary>
    private static class DeckUi
    {
        /// <summary>
        /// The three button places below count back from this size: y is 260 - 76 = 184, and a
        /// height of 52 leaves 24 under the button. Left runs from 24 to 250 and right from 270 to
        /// 496, which is also where the single button ends.
        /// </summary>
        public const float DialogW = 520, DialogH = 260;
        public static readonly RectF SingleAction = new(DialogW - 180, DialogH - 76, 156, 52);
        public static readonly RectF LeftAction = new(24, DialogH - 76, 226, 52);
        public static readonly RectF RightAction = new(DialogW - 250, DialogH - 76, 226, 52);

        /// <summary>
        /// A primary button darkens or lightens when pressed by going 30% of the way from the
        /// accent to the text colour, so the effect follows the theme. The button is returned
        /// unattached for the caller to add.
        /// </summary>
        public static Button Button(string name, RectF rect, string text, ThemePalette t, bool primary = false) => new(name, rect, text)
        {
            Color = primary ? t.Accent : t.SurfaceRaised,
            PressedColor = primary ? t.Accent.Lerp(t.Text, 0.3f) : t.Border,
            TextColor = primary ? t.AccentText : t.Text,
            CornerRadius = 14,
        };

        public static Toggle Toggle(string name, RectF rect, string text, ThemePalette t) => new(name, rect, text)
        {
            OnColor = t.Accent, OffColor = t.Border, TextColor = t.Text, FontSize = 18,
        };

        public static Slider Slider(string name, RectF rect, float min, float max, float value, ThemePalette t)
        {
            var s = new Slider(name, rect) { TrackColor = t.Surface, FillColor = t.Accent, HandleColor = t.Text };
            s.MinValue = min;
            s.MaxValue = max;
            // The range is set first, so the value is placed within its own limits and not the
            // slider's defaults.
            s.SetValueWithoutNotify(value);
            return s;
        }

        /// <summary>A caption line and its slider under it; returns the slider (the caption is added here).</summary>
        public static Slider LabelledSlider(Widget parent, string name, string caption, float y, float w,
            float min, float max, float value, ThemePalette t)
        {
            parent.Add(new Label(name + "Caption", new RectF(16, y, w, 20), caption) { FontSize = 16, Color = t.TextDim, Align = TextAlign.Left });
            // The caption and slider together take 24 + 24 = 48 units, so the callers' steps of 56
            // leave 8 between rows.
            return Slider(name, new RectF(16, y + 24, w, 24), min, max, value, t);
        }

        /// <summary>A modal dialog centred on the canvas with a title and a wrapped message; hidden.</summary>
        public static Panel Dialog(PlaySceneContext ctx, string name, string title, string message, out Label body)
        {
            var t = ctx.Theme;
            var p = ctx.Overlays.Add(new Panel(name, new RectF((UiRoot.CanvasWidth - DialogW) / 2, (UiRoot.CanvasHeight - DialogH) / 2, DialogW, DialogH))
            {
                // Dim is set here but not on the effects sheet, which leaves the pads usable.
                Background = t.Surface, Border = t.Border, BorderWidth = 1, CornerRadius = 20, Dim = t.Dim, Active = false,
            });
            p.Add(new Label(name + "Title", new RectF(24, 20, DialogW - 48, 36), title) { FontSize = 26, Color = t.Text, Align = TextAlign.Left });
            // The message ends at 66 + 100 = 166, above the buttons at 184. A longer text has to
            // wrap within those 100 units.
            body = p.Add(new Label(name + "Message", new RectF(24, 66, DialogW - 48, 100), message)
            {
                FontSize = 19, Color = t.TextDim, Align = TextAlign.Left, Wrap = true,
            });
            return p;
        }
    }
}
