using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// Pads played without a pointer (a key, a controller) show the look a pointer press gives: while
// the key or note is held, and at least for a short flash, so a tap shorter than a frame is seen.
public partial class runner
{
    /// <summary>Shortest time a pad stays lit after a key or controller hit, in seconds.</summary>
    public const double PadLightMinimum = 0.1;

    private const int NoNote = -1;

    /// <summary>The buttons of pads 1 to 8; the scene fills them.</summary>
    public Button?[] padButtons = new Button?[KeyboardPads];

    private readonly double[] _lightUntil = new double[KeyboardPads];
    private readonly char[] _litByKey = new char[KeyboardPads];
    private readonly int[] _litByNote = [NoNote, NoNote, NoNote, NoNote, NoNote, NoNote, NoNote, NoNote];

    /// <summary>Lights pad <paramref name="slot"/> (0..7), held by a key or a note until it is let go.</summary>
    private void LightPad(int slot, char heldByKey = KeyEvent.NoCharacter, int heldByNote = NoNote)
    {
        if ((uint)slot >= KeyboardPads) return;
        _lightUntil[slot] = RealTime + PadLightMinimum;
        if (heldByKey != KeyEvent.NoCharacter) _litByKey[slot] = heldByKey;
        if (heldByNote != NoNote) _litByNote[slot] = heldByNote;
        ShowPadLight(slot);
    }

    private void ReleaseKeyLights(char key)
    {
        for (int i = 0; i < KeyboardPads; i++)
            if (_litByKey[i] == key) _litByKey[i] = KeyEvent.NoCharacter;
    }

    private void ReleaseNoteLights(int note)
    {
        for (int i = 0; i < KeyboardPads; i++)
            if (_litByNote[i] == note) _litByNote[i] = NoNote;
    }

    private void UpdatePadLights()
    {
        for (int i = 0; i < KeyboardPads; i++) ShowPadLight(i);
    }

    private void ShowPadLight(int slot)
    {
        var pad = padButtons[slot];
        if (pad == null) return;
        pad.Lit = _litByKey[slot] != KeyEvent.NoCharacter || _litByNote[slot] != NoNote || RealTime < _lightUntil[slot];
    }
}
