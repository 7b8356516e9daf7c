using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// The looper ("rolling"): three loop layers recorded one after another and looped under the
// live pads. The handlers run on the main thread, the capture and playback in OnAudioBlock on
// the audio thread; the state they share goes through HandOver (edits by the handlers, one
// block at a time by the callback), so every block sees one consistent state and a deletion
// never shrinks a layer while the callback reads or appends to it. Nothing slow (no file I/O,
// no logging, no large allocation) happens inside an edit.
public partial class runner
{
    /// <summary>
    /// The hand-over of the looper and recorder state between the handlers and the audio
    /// callback, <see cref="music_with_audio"/> included: the callback holds it for one block,
    /// a handler for a few field writes.
    /// </summary>
    public readonly AudioHandOver HandOver = new();

    /// <summary>Looper state: 0 empty, 1/3/5 recording layer 1/2/3, 2/4/6 looping 1/2/3 layers, 7 and above stopped.</summary>
    public int ROLLING_COUNT;

    /// <summary>True while a layer is being recorded (states 1, 3, 5).</summary>
    public bool ROLLING_ENABLE;

    /// <summary>Loop layers 1, 2 and 3: interleaved samples in the layout of the audio block.</summary>
    public ChunkedFloatList arr = new(), arr1 = new(), arr2 = new();

    /// <summary>Blocks counted while recording: the newest layer's length, the loop period base.</summary>
    public int ROLLING_MODE;

    /// <summary>Lengths in blocks of layers 1 and 2.</summary>
    public int ROLLING_MODE1, ROLLING_MODE2;

    /// <summary>Loop cursor of states 2, 4, 6 (block number).</summary>
    public int ROLLING_MODE_1;

    /// <summary>One-pass cursors of states 3 and 5.</summary>
    public int ROLLING_MODE_11, ROLLING_MODE_22;

    /// <summary>Sample counts of <see cref="arr"/> when layer 2 started and of <see cref="arr1"/> when layer 3 started.</summary>
    public int arr1Lenght, arr2Lenght;

    /// <summary>Loop trims in blocks: where later passes start, and how many blocks are cut from each pass's end (1 = none).</summary>
    public int ROOLING_START, ROLLING_END = 1;

    /// <summary>Real time at which the current loop started playing.</summary>
    public double RoalingTimeReset;

    public int ROLLING_LOOP;
    public int Prolingcont;

    public Label? ROLLING_TEXT;

    /// <summary>Shown while a layer is being recorded.</summary>
    public Widget? Roaling_image;

    /// <summary>The delete button; shown from the first loop on.</summary>
    public Widget? Roling_delete;

    public Panel? waningPannel_forRolling;

    /// <summary>True once the audio callback has run.</summary>
    public volatile bool Audio_start_cheacker;

    /// <summary>A short hint under the looper button for new players (not part of the looper's state).</summary>
    public Label? LooperHint { get; set; }

    // Whether the single pass of states 3 and 5 has played its last block: the layers below then
    // fall silent until the next press, as layer 1 does past its end in state 4.
    private bool _onePass11Done, _onePass22Done;

    public void ROLLING()
    {
        int state;
        using (HandOver.Edit())
        {
            state = ROLLING_COUNT;
            switch (state)
            {
                case 0:
                    ROLLING_ENABLE = true;
                    _layerFull = false;
                    break;
                case 1:
                    ROLLING_ENABLE = false;
                    ROLLING_MODE_1 = 0;
                    break;
                case 2:
                    arr1Lenght = (int)arr.Count;
                    ROLLING_ENABLE = true;
                    ROLLING_MODE1 = ROLLING_MODE;
                    ROLLING_MODE_11 = 0;
                    _onePass11Done = false;
                    _layerFull = false;
                    ROLLING_MODE = 0;
                    break;
                case 3:
                    ROLLING_ENABLE = false;
                    ROLLING_MODE_1 = 0;
                    break;
                case 4:
                    arr2Lenght = (int)arr1.Count;
                    ROLLING_MODE_22 = 0;
                    _onePass22Done = false;
                    _layerFull = false;
                    ROLLING_ENABLE = true;
                    ROLLING_MODE2 = ROLLING_MODE;
                    ROLLING_MODE = 0;
                    break;
                case 5:
                    ROLLING_ENABLE = false;
                    ROLLING_MODE_1 = 0;
                    break;
            }
            ROLLING_COUNT = state + 1;
        }

        switch (state)
        {
            case 0:
                SetLooperText(ROLLING_TEXT, "1");
                Roaling_image?.SetActive(true);
                Roling_delete?.SetActive(false);
                break;
            case 1:
                SetLooperText(ROLLING_TEXT, "1");
                Roaling_image?.SetActive(false);
                Roling_delete?.SetActive(true);
                RoalingTimeReset = RealTime;
                BoundTrimsToLoop();
                break;
            case 2:
                SetLooperText(ROLLING_TEXT, "2");
                Roaling_image?.SetActive(true);
                break;
            case 3:
                SetLooperText(ROLLING_TEXT, "2");
                Roaling_image?.SetActive(false);
                RoalingTimeReset = RealTime;
                BoundTrimsToLoop();
                break;
            case 4:
                SetLooperText(ROLLING_TEXT, "3");
                Roaling_image?.SetActive(true);
                break;
            case 5:
                SetLooperText(ROLLING_TEXT, "3");
                Roaling_image?.SetActive(false);
                RoalingTimeReset = RealTime;
                BoundTrimsToLoop();
                break;
        }
        ShowLooperHint();
    }

    private void ShowLooperHint()
    {
        if (LooperHint == null) return;
        LooperHint.Text = ROLLING_COUNT switch
        {
            0 => "Tap to record layer 1",
            1 => "Recording layer 1 - tap to loop",
            2 => "Looping 1 layer - tap to add",
            3 => "Recording layer 2 - tap to loop",
            4 => "Looping 2 layers - tap to add",
            5 => "Recording layer 3 - tap to loop",
            6 => "Looping 3 layers - tap to stop",
            _ => "Looper stopped - Delete clears it",
        };
    }

    private static void SetLooperText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
