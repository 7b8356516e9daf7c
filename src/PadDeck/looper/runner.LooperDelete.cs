using System.Globalization;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// Deleting from the looper: the newest layer while a loop plays, the layer being recorded while
// it records, and every layer once the looper has stopped, which is the way out of the stopped
// state. The confirmation says which of these its Delete does, and after it the layer label,
// the delete button, the loop time and the trims show the looper as it now is.
public partial class runner
{
    private const string NoLayerText = "–";
    private const string LoopTimeAtStart = "Rolling --  00.00:00:00";

    /// <summary>Title and message of the delete confirmation, set to what its Delete will do.</summary>
    public Label? deleteConfirmTitle, deleteConfirmText;

    public void ROLLING_DELETE()
    {
        int state = ROLLING_COUNT;
        var (title, text) = state switch
        {
            1 => ("Drop the layer being recorded?", "The looper is empty again."),
            3 or 5 => ("Drop the layer being recorded?", BelowKeepsLooping(state)),
            >= 7 => ("Clear all layers?", "The looper starts again from layer 1."),
            2 => ("Delete the newest layer?", "The looper is empty again."),
            _ => ("Delete the newest layer?", BelowKeepsLooping(state)),
        };
        if (deleteConfirmTitle != null) deleteConfirmTitle.Text = title;
        if (deleteConfirmText != null) deleteConfirmText.Text = text;
        waningPannel_forRolling?.SetActive(true);
    }

    private static string BelowKeepsLooping(int state) =>
        state is 3 or 4 ? "Layer 1 keeps looping." : "Layers 1 and 2 keep looping.";

    public void dontDelete_old_roll() => waningPannel_forRolling?.SetActive(false);

    /// <summary>
    /// Removes the newest layer in states 2, 4 and 6, drops the layer being recorded in states
    /// 1, 3 and 5, and clears every layer in the stopped states (7 and above).
    /// </summary>
    public void previes_roll_delete()
    {
        waningPannel_forRolling?.SetActive(false);
        int arr1Before = -1, arr1After = -1, cutAt = 0;
        bool fromSix = false;
        int state;
        using (HandOver.Edit())
        {
            switch (ROLLING_COUNT)
            {
                case 4:
                    ROLLING_COUNT = 2;
                    arr.Truncate(Math.Clamp(arr1Lenght, 0, arr.Count));
                    ROLLING_MODE = ROLLING_MODE1;
                    arr1.Clear();
                    break;
                case 2:
                case 1:
                case >= 7:
                    ClearLayers();
                    break;
                case 6:
                    fromSix = true;
                    ROLLING_COUNT = 4;
                    arr1Before = (int)arr1.Count;
                    cutAt = arr2Lenght;
                    arr1.Truncate(Math.Clamp(arr2Lenght, 0, arr1.Count));
                    arr1After = (int)arr1.Count;
                    ROLLING_MODE = ROLLING_MODE2;
                    arr2.Clear();
                    break;
                case 3:
                    // Back to looping layer 1 from its block 0, as before the layer started.
                    ROLLING_ENABLE = false;
                    ROLLING_COUNT = 2;
                    arr.Truncate(Math.Clamp(arr1Lenght, 0, arr.Count));
                    arr1.Clear();
                    ROLLING_MODE = ROLLING_MODE1;
                    ROLLING_MODE_1 = 0;
                    break;
                case 5:
                    ROLLING_ENABLE = false;
                    ROLLING_COUNT = 4;
                    arr1.Truncate(Math.Clamp(arr2Lenght, 0, arr1.Count));
                    arr2.Clear();
                    ROLLING_MODE = ROLLING_MODE2;
                    ROLLING_MODE_1 = 0;
                    break;
            }
            state = ROLLING_COUNT;
        }
        // Logged after the gate is released: the audio thread must not wait on the log.
        if (fromSix)
        {
            var log = Engine.Log;
            log.Debug(arr1Before.ToString(CultureInfo.InvariantCulture));
            log.Debug(cutAt.ToString(CultureInfo.InvariantCulture));
            log.Debug(arr1After.ToString(CultureInfo.InvariantCulture));
        }
        ShowLooperAfterDelete(state);
        ShowLooperHint();
    }

    // Inside an edit of HandOver: every layer and counter back to the empty looper.
    private void ClearLayers()
    {
        ROLLING_ENABLE = false;
        ROLLING_COUNT = 0;
        ROLLING_MODE = ROLLING_MODE1 = ROLLING_MODE2 = 0;
        ROLLING_MODE_1 = ROLLING_MODE_11 = ROLLING_MODE_22 = 0;
        arr1Lenght = arr2Lenght = 0;
        arr.Clear();
        arr1.Clear();
        arr2.Clear();
    }

    private void ShowLooperAfterDelete(int state)
    {
        switch (state)
        {
            case 0:
                SetLooperText(ROLLING_TEXT, NoLayerText);
                Roaling_image?.SetActive(false);
                Roling_delete?.SetActive(false);
                if (roalingTimeText != null) roalingTimeText.Text = LoopTimeAtStart;
                _shownLoopSeconds = -1;
                // The trims belonged to the loop that is gone; the next loop starts untrimmed.
                ResetTrims();
                break;
            case 2:
            case 4:
                SetLooperText(ROLLING_TEXT, state == 2 ? "1" : "2");
                Roaling_image?.SetActive(false);
                BoundTrimsToLoop();
                break;
        }
    }
}
