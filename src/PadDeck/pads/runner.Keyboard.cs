using System.Collections;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// The external pad keyboard: teaching one key per pad in pad order, then playing the pads
// from those keys; and Escape, which opens the exit panel and asks for an advert. The taught
// keys are kept in the settings store (runner.KeyboardStore.cs).
public partial class runner
{
    private const int KeyboardPads = 8;
    private const char AcceptedMark = '?';
    private static readonly WaitSeconds KeyboardNoticeTime = new(2);

    private static readonly string[] TeachingPrompts =
    [
        "Please Hit the First(1) Pad of Yor Pad",
        "Please Hit the Secound(2) Pad of Yor Pad",
        "Please Hit the Third(3) Pad of Yor Pad",
        "Please Hit the Forth(4) Pad of Yor Pad",
        "Please Hit the Fifth(5) Pad of Yor Pad",
        "Please Hit the Sixth(6) Pad of Yor Pad",
        "Please Hit the Seventh(7) Pad of Yor Pad",
        "Please Hit the eight(8) Pad of Yor Pad",
    ];

    public Panel? KeybordPannel;
    public Panel? KeybordconfigerPanel;
    public Label? hitText;
    public Label? HitMessage;
    public int keybordPadNumber;
    public bool startconfiger;

    /// <summary>The taught keys; entry 0 plays pad 1. At most eight, none twice.</summary>
    public List<char> KeybordArry = new(KeyboardPads);

    public Button? SettingInputs;
    public Panel? AlradyExitPannel;
    public char HitKey;
    public Panel? FinishPannel;
    public Panel? notYet;
    public bool oneShotEnable;

    // What went down in the current frame, so that a key's own press does not make its release
    // in the same frame play the pad a second time: the first key, and whether another differed.
    private long _keysDownFrame = -1;
    private bool _keyWentDownThisFrame;
    private char _firstKeyDownThisFrame;
    private bool _otherKeysDownThisFrame;

    // One-character texts for the key label, made once, so that playing allocates nothing.
    private static readonly string[] AsciiKeyTexts =
        Enumerable.Range(0, 128).Select(c => c == KeyEvent.NoCharacter ? "" : ((char)c).ToString()).ToArray();

    public void KeyBordInpiuts() => KeybordPannel?.SetActive(true);

    public void closePannelKeybord() => KeybordPannel?.SetActive(false);

    public void keybordGotItbutton()
    {
        KeybordPannel?.SetActive(false);
        KeybordconfigerPanel?.SetActive(true);
        startconfiger = true;
    }

    public void closePannelKeybordConfigure()
    {
        KeybordconfigerPanel?.SetActive(false);
        startconfiger = false;
        KeybordArry.Clear();
        ForgetTaughtKeys();
    }

    /// <summary>Accepts the last key seen as the key of the next pad, or says it is already taught.</summary>
    public void configerfinishButton()
    {
        if (_teachingNotes)
        {
            ConfirmNote();
            return;
        }
        // The confirm control is disabled unless the last key is a letter or digit, but a key
        // and a click can arrive in the same frame, before the control is updated.
        if (KeybordArry.Count < KeyboardPads && !IsTaught(HitKey) && IsTeachable(HitKey))
        {
            KeybordArry.Add(HitKey);
            HitKey = AcceptedMark;
            if (hitText != null) hitText.Text = AcceptedMark.ToString();
            if (KeybordArry.Count == KeyboardPads) KeepTaughtKeys();
        }
        // The same comparison playing uses: 'a' and 'A' are one key.
        if (IsTaught(HitKey))
        {
            AlradyExitPannel?.SetActive(true);
            StartCoroutine(nameof(alradyPannel), alradyPannel());
        }
    }

