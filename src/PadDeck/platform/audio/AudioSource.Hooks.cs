namespace PadDeck.Platform.Audio;

// Block hooks and filters. The list is copy-on-write: the main thread builds a new array under a
// lock that only main-thread writers take, and the audio thread reads whichever array is current.
public sealed partial class AudioSource
{
    internal sealed class HookSlot(IAudioBlockHook hook)
    {
        public readonly IAudioBlockHook Hook = hook;
        public volatile bool Failed;
        public bool Reported; // main thread only
        public Exception? Error;
    }

    private readonly object _hookGate = new();
    private HookSlot[] _hooks = [];

    /// <summary>Attaches a hook or filter; they run in the order attached. Main thread, before or while playing.</summary>
    public void AddBlockHook(IAudioBlockHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (_hookGate)
        {
            var next = new HookSlot[_hooks.Length + 1];
            _hooks.CopyTo(next, 0);
            next[^1] = new HookSlot(hook);
            Volatile.Write(ref _hooks, next);
        }
    }

    /// <summary>Detaches a hook; a block already running may still call it once.</summary>
    public void RemoveBlockHook(IAudioBlockHook hook)
    {
        lock (_hookGate)
        {
            var next = Array.FindAll(_hooks, s => !ReferenceEquals(s.Hook, hook));
            Volatile.Write(ref _hooks, next);
        }
    }

    internal HookSlot[] Hooks => Volatile.Read(ref _hooks);

    /// <summary>Main thread: whether <paramref name="hook"/> threw on the audio thread and was switched off.</summary>
    public bool HasFailed(IAudioBlockHook hook)
    {
        foreach (var slot in Volatile.Read(ref _hooks))
            if (ReferenceEquals(slot.Hook, hook)) return slot.Failed;
        return false;
    }

    private void RunHooks()
    {
        var hooks = Volatile.Read(ref _hooks);
        for (int i = 0; i < hooks.Length; i++)
        {
            var slot = hooks[i];
            if (slot.Failed) continue;
            try
            {
                slot.Hook.OnAudioBlock(_block, AudioFormat.Channels);
            }
            catch (Exception e)
            {
                // A broken hook must not silence the app: it is switched off, and the main
                // thread reports it (the audio thread never logs).
                slot.Error = e;
                slot.Failed = true;
                System.NoteHookFault();
            }
        }
    }
}
