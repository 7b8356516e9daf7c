using PadDeck.KitSetup;
using PadDeck.Platform.Audio;

namespace PadDeck.Components;

// Each pad as the player set it up: level, pan, tuning, play mode and choke group go with every
// hit; a gate pad sounds while something holds it (pointer, key or MIDI note) and fades when the
// last lets go; a changed setting moves the pad's ringing voices at once.
public partial class runner
{
    private const int PadsPerKit = PadKey.Pads;
    private const int MidiHoldBase = 2 * PadsPerKit; // pointer and keys hold by pad slot, notes by number above this

    // What each pad of each kit plays with. The main thread writes an entry in place, between two
    // steps of that entry's count (odd while it writes); the MIDI input thread reads an entry again
    // if its count moved, so it never takes half of one change. A slider drag allocates nothing.
    private readonly PadVoice[] _padVoices = DefaultPadVoices();
    private readonly int[] _padVoiceWrites = new int[PadKey.Kits * PadsPerKit];
    private PadSetup? _wiredSetup;
    private Action<PadKey>? _onPadChanged;

    /// <summary>The audio engine's number of a pad: one per pad of each kit and bank.</summary>
    private static int PadId(int kit, int slot) => kit * PadsPerKit + slot;

    /// <summary>How the pad plays, as the audio engine takes it. The choke group is numbered per kit, so groups never reach across kits.</summary>
    public static PadVoice VoiceOf(PadKey key, PadSettings settings) => new(
        settings.Gain,
        settings.Pan,
        settings.Rate,
        settings.Mode switch { PadPlayMode.Retrigger => VoiceMode.Retrigger, PadPlayMode.Gate => VoiceMode.Gate, _ => VoiceMode.OneShot },
        settings.ChokeGroup == 0 ? 0 : key.Kit * (PadSettings.ChokeGroups + 1) + settings.ChokeGroup);

    private static PadVoice[] DefaultPadVoices()
    {
        var voices = new PadVoice[PadKey.Kits * PadsPerKit];
        Array.Fill(voices, PadVoice.Default);
        return voices;
    }

    /// <summary>Takes up the pad setup the scene gave (or a new one put in its place): kit defaults, the voice table, change events.</summary>
    private void WirePadSetup()
    {
        if (ReferenceEquals(_wiredSetup, padSetup)) return;
        if (_wiredSetup != null && _onPadChanged != null) _wiredSetup.Changed -= _onPadChanged;
        _wiredSetup = padSetup;
        if (padSetup != null)
        {
            padSetup.Defaults = KitDefaults.For;
            _onPadChanged ??= OnPadChanged;
            padSetup.Changed += _onPadChanged;
        }
        for (int kit = 0; kit < PadKey.Kits; kit++)
            for (int slot = 0; slot < PadsPerKit; slot++)
            {
                var key = new PadKey(kit, slot);
                WritePadVoice(PadId(kit, slot), padSetup == null ? PadVoice.Default : VoiceOf(key, padSetup.Get(key)));
            }
    }

    private void OnPadChanged(PadKey key)
    {
        if (!key.IsValid || padSetup == null) return;
        var voice = VoiceOf(key, padSetup.Get(key));
        WritePadVoice(PadId(key.Kit, key.Pad), voice);
        source?.UpdatePad(PadId(key.Kit, key.Pad), voice);
    }

    /// <summary>Main thread.</summary>
    private void WritePadVoice(int pad, in PadVoice voice)
    {
        Interlocked.Increment(ref _padVoiceWrites[pad]);
        _padVoices[pad] = voice;
        Interlocked.Increment(ref _padVoiceWrites[pad]);
    }

    /// <summary>Any thread: one whole entry, never half of a change.</summary>
    private PadVoice ReadPadVoice(int pad)
    {
        var spin = new SpinWait();
        while (true)
        {
            int before = Volatile.Read(ref _padVoiceWrites[pad]);
            var voice = _padVoices[pad];
            Interlocked.MemoryBarrier(); // the entry is read before the count is looked at again
            if ((before & 1) == 0 && Volatile.Read(ref _padVoiceWrites[pad]) == before) return voice;
            spin.SpinOnce();
        }
    }

    /// <summary>A hit on pad <paramref name="slot"/> (0..7) of the active kit at <paramref name="gain"/> (0..1, a velocity), as set up.</summary>
    public void HitWithGain(int slot, float gain)
    {
        if (!(gain > 0)) return;
        HitPad(slot, Math.Min(gain, 1f));
    }

    /// <summary>Plays pad <paramref name="slot"/> of the active kit as it is set up now, for the pad editor: each audition ends the one before.</summary>
    public void AuditionPad(int slot)
    {
        WirePadSetup();
        var clip = ClipOnPad(slot);
        if (clip == null) return;
        var voice = ReadPadVoice(PadId(soundType, slot)) with { Mode = VoiceMode.Retrigger };
        source?.PlayPadHit(clip, PadId(soundType, slot), voice);
    }

    /// <summary>The pad's voice settings and engine number in the active kit, or false for a slot outside the pads.</summary>
    private bool PadVoiceFor(int kit, int slot, out int pad, out PadVoice voice)
    {
        pad = -1;
        voice = PadVoice.Default;
        if ((uint)kit >= PadKey.Kits || (uint)slot >= PadsPerKit) return false;
        pad = PadId(kit, slot);
        voice = ReadPadVoice(pad);
        return true;
    }

    /// <summary>A pointer on the pad lifted: a gate pad fades once nothing holds it any more.</summary>
    public void PadReleased(int slot)
    {
        if ((uint)slot >= PadsPerKit) return;
        if (padButtons[slot]?.IsHeld == true || _litByKey[slot] != Platform.Engine.KeyEvent.NoCharacter) return;
        ReleasePadHold(slot);
    }

    /// <summary>A taught key went up: the gate pads it held fade, unless a pointer still holds them.</summary>
    private void ReleaseKeyHolds(char key)
    {
        int held = 0;
        for (int slot = 0; slot < PadsPerKit; slot++)
            if (_litByKey[slot] == key) held |= 1 << slot;
        ReleaseKeyLights(key);
        for (int slot = 0; slot < PadsPerKit; slot++)
            if ((held & (1 << slot)) != 0) PadReleased(slot);
    }

    private static int NoteHold(int note) => MidiHoldBase + note;
}
