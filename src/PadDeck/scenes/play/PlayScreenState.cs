using System.Globalization;
using PadDeck.Components;
using PadDeck.Looper;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

/// <summary>
/// Shows on the play screen what the instrument's components only keep in fields: which bank
/// plays and which is armed, the sound on each pad, the looper's and the recorder's state and
/// time, the effects' values and the ends of the kit list. Reads the components each frame and
/// touches a widget only when what it shows changes, so a steady screen costs no allocation.
/// </summary>
public sealed class PlayScreenState : Component
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public required runner Runner { get; init; }
    public required backgroundAudio Deck { get; init; }
    public required ThemePalette Theme { get; init; }
    public required int BlockFrames { get; init; }

    public required Button[] Banks { get; init; }
    public required Panel[] ArmedFrames { get; init; }
    public required Label[] PadSounds { get; init; }
    public required Button[] AddButtons { get; init; }
    public required Button Rolling { get; init; }
    public required Button Record { get; init; }
    public required Button PreviousKit { get; init; }
    public required Button NextKit { get; init; }
    public required Label Countdown { get; init; }

    /// <summary>Effect captions and the sliders or toggles whose values they show.</summary>
    public required (Label Caption, string Name, Slider Slider, Func<float, string> Units)[] Effects { get; init; }
    public required (Toggle Toggle, string Name, Slider Slider)[] Filters { get; init; }

    public required Panel SavedNotice { get; init; }
    public required Label SavedText { get; init; }
    public required Button OpenFolder { get; init; }

    private const double SavedNoticeSeconds = 8;
    private readonly object?[] _padClips = new object?[8];
    private readonly float[] _effectValues = [float.NaN, float.NaN, float.NaN];
    private readonly float[] _filterValues = [float.NaN, float.NaN];
    private int _bankShown = -2, _armedShown = -2, _rollingShown = -1;
    private long _rollingSeconds = -1, _recordSeconds = -1;
    private bool _recording;
    private double _recordStart, _savedAt;
    private string? _savedPath;
    private string _folder = "";

    protected internal override void Start()
    {
        OpenFolder.Click += () => Engine.Host.OpenUrl("file://" + _folder);
        Update();
    }

    protected internal override void Update()
    {
        ShowBanks();
        ShowPadSounds();
        ShowLooper();
        ShowRecorder();
        ShowEffects();
        ShowKitEnds();
        ShowCountdown();
    }

    private void ShowBanks()
    {
        var r = Runner;
        int playing = r.soundType is >= 0 and <= 2 ? r.soundType : -1;
        bool addsShown = AddButtons.Length > 0 && AddButtons[0].Active;
        int armed = addsShown && r.press is >= 1 and <= 3 ? r.press - 1 : -1;
        if (playing == _bankShown && armed == _armedShown) return;
        _bankShown = playing;
        _armedShown = armed;
        var t = Theme;
        for (int i = 0; i < Banks.Length; i++)
        {
            var b = Banks[i];
            bool plays = i == playing, isArmed = i == armed;
            // Playing: filled in the accent colour. Armed: a warning-coloured ring and its name on the + buttons.
            b.Color = plays ? t.Accent : t.Surface;
            b.TextColor = plays ? t.AccentText : t.Text;
            b.SubText = isArmed ? (plays ? "playing · armed: tap +" : "armed: tap + on a pad")
                : plays ? "playing" : "tap to play · hold to fill";
            ArmedFrames[i].Active = isArmed;
        }
        string plus = armed >= 0 ? "+" + (char)('A' + armed) : "+";
        foreach (var add in AddButtons)
        {
            add.Text = plus;
            add.FontSize = armed >= 0 ? 18 : 26;
            add.Color = armed >= 0 ? t.Warning : t.Surface;
            add.TextColor = armed >= 0 ? t.Background : t.Text;
        }
    }

    private void ShowPadSounds()
    {
        for (int i = 0; i < PadSounds.Length; i++)
        {
            var clip = Runner.ClipOnPad(i);
            if (ReferenceEquals(clip, _padClips[i])) continue;
            _padClips[i] = clip;
            PadSounds[i].Text = clip == null ? "" : SoundName(clip.Name);
        }
    }

    /// <summary>A clip's name as a player reads it: an imported file's name without its folder and extension.</summary>
    private static string SoundName(string name)
    {
        if (name.StartsWith("file://", StringComparison.Ordinal)) name = name["file://".Length..];
        if (name.Contains('/') || name.Contains('\\')) name = Path.GetFileNameWithoutExtension(name);
        return name;
    }

    private void ShowLooper()
    {
        var r = Runner;
        int state = r.ROLLING_COUNT;
        if (state != _rollingShown)
        {
            _rollingShown = state;
            var t = Theme;
            (string text, Color colour, Color ink) = state switch
            {
                0 => ("Loop", t.Accent, t.AccentText),
                1 => ("Recording", t.Danger, Color.White),
                3 or 5 => ("Overdub", t.Warning, t.Background),
                2 or 4 or 6 => ("Looping", t.Success, t.Background),
                _ => ("Stopped", t.SurfaceRaised, t.Text),
            };
            Rolling.Text = text;
            Rolling.Color = colour;
            Rolling.TextColor = ink;
            foreach (var c in Rolling.Children)
            {
                if (c is Label l) l.Color = ink;
                // The recording dot in white on the red or amber button, where red would vanish.
                if (c is Image dot) dot.Color = Color.White.WithAlpha(dot.Color.A);
            }
            _rollingSeconds = -1;
        }
        // The runner's label times a loop that plays and rests while a layer records; the button
        // times the layer being recorded, by the blocks it holds so far.
        if (state is 1 or 3 or 5)
        {
            double seconds = (double)r.ROLLING_MODE * BlockFrames / runner.SAMPLE_RATE;
            long shown = ElapsedTimeText.ShownSeconds(seconds);
            if (shown == _rollingSeconds) return;
            _rollingSeconds = shown;
            Rolling.SubText = ElapsedTimeText.Format(seconds);
        }
        else if (Rolling.SubText.Length > 0) Rolling.SubText = "";
    }

    private void ShowRecorder()
    {
        bool recording = Runner.RECODE_MODE == 1 || Deck.RECORDING_ENABLE_MODE;
        if (recording != _recording)
        {
            _recording = recording;
            _recordStart = RealTime;
            _recordSeconds = -1;
            Record.Text = recording ? "Stop" : "Record";
            if (!recording) Record.SubText = "";
        }
        if (recording)
        {
            double elapsed = RealTime - _recordStart;
            long shown = ElapsedTimeText.ShownSeconds(elapsed);
            if (shown != _recordSeconds)
            {
                _recordSeconds = shown;
                Record.SubText = ElapsedTimeText.Format(elapsed);
            }
        }

        var saved = Runner.LastSavedRecording;
        if (saved != null && !ReferenceEquals(saved, _savedPath))
        {
            _savedPath = saved;
            _folder = Path.GetDirectoryName(saved) ?? "";
            SavedText.Text = $"Saved \"{Path.GetFileName(saved)}\" in {_folder}";
            SavedNotice.Active = true;
            _savedAt = RealTime;
        }
        if (SavedNotice.Active && RealTime - _savedAt > SavedNoticeSeconds) SavedNotice.Active = false;
    }

    private void ShowEffects()
    {
        for (int i = 0; i < Effects.Length; i++)
        {
            var (caption, name, slider, units) = Effects[i];
            if (slider.Value == _effectValues[i]) continue;
            _effectValues[i] = slider.Value;
            caption.Text = name + "  " + units(slider.Value);
        }
        for (int i = 0; i < Filters.Length; i++)
        {
            var (toggle, name, slider) = Filters[i];
            if (slider.Value == _filterValues[i]) continue;
            _filterValues[i] = slider.Value;
            toggle.Text = name + "  " + Hertz(slider.Value);
        }
    }

    public static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(Inv) + " %";
    public static string Times(float v) => v.ToString("0.00", Inv) + "×";

    public static string Balance(float v)
    {
        int p = (int)MathF.Round(MathF.Abs(v) * 100);
        return p == 0 ? "centre" : (v < 0 ? "left " : "right ") + p.ToString(Inv) + " %";
    }

    public static string Hertz(float v) => v >= 1000 ? (v / 1000).ToString("0.0", Inv) + " kHz" : ((int)MathF.Round(v)).ToString(Inv) + " Hz";

    private void ShowKitEnds()
    {
        int kit = Runner.soundType;
        // From a bank the previous arrow does nothing, and at the last kit the next one stays put.
        // They stay pressable (a step from a bank still puts its indicator out); they only look it.
        Rest(PreviousKit, kit <= runner.FirstPresetKitIndex);
        Rest(NextKit, kit >= runner.LastKitIndex);
    }

    private Color? _arrowColour, _arrowText;

    private void Rest(Button arrow, bool atEnd)
    {
        _arrowColour ??= arrow.Color;
        _arrowText ??= arrow.TextColor;
        var colour = atEnd ? _arrowColour.Value.WithAlpha(90) : _arrowColour.Value;
        var text = atEnd ? Theme.TextDim.WithAlpha(120) : _arrowText.Value;
        if (arrow.Color != colour) arrow.Color = colour;
        if (arrow.TextColor != text) arrow.TextColor = text;
    }

    private void ShowCountdown()
    {
        // The last words do not fit at the countdown's figure size.
        float size = Countdown.Text.Length > 5 ? 30 : 64;
        if (Countdown.FontSize != size) Countdown.FontSize = size;
    }
}
