using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.KitSetup;

/// <summary>
/// The pad editor: level, pan, tuning, play mode and choke group of one pad of the active kit or
/// bank. It opens from the pad itself (a right-click, or a finger held on it) or from the Edit
/// button, which takes the pad played last; the pad buttons along its foot switch pads. Every
/// change goes into the <see cref="PadSetup"/> at once and the pad plays so the player hears it
/// (at most every <see cref="AuditionGap"/> while a slider is dragged, and once more at the end).
/// </summary>
public sealed class PadEditor : Component
{
    /// <summary>How long a finger rests on a pad before the editor opens.</summary>
    public const double LongPress = 0.6;

    /// <summary>Shortest time between two auditions while a value moves.</summary>
    public const double AuditionGap = 0.15;

    public const int ChokeChoices = PadSettings.ChokeGroups + 1;

    public runner? instrument;
    public PadSetup? setup;

    public Panel? panel;
    public Label? title, subtitle;
    public Slider? level, pan, semitones, cents;
    public Label? levelText, panText, semitonesText, centsText;
    public Button?[] modes = new Button?[3];
    public Button?[] chokeGroups = new Button?[ChokeChoices];
    public Button?[] padChoices = new Button?[PadKey.Pads];
    public Button?[] pads = new Button?[PadKey.Pads];
    public Color Chosen = new(90, 120, 220), ChosenText = Color.White, NotChosen = new(60, 60, 80), NotChosenText = Color.White;

    private PadKey _key;
    private bool _showing;
    private double _lastAudition = double.NegativeInfinity;
    private bool _auditionPending;
    private readonly double[] _touchedAt = [-1, -1, -1, -1, -1, -1, -1, -1];

    /// <summary>The pad being edited, while the editor is open.</summary>
    public PadKey? Editing => panel?.ActiveInHierarchy == true ? _key : null;

    /// <summary>Opens the editor for pad <paramref name="slot"/> (0..7) of the active kit or bank.</summary>
    public void OpenFor(int slot)
    {
        if ((uint)slot >= PadKey.Pads || instrument == null) return;
        _key = new PadKey(instrument.soundType, slot);
        panel?.SetActive(true);
        panel?.BringToFront();
        Show();
    }

    /// <summary>The Edit button: the pad played last, pad 1 before any.</summary>
    public void OpenForLastPad() => OpenFor(instrument?.LastPadPlayed ?? 0);

    public void Close()
    {
        panel?.SetActive(false);
        _auditionPending = false;
    }

    public void ChoosePad(int slot) => OpenFor(slot);

    public void ResetPad()
    {
        setup?.Reset(_key);
        Show();
        Audition();
    }

    public void ChooseMode(PadPlayMode mode) => Change(Current with { Mode = mode });

    public void ChooseChokeGroup(int group) => Change(Current with { ChokeGroup = group });

    /// <summary>A slider moved: its value goes into the pad's settings.</summary>
    public void SliderMoved()
    {
        if (_showing) return;
        var s = Current;
        if (level != null) s = s with { LevelDb = level.Value };
        if (pan != null) s = s with { Pan = pan.Value / 100f };
        if (semitones != null) s = s with { Semitones = (int)semitones.Value };
        if (cents != null) s = s with { Cents = (int)cents.Value };
        Change(s);
    }

    /// <summary>A finger came down on pad <paramref name="slot"/>: held long enough, it opens the editor.</summary>
    public void TouchedPad(int slot)
    {
        if ((uint)slot < PadKey.Pads) _touchedAt[slot] = RealTime;
    }

    protected internal override void Update()
    {
        for (int i = 0; i < PadKey.Pads; i++)
        {
            if (_touchedAt[i] < 0) continue;
            if (pads[i]?.IsHeld != true) _touchedAt[i] = -1;
            else if (RealTime - _touchedAt[i] >= LongPress)
            {
                _touchedAt[i] = -1;
                OpenFor(i);
            }
        }
        if (_auditionPending && RealTime - _lastAudition >= AuditionGap) Audition();
    }

    private PadSettings Current => setup?.Get(_key) ?? PadSettings.Default;

    private void Change(PadSettings s)
    {
        if (setup == null) return;
        var before = setup.Get(_key);
        setup.Set(_key, s);
        ShowValues(); // the heading stays: a slider dragged makes no new texts
        if (setup.Get(_key) != before) Audition();
    }

    private void Audition()
    {
        if (Editing == null) return;
        if (RealTime - _lastAudition < AuditionGap)
        {
            _auditionPending = true;
            return;
        }
        _auditionPending = false;
        _lastAudition = RealTime;
        instrument?.AuditionPad(_key.Pad);
    }

    /// <summary>Puts the pad's settings and its heading on the controls without raising their change events.</summary>
    private void Show()
    {
        ShowValues();
        string where = PadKitNames.IsBank(_key.Kit) ? "bank " + PadKitNames.Name(_key.Kit) : "kit " + (instrument?.tone?.Text ?? "");
        if (title != null) title.Text = $"Pad {_key.Pad + 1} of {where}";
        if (subtitle != null)
        {
            string? sound = instrument?.ClipOnPad(_key.Pad)?.Name;
            subtitle.Text = string.IsNullOrEmpty(sound) ? "No sound on this pad yet." : sound;
        }
    }

    private void ShowValues()
    {
        var s = Current;
        _showing = true;
        try
        {
            level?.SetValueWithoutNotify(s.LevelDb);
            pan?.SetValueWithoutNotify(s.Pan * 100f);
            semitones?.SetValueWithoutNotify(s.Semitones);
            cents?.SetValueWithoutNotify(s.Cents);
        }
        finally
        {
            _showing = false;
        }
        if (levelText != null) levelText.Text = PadSettingsText.Level(s.LevelDb);
        if (panText != null) panText.Text = PadSettingsText.Pan(s.Pan);
        if (semitonesText != null) semitonesText.Text = PadSettingsText.Semitones(s.Semitones);
        if (centsText != null) centsText.Text = PadSettingsText.Cents(s.Cents);
        for (int i = 0; i < modes.Length; i++) Mark(modes[i], i == (int)s.Mode);
        for (int i = 0; i < chokeGroups.Length; i++) Mark(chokeGroups[i], i == s.ChokeGroup);
        for (int i = 0; i < padChoices.Length; i++) Mark(padChoices[i], i == _key.Pad);
    }

    private void Mark(Button? b, bool chosen)
    {
        if (b == null) return;
        b.Color = chosen ? Chosen : NotChosen;
        b.TextColor = chosen ? ChosenText : NotChosenText;
    }
}
