using System.Collections;
using PadDeck.Platform.Engine;

namespace PadDeck.Components;

/// <summary>
/// The play scene's instrument: pads, kits, banks and libraries (pads/), the looper and the
/// performance recorder (looper/), and the external pad keyboard (pads/runner.Keyboard.cs).
/// One partial file per concern; this file holds the engine hooks and the per-frame routine.
/// </summary>
public partial class runner : Component
{
    private static readonly WaitSeconds DisplayRoutineLinger = new(0.3);

    /// <summary>The runner of the current play scene; kept after its scene ends until the next one starts.</summary>
    public static runner? music_audio_reference;

    static runner() => Published.Register(() => music_audio_reference = null);

    protected internal override void Start()
    {
        StartInstrument();
        WirePadSetup();
        RestoreTaughtKeys();
        StartMidi();
        StartDirectHits();
    }

    protected internal override void Update()
    {
        // First: a fault in a later step must not keep a recording from being finished.
        RecorderFrameStep();
        StartCoroutine(nameof(timeUpdateScreen), timeUpdateScreen());
        KeyboardFrameSteps();
        WirePadSetup();
        PublishPadTargets();
    }

    protected internal override void OnKey(KeyEvent e) => KeyboardKeyEvent(e);

    /// <summary>One pass of the three display steps, then a 0.3-second wait that does nothing more.</summary>
    public IEnumerator timeUpdateScreen()
    {
        LoopTimeStep();
        HoldCountdownStep();
        KeyboardPromptStep();
        yield return DisplayRoutineLinger;
    }

    // Filled in by the concern files.
    partial void StartInstrument();
    partial void HoldCountdownStep();
    partial void LoopTimeStep();
    partial void KeyboardPromptStep();
    partial void KeyboardFrameSteps();
    partial void KeyboardKeyEvent(KeyEvent e);
    partial void RecorderFrameStep();
    partial void RestoreTaughtKeys();
    partial void StartMidi();
    partial void StartDirectHits();
    partial void EchoPadLight(int slot);
}
