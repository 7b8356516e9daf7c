using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The play screen's output meter (a bar with a clip light) and the notice that says when no
/// sound device plays, with a retry button when none could be opened at start. Reads the
/// master stage's meter and the device's status each frame; the bar moves in coarse steps at
/// most 20 times a second, so a playing meter does not redraw the screen every frame.
/// </summary>
public sealed class OutputMeter : Component
{
    public const double UpdateSeconds = 0.05;
    private const int Steps = 40;

    public Image? level;
    public Image? clipLight;
    public Widget? notice;
    /// <summary>What the notice stands in place of: hidden while the notice shows.</summary>
    public Widget? hint;
    public Label? noticeText;
    public Button? retry;

    public Color quietColor = new(70, 200, 120);
    public Color loudColor = new(240, 190, 60);
    public Color clipColor = new(240, 70, 70);
    public Color clipOffColor = new(70, 70, 90);

    private double _nextUpdate;
    private int _shownVersion = -1;

    protected internal override void Start()
    {
        if (retry != null) retry.Click += Retry;
        ShowStatus();
    }

    /// <summary>The retry button: asks the device to try again at its next tick.</summary>
    public void Retry() => Engine.Audio.Output.RequestRetry();

    protected internal override void Update()
    {
        if (Engine.Audio.Output.Version != _shownVersion) ShowStatus();
        double now = Engine.Clock.Now;
        if (now < _nextUpdate) return;
        _nextUpdate = now + UpdateSeconds;
        var reading = Engine.Audio.Master.Meter.Read(now);
        if (level != null)
        {
            level.FillAmount = MathF.Round(reading.Fill * Steps) / Steps;
            level.Color = reading.LevelDb > -6f ? loudColor : quietColor;
        }
        if (clipLight != null) clipLight.Color = reading.Clip ? clipColor : clipOffColor;
    }

    private void ShowStatus()
    {
        var status = Engine.Audio.Output;
        _shownVersion = status.Version;
        string? message = status.Message;
        notice?.SetActive(message != null);
        hint?.SetActive(message == null);
        if (noticeText != null && message != null)
            noticeText.Text = status.State == OutputState.NoDevice ? message + ": pads, loops and recordings run silently." : message;
        retry?.SetActive(status.State == OutputState.NoDevice);
    }
}
