using System.Collections;
using System.Globalization;
using PadDeck.Looper;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// Loop trim (where later passes start, how many blocks each pass drops at its end) and the
// loop-time label of the per-frame display routine.
public partial class runner
{
    private const string LoopTimePrefix = "Rolling --  ";
    private static readonly WaitSeconds TrimWarningTime = new(1);

    public Slider? startTime, EndTime;
    public Label? startTimeShower, EndTimeShower;
    public Panel? RollingTimePanne;
    public Panel? RollingWaningPannel;
    public Label? roalingTimeText;

    private long _shownLoopSeconds = -1;
    private string? _shownLoopText;

    public void loopTimeEddit()
    {
        if (ROLLING_COUNT is 2 or 4 or 6)
        {
            // The sliders run over the loop as it is now, in blocks.
            float blocks = Math.Max(1, ROLLING_MODE);
            if (startTime != null) startTime.MaxValue = blocks;
            if (EndTime != null) EndTime.MaxValue = blocks;
            RollingTimePanne?.SetActive(true);
        }
        else
        {
            RollingWaningPannel?.SetActive(true);
            StartCoroutine(nameof(waningPannelClose), waningPannelClose());
        }
    }

    public void TimeLoopPannelClose() => RollingTimePanne?.SetActive(false);

    public void startTimeRollingSetting()
    {
        if (startTime == null) return;
        float v = startTime.Value;
        lock (LooperGate) ROOLING_START = (int)v;
        if (startTimeShower != null) startTimeShower.Text = v.ToString(CultureInfo.InvariantCulture);
    }

    public void EndTimeRollingSetting()
    {
        if (EndTime == null) return;
        float v = EndTime.Value;
        lock (LooperGate) ROLLING_END = (int)v;
        if (EndTimeShower != null) EndTimeShower.Text = v.ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator waningPannelClose()
    {
        yield return TrimWarningTime;
        RollingWaningPannel?.SetActive(false);
    }

    partial void LoopTimeStep()
    {
        KeepStorageAhead();
        PulseRecordingDots();
        if (ROLLING_COUNT is not (2 or 4 or 6) || roalingTimeText == null) return;

        // Only a new second changes the text, so most frames format nothing.
        double elapsed = RealTime - RoalingTimeReset;
        long shown = ElapsedTimeText.ShownSeconds(elapsed);
        if (shown == _shownLoopSeconds && ReferenceEquals(roalingTimeText.Text, _shownLoopText)) return;
        _shownLoopSeconds = shown;
        _shownLoopText = LoopTimePrefix + ElapsedTimeText.Format(elapsed);
        roalingTimeText.Text = _shownLoopText;
    }
}
