using System.Runtime.CompilerServices;
using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// Pointer and key hits that start on the host's input thread, the moment the press arrives: each
// frame the pads that nothing covers are published for it (a dialog, an overlay or an open list
// over a pad keeps that pad's presses on the main thread), and the taught keys while they play;
// the input thread plays a press on one as the pointer or key would (the same pad, voice, gain
// and hold), and the main thread, dispatching the same press, lights the pad and keeps its books
// but starts no second voice.
public partial class runner
{
    private const int CoverageSamples = 3;
    private readonly RectF[] _targetPads = new RectF[KeyboardPads];
    private readonly List<RectF> _targetHoles = new(KeyboardPads);
    private readonly List<int> _targetHoleOwners = new(KeyboardPads);
    private Action<DirectPress>? _directListener;
    private readonly char[] _targetKeys = new char[KeyboardPads];
    // Pads whose latest hit started on the input thread: their gate release goes the same way, so it never overtakes the hit.
    private int _directlyHeld;

    partial void StartDirectHits()
    {
        _directListener ??= OnDirectHitInputThread;
        Engine.DirectHits.InputThreadHit = _directListener;
        // Compiled now, not on the first press: its compilation cost that hit a millisecond or two (measured).
        RuntimeHelpers.PrepareMethod(_directListener.Method.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(Platform.Audio.AudioSource).GetMethod(nameof(Platform.Audio.AudioSource.PlayPadHitFromInputThread))!.MethodHandle);
        // And what it calls, run once where running changes nothing (the next turn of a clip is
        // only compiled: taking it would change which render the first hit plays).
        _ = Kit(soundType);
        _ = PadVoiceFor(soundType, 0, out _, out _);
        _ = VelocityGain(VelocityAt(0.5f), (VelocityCurve)_velocityCurve);
        RuntimeHelpers.PrepareMethod(typeof(Platform.Audio.AudioClip).GetMethod(nameof(Platform.Audio.AudioClip.NextTurn))!.MethodHandle);
    }

    /// <summary>Input thread: a press on a pad, or its key, plays it now, as the main thread would. Reads only what the main thread publishes whole.</summary>
    private void OnDirectHitInputThread(DirectPress press)
    {
        int kitIndex = soundType, slot = press.Slot;
        var kit = Kit(kitIndex);
        if (kit == null || (uint)slot >= (uint)kit.Length || !PadVoiceFor(kitIndex, slot, out int pad, out var voice)) return;
        var curve = (VelocityCurve)_velocityCurve;
        float gain = press.FromKey
            ? press.Shift && Engine.DirectHits.Keys?.Dynamics == true ? VelocityGain(SoftKeyVelocity, curve) : 1f
            : Engine.DirectHits.Targets?.Dynamics == true ? VelocityGain(VelocityAt(press.DistanceFromCentre), curve) : 1f;
        source?.PlayPadHitFromInputThread(kit[slot]?.NextTurn(), pad, voice, press.Time, gain, hold: slot);
    }

    /// <summary>Main thread, each frame: the taught keys, while they play the pads (as <see cref="KeyboardKeyEvent"/> plays them).</summary>
    private void PublishPadKeys()
    {
        if (!startconfiger || KeybordArry.Count != KeyboardPads || source == null)
        {
            Engine.DirectHits.WithdrawKeys();
            return;
        }
        for (int i = 0; i < KeyboardPads; i++) _targetKeys[i] = char.ToLowerInvariant(KeybordArry[i]);
        Engine.DirectHits.PublishKeys(_targetKeys, PadDynamics);
    }

    /// <summary>Main thread: whether the press being dispatched already sounds, started on the input thread.</summary>
    private bool StartedOffMainThread(int slot)
    {
        if (!Engine.DirectHits.WasStarted(Engine.Audio.CurrentInputTime)) return false;
        _directlyHeld |= 1 << slot;
        return true;
    }

    /// <summary>Main thread: fades a gate pad's voices, through the ring its hit took.</summary>
    private void ReleasePadHold(int slot)
    {
        if ((_directlyHeld & (1 << slot)) == 0)
        {
            source?.ReleaseHold(slot);
            return;
        }
        _directlyHeld &= ~(1 << slot);
        source?.ReleaseHoldFromInputThread(slot, Engine.Audio.CurrentInputTime ?? 0);
    }

    /// <summary>Main thread, each frame: the pads a press may play off the main thread now.</summary>
    private void PublishPadTargets()
    {
        PublishPadKeys();
        var root = Engine.Ui;
        if (root == null || !ReferenceEquals(Scene?.Root, root) || root.OpenDropdown != null || source == null)
        {
            Engine.DirectHits.Publish(null);
            return;
        }
        _targetHoles.Clear();
        _targetHoleOwners.Clear();
        bool any = false;
        for (int slot = 0; slot < _targetPads.Length; slot++)
        {
            _targetPads[slot] = default;
            var pad = slot < padButtons.Length ? padButtons[slot] : null;
            if (pad == null || !pad.ActiveInHierarchy || !pad.Interactable) continue;
            var r = pad.CanvasRect;
            if (!Uncovered(root, pad, r)) continue;
            _targetPads[slot] = r;
            any = true;
            AddHoles(pad, slot);
        }
        if (!any) Engine.DirectHits.Publish(null);
        else Engine.DirectHits.Publish(_targetPads, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_targetHoles),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_targetHoleOwners), PadDynamics);
    }

    /// <summary>Whether the pad itself (or a control on it) is what a press finds all over it: nothing of the screen lies on top.</summary>
    private static bool Uncovered(UiRoot root, Widget pad, RectF r)
    {
        for (int i = 0; i < CoverageSamples; i++)
            for (int j = 0; j < CoverageSamples; j++)
            {
                float x = r.X + 1 + (r.W - 2) * i / (CoverageSamples - 1);
                float y = r.Y + 1 + (r.H - 2) * j / (CoverageSamples - 1);
                var hit = root.HitTest(x, y);
                while (hit != null && !ReferenceEquals(hit, pad)) hit = hit.Parent;
                if (hit == null) return false;
            }
        return true;
    }

    /// <summary>The shown controls on a pad (its add button) keep their own presses.</summary>
    private void AddHoles(Widget w, int slot)
    {
        for (int i = 0; i < w.Children.Count; i++)
        {
            var child = w.Children[i];
            if (!child.Active) continue;
            if (child.BlocksPointer)
            {
                _targetHoles.Add(child.CanvasRect);
                _targetHoleOwners.Add(slot);
            }
            AddHoles(child, slot);
        }
    }
}
