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

    // True while the sliders are set from the trims: their change events must not set them back.
    private bool _showingTrims;

    public void loopTimeEddit()
    {
        if (ROLLING_COUNT is 2 or 4 or 6)
        {
            BoundTrimsToLoop();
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
        if (startTime == null || _showingTrims) return;
        float v = startTime.Value;
        int wanted = (int)v, start;
        using (HandOver.Edit())
        {
            ROOLING_START = Math.Clamp(wanted, 0, LastTrimmedBlock(TrimmedLoopBlocks, ROLLING_END));
            start = ROOLING_START;
        }
        if (start != wanted) ShowTrims();
        else if (startTimeShower != null) startTimeShower.Text = v.ToString(CultureInfo.InvariantCulture);
    }

    public void EndTimeRollingSetting()
    {
        if (EndTime == null || _showingTrims) return;
        float v = EndTime.Value;
        int wanted = (int)v, end;
        bool startMoved;
        using (HandOver.Edit())
        {
            int blocks = TrimmedLoopBlocks;
            ROLLING_END = Math.Clamp(wanted, 0, Math.Max(blocks, 1));
            end = ROLLING_END;
            // A longer cut pulls the start of later passes back inside the pass.
            int last = LastTrimmedBlock(blocks, end);
            startMoved = ROOLING_START > last;
            if (startMoved) ROOLING_START = last;
        }
        if (end != wanted || startMoved) ShowTrims();
        else if (EndTimeShower != null) EndTimeShower.Text = v.ToString(CultureInfo.InvariantCulture);
    }

    // The loop the trims act on: the one playing, or in states 3 and 5 the single pass below the
    // layer being recorded.
    private int TrimmedLoopBlocks => ROLLING_COUNT switch
    {
        3 => ROLLING_MODE1,
        5 => ROLLING_MODE2,
        _ => ROLLING_MODE,
    };

    // The last block a pass plays; later passes must start at or before it.
    private static int LastTrimmedBlock(int blocks, int end) => Math.Max(0, blocks - end);

    /// <summary>
    /// Fits the trims to the loop they now act on: a cut longer than the loop goes back to no
    /// cut, a start past the pass's last block back to block 0, so trims set on a longer loop
    /// never leave a new one silent or buzzing on a single block. The sliders then show them.
    /// </summary>
    private void BoundTrimsToLoop()
    {
        using (HandOver.Edit())
        {
            int blocks = TrimmedLoopBlocks;
            if (ROLLING_END < 0 || ROLLING_END > Math.Max(blocks, 1)) ROLLING_END = 1;
            if (ROOLING_START < 0 || ROOLING_START > LastTrimmedBlock(blocks, ROLLING_END)) ROOLING_START = 0;
        }
        ShowTrims();
    }

    private void ResetTrims()
    {
        using (HandOver.Edit())
        {
            ROOLING_START = 0;
            ROLLING_END = 1;
        }
        ShowTrims();
    }

    /// <summary>The sliders and their labels show the trims in force, over the loop as it is now.</summary>
    private void ShowTrims()
    {
        int start, end, blocks;
        using (HandOver.Edit())
        {
            start = ROOLING_START;
            end = ROLLING_END;
            blocks = TrimmedLoopBlocks;
        }
        _showingTrims = true;
        try
        {
            // The sliders run over the loop in blocks.
            float range = Math.Max(1, blocks);
            if (startTime != null)
            {
                startTime.MaxValue = range;
                startTime.SetValueWithoutNotify(start);
            }
            if (EndTime != null)
            {
                EndTime.MaxValue = range;
                EndTime.SetValueWithoutNotify(end);
            }
        }
        finally
        {
            _showingTrims = false;
        }
        if (startTimeShower != null) startTimeShower.Text = start.ToString(CultureInfo.InvariantCulture);
        if (EndTimeShower != null) EndTimeShower.Text = end.ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator waningPannelClose()
    {
        yield return TrimWarningTime;
        RollingWaningPannel?.SetActive(false);
    }

    partial void LoopTimeStep()
    {
        LayerBoundStep();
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