    partial void KeyboardKeyEvent(KeyEvent e)
    {
        char key = e.Character;
        if (e.IsEscape)
        {
            ExitPannel?.SetActive(true);
            addsManneger.adds_man?.show_ful_screen_adds();
        }
        if (startconfiger)
        {
            _teachingNotes = false;
            HitKey = key;
            if (hitText != null) hitText.Text = key < AsciiKeyTexts.Length ? AsciiKeyTexts[key] : key.ToString();
            // Keys that produce no character show nothing and cannot be confirmed.
        }
        if (!startconfiger && KeybordArry.Count <= 7 && !e.IsEscape)
        {
            notYet?.SetActive(true);
            StartCoroutine(nameof(notYetPannel), notYetPannel());
        }

        bool ownPressOnly = NoteKeyDown(e);
        if (!e.IsPress) ReleaseKeyHolds(char.ToLowerInvariant(key));
        if (startconfiger && KeybordArry.Count == KeyboardPads && Engine.AnyKeyDownThisFrame && !ownPressOnly && e.HasCharacter)
        {
            char wanted = char.ToLowerInvariant(key);
            for (int n = 1; n <= KeyboardPads; n++)
            {
                if (char.ToLowerInvariant(KeybordArry[n - 1]) != wanted) continue;
                PlayPadFromKey(n, e);
                LightPad(n - 1, heldByKey: e.IsPress ? wanted : KeyEvent.NoCharacter);
            }
        }
    }

    private bool IsTaught(char key)
    {
        char wanted = char.ToLowerInvariant(key);
        foreach (char taught in KeybordArry)
            if (char.ToLowerInvariant(taught) == wanted) return true;
        return false;
    }

    /// <summary>
    /// Records a press for the frame; for a release, tells whether the only key that went down
    /// this frame is this same key (a tap shorter than a frame), which must not play twice.
    /// </summary>
    private bool NoteKeyDown(KeyEvent e)
    {
        if (_keysDownFrame != Engine.FrameCount)
        {
            _keysDownFrame = Engine.FrameCount;
            _keyWentDownThisFrame = false;
            _otherKeysDownThisFrame = false;
        }
        char key = char.ToLowerInvariant(e.Character);
        if (e.IsPress)
        {
            if (!_keyWentDownThisFrame) _firstKeyDownThisFrame = key;
            else if (key != _firstKeyDownThisFrame) _otherKeysDownThisFrame = true;
            _keyWentDownThisFrame = true;
            return false;
        }
        return _keyWentDownThisFrame && !_otherKeysDownThisFrame && _firstKeyDownThisFrame == key;
    }

    partial void KeyboardFrameSteps()
    {
        MidiFrameStep();
        UpdatePadLights();
        if (startconfiger && SettingInputs != null) SettingInputs.Interactable = _teachingNotes ? HitNote != NoNote : IsTeachable(HitKey);
        if (KeybordArry.Count == KeyboardPads && !oneShotEnable)
        {
            KeybordconfigerPanel?.SetActive(false);
            FinishPannel?.SetActive(true);
            StartCoroutine(nameof(FinshPannelTime), FinshPannelTime());
        }
    }

    partial void KeyboardPromptStep()
    {
        if (!startconfiger || HitMessage == null) return;
        int taught = _teachingNotes ? MidiLearned.Count : KeybordArry.Count;
        if (taught < TeachingPrompts.Length) HitMessage.Text = TeachingPrompts[taught];
    }

    public IEnumerator FinshPannelTime()
    {
        yield return KeyboardNoticeTime;
        FinishPannel?.SetActive(false);
        oneShotEnable = true;
    }

    /// <summary>Hides the notice 2 seconds after the first key of a burst: it stops its own later runs.</summary>
    public IEnumerator notYetPannel()
    {
        yield return KeyboardNoticeTime;
        notYet?.SetActive(false);
        StopCoroutine(nameof(notYetPannel));
    }

    public IEnumerator alradyPannel()
    {
        yield return KeyboardNoticeTime;
        AlradyExitPannel?.SetActive(false);
    }

    private static bool IsTeachable(char c) => char.IsLetter(c) || char.IsDigit(c);
}
